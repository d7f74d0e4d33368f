/*
 * Builds a live UI scene for widget tests: the constructor creates a host, sizes the screen, then
 * nests root, camera and panel. Button hangs clickable sprites under that panel, and Press drives
 * the host's pointer at the screen centre, where such a button sits. Disposing the fixture
 * disposes the host.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

/// <summary>A widget UI root (1280x720, one unit per pixel) with a camera and a panel, plus a small atlas.</summary>
internal sealed class WidgetFixture : IDisposable
{
    public WidgetFixture(float step = 1f / 30)
    {
        Host = new TestHost();
        Host.Host.Clock.Step = step;
        Screen.SetSize(1280, 720);
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform, false);
        camera.AddComponent<UICamera>();
        Panel = new SceneObject("Panel");
        Panel.Transform.SetParent(camera.Transform, false);
        Panel.AddComponent<UIPanel>();
        // Two 16x16 sprites side by side; Button starts on "a", which leaves "b" for tests that
        // swap the sprite.
        Atlas = new WidgetAtlas("Common", new Texture2D(64, 64, "atlas"), [new AtlasSprite("a", 0, 0, 16, 16), new AtlasSprite("b", 16, 0, 16, 16)]);
    }

    public TestHost Host { get; }

    public SceneObject Panel { get; }

    public WidgetAtlas Atlas { get; }

    /// <summary>A clickable sprite with a button at the centre of the screen.</summary>
    public SceneObject Button(string name = "Btn")
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(Panel.Transform, false);
        var s = go.AddComponent<UISprite>();
        s.Atlas = Atlas;
        s.SpriteName = "a";
        go.AddComponent<UICollider>();
        go.AddComponent<UIButton>();
        return go;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }

    /// <summary>
    /// 1280 / 2 = 640 and 720 / 2 = 360, so this hits a button left at its default position; keep
    /// it in step with the SetSize call.
    /// </summary>
    public void Press(bool down) => Host.Host.SetPointer(640, 360, down);

    public void Dispose() => Host.Dispose();
}
