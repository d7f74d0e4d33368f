using System.Collections;
using Engine;
using Frame.Game.Lobby;
using Orvex;
using Tambric;

/// <summary>The application's game root.</summary>
public class Game : TambricGame
{
    /// <summary>The encrypted preferences store; its vector comes from the setting "GamePrefsKey".</summary>
    public KPrefs? KPrefsModules { get; private set; }

    /// <summary>The network manager (its scene-singleton instance), taken when the modules are created.</summary>
    public NetworkManager? NetWorkModules { get; private set; }

    public override List<IModuleInitable> CreateModules()
    {
        KPrefsModules = new KPrefs(CryptoConfigs.GetUInt64(CryptoConfigs.GamePrefsKey) ?? 0);
        NetWorkModules = NetworkManager.Instance;
        var modules = base.CreateModules();
        if (NetWorkModules is { } network) modules.Add(network);
        return modules;
    }

    public override IEnumerator OnBeforeInit()
    {
        // Makes this an iterator that ends at once, so callers still get an enumerator to run.
        yield break;
    }

    public override IEnumerator OnGameStart()
    {
        Application.TargetFrameRate = 30;
        Application.SleepTimeoutSeconds = SleepTimeout.NeverSleep;
        yield return null;
    }
}
