using System.Collections;
using Engine;
using Orvex;
using PellamCode;

/// <summary>The first scene's component: fixes the resource paths and creates the game root.</summary>
public class StartUp : Behaviour
{
    public Game? game;

    protected override IEnumerator? Start()
    {
        // Package reads on Android go through the plug-in; scenes may carry the bridge's components.
        OrvexAndroidPlugin.Install();
        NativeComponents.Register();
        // Presentation and sound components that scene and window content may name.
        WidgetComponents.Register();
        SoundComponents.Register();
        // 2. resource module and every resource path
        _ = KResourceModule.Instance;
        // temporary files of a download or install that was killed before moving them into place
        ResInit.CleanTemporaryFiles();
        // an update or record install that a killed run had committed is finished before anything reads the content
        ResInit.RecoverInterruptedInstall();
        // 3. sensitive-word list
        IllegalWordDetection.Init();
        // 4. installed content missing, unreadable or older than the package: wipe it
        if (ResInit.Instance.CheckVersion()) ResInit.Instance.DeleteAllAssert();
        // 5. the game root
        var root = new SceneObject("Game");
        game = root.AddComponent<Game>();
        return null;
    }
}
