/*
 * Builds the widget scene that the drawing tests share: a host, a root, a camera below it and two
 * atlases. Tests add panels under the camera, put sprites and labels under the panels, then step
 * Host and inspect its draw list. Disposing the fixture disposes the host, so it should be held in
 * a using declaration.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A widget UI on a 1280x720 screen with one unit per pixel, and a small atlas.</summary>
internal sealed class UIFixture : IDisposable
{
    /// <summary>
    /// The host is created before any scene object, and the screen size is set before the root, so
    /// that root units match pixels.
    /// </summary>
    public UIFixture()
    {
        Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        RootObject = new SceneObject("UI Root");
        Root = RootObject.AddComponent<UIRoot>();
        Camera = new SceneObject("Camera");
        Camera.Transform.SetParent(RootObject.Transform, false);
        Camera.AddComponent<UICamera>();
        var tex = new Texture2D(64, 64, "atlas");
        // Sprites a and b lie side by side. The 30 by 30 frame has borders of 10, which leaves a
        // 10 by 10 middle for slicing.
        Atlas = new WidgetAtlas("Common", tex,
        [
            new AtlasSprite("a", 0, 0, 16, 16),
            new AtlasSprite("b", 16, 0, 16, 16),
            new AtlasSprite("frame", 0, 16, 30, 30) { BorderLeft = 10, BorderRight = 10, BorderTop = 10, BorderBottom = 10 },
        ]);
        // A second texture lets tests force a break between draws.
        Other = new WidgetAtlas("Other", new Texture2D(32, 32, "other"), [new AtlasSprite("c", 0, 0, 8, 8)]);
    }

    public HeadlessHost Host { get; }

    public SceneObject RootObject { get; }

    public UIRoot Root { get; }

    public SceneObject Camera { get; }

    public WidgetAtlas Atlas { get; }

    public WidgetAtlas Other { get; }

    /// <summary>
    /// Returns the scene object, not the panel, because callers need its Transform as the parent
    /// for widgets.
    /// </summary>
    public SceneObject Panel(string name, int depth, Transform? parent = null)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent ?? Camera.Transform, false);
        go.AddComponent<UIPanel>().Depth = depth;
        return go;
    }

    /// <summary>
    /// The position is local to the parent. Without an explicit atlas the sprite name must exist in
    /// Atlas; "c" exists only in Other.
    /// </summary>
    public UISprite Sprite(string name, Transform parent, string sprite, int depth, float x = 0, float y = 0, int w = 100, int h = 100,
        WidgetAtlas? atlas = null)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var s = go.AddComponent<UISprite>();
        s.Atlas = atlas ?? Atlas;
        s.SpriteName = sprite;
        s.Depth = depth;
        s.Width = w;
        s.Height = h;
        return s;
    }

    public UILabel Label(string name, Transform parent, string text, int depth, int w = 200, int h = 40)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        var l = go.AddComponent<UILabel>();
        l.Text = text;
        l.Depth = depth;
        l.Width = w;
        l.Height = h;
        return l;
    }

    /// <summary>Screen point of a root-space point (the root maps 1:1 with the centre at 640, 360).</summary>
    public static (float X, float Y) At(float x, float y) => (640 + x, 360 - y);

    /// <summary>
    /// Takes a point in root space, centre origin and y up, and flips it for the screen: (200, 0)
    /// becomes (840, 360). This holds only while the root has one unit per pixel.
    /// </summary>
    public void Click(float x, float y)
    {
        var (sx, sy) = At(x, y);
        Host.Click(sx, sy);
    }

    public void Dispose() => Host.Dispose();
}
