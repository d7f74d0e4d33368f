using System.Collections;
using Engine;
using Frame.Game.Lobby;
using Orvex;
using Tambric;

/// <summary>The application's game root.</summary>
public class Game : TambricGame
{
    public override List<IModuleInitable> CreateModules()
    {
        var modules = base.CreateModules();
        if (NetworkManager.Instance is { } network) modules.Add(network);
        return modules;
    }

    public override IEnumerator OnBeforeInit()
    {
        yield break;
    }

    public override IEnumerator OnGameStart()
    {
        Application.TargetFrameRate = 30;
        Application.SleepTimeoutSeconds = SleepTimeout.NeverSleep;
        yield return null;
    }
}
