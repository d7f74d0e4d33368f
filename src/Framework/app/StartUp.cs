using System.Collections;
using Engine;
using Orvex;

/// <summary>The first scene's component: fixes the resource paths and creates the game root.</summary>
public class StartUp : Behaviour
{
    public Game? game;

    protected override IEnumerator? Start()
    {
        // Presentation components that scene and window content may name.
        WidgetComponents.Register();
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
