using System.Collections;
using Engine;
using Orvex;

/// <summary>The first scene's component: fixes the resource paths and creates the game root.</summary>
public class StartUp : Behaviour
{
    public Game? game;

    protected override IEnumerator? Start()
    {
        // Package reads on Android go through the plug-in; scenes may carry the bridge's components.
        OrvexAndroidPlugin.Install();
        NativeComponents.Register();
        SoundComponents.Register();
        // 2. resource module and every resource path
        _ = KResourceModule.Instance;
        // 3. sensitive-word list
        IllegalWordDetection.Init();
        // 4. installed-content check: joins here when it lands.
        // 5. the game root
        var root = new SceneObject("Game");
        game = root.AddComponent<Game>();
        return null;
    }
}
