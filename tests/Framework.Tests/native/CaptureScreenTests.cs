/*
 * Checks that CaptureScreen renders a camera's view, writes it as a PNG and returns the same
 * picture as a texture. Scene builds a 64 by 48 screen with known coloured areas, and
 * RectRasterizer, when set as the world's renderer, makes real pixels without a window.
 * ScreenPicture stores its path in filename, and CaptureCamera writes to whatever filename holds,
 * so the order of calls decides which file is replaced. The remaining tests cover a missing
 * renderer and bad paths, cameras and areas.
 */
using Engine;

namespace Framework.Tests.Native;

[Collection("Host")]
public sealed class CaptureScreenTests
{
    /// <summary>
    /// Paints a blue background and a red box over x 10 to 39 and y 20 to 59. The screen ends at y
    /// 47, so the box is cut off there; the pixel checks sit on these edges.
    /// </summary>
    private sealed class Boxes : Drawer
    {
        protected override void Draw(DrawList list)
        {
            list.Background = Color.Blue;
            list.FillRect(new Rect(10, 20, 30, 40), Color.Red);
        }
    }

    private static (CaptureScreen Capture, Camera Camera) Scene()
    {
        Screen.SetSize(64, 48);
        new SceneObject("boxes").AddComponent<Boxes>();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var capture = new SceneObject("capture").AddComponent<CaptureScreen>();
        capture.arcamera = camera;
        return (capture, camera);
    }

    [Fact]
    public void A_screen_picture_is_written_as_png_and_returned_as_an_opaque_texture()
    {
        using var t = new TestHost();
        // Without a renderer ScreenPicture returns null, so this has to come before the capture.
        t.Host.World.Renderer = new RectRasterizer();
        var (capture, _) = Scene();
        var path = Path.Combine(t.Persistent, "shots", "share.png");
        var texture = capture.ScreenPicture(path)!;
        Assert.Equal(path, capture.filename);
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        var png = Texture2D.Decode("png", File.ReadAllBytes(path));
        // PNG is lossless, so the decoded file must match the returned texture byte for byte.
        Assert.Equal(texture.Pixels, png.Pixels);
        Assert.Equal(Color.Red.ToBytes(), png.GetPixel(10, 20).ToBytes());
        Assert.Equal(Color.Red.ToBytes(), png.GetPixel(39, 47).ToBytes());
        Assert.Equal(Color.Blue.ToBytes(), png.GetPixel(40, 20).ToBytes());
        // Pixels hold four bytes each, with alpha last.
        Assert.All(Enumerable.Range(0, png.Width * png.Height), i => Assert.Equal(255, png.Pixels[i * 4 + 3]));

        // A later capture replaces the file.
        Assert.NotNull(capture.CaptureCamera(capture.arcamera!, new Rect(10, 20, 5, 5)));
        var part = Texture2D.Decode("png", File.ReadAllBytes(path));
        Assert.Equal((5, 5), (part.Width, part.Height));
        Assert.All(Enumerable.Range(0, 25), i => Assert.Equal(Color.Red.ToBytes(), part.GetPixel(i % 5, i / 5).ToBytes()));
        // No temporary file may stay beside the finished picture.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void Headless_there_is_nothing_to_render_into_and_the_capture_says_so()
    {
        using var t = new TestHost();
        var (capture, _) = Scene();
        using var log = t.CaptureLog();
        var path = Path.Combine(t.Persistent, "shot.png");
        // A missing renderer is reported by null and a log line, not by an exception, and no file
        // is made.
        Assert.Null(capture.ScreenPicture(path));
        Assert.True(log.Any("CaptureScreen: no window to render into (headless)"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Capture_errors_reach_the_caller()
    {
        using var t = new TestHost();
        t.Host.World.Renderer = new RectRasterizer();
        var (capture, camera) = Scene();
        Assert.Throws<UnauthorizedAccessException>(() => capture.ScreenPicture(Path.Combine(t.Root, "elsewhere.png")));
        // The path starts in the persistent folder but leaves it through "..", so comparing the
        // plain text prefix would not be enough to refuse it.
        Assert.Throws<UnauthorizedAccessException>(() => capture.ScreenPicture(Path.Combine(t.Persistent, "..", "up.png")));
        Assert.False(File.Exists(Path.Combine(t.Root, "elsewhere.png")));
        capture.arcamera = null;
        Assert.Throws<ArgumentNullException>(() => capture.ScreenPicture(Path.Combine(t.Persistent, "a.png")));
        capture.filename = "";
        Assert.Throws<ArgumentException>(() => capture.CaptureCamera(camera, new Rect(0, 0, 8, 8)));
        // A relative name is resolved under the persistent folder, as the last check shows.
        capture.filename = "rel/b.png";
        // The area would reach x = 60 + 8 = 68 on a screen 64 wide; it is refused rather than cut
        // to fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => capture.CaptureCamera(camera, new Rect(60, 0, 8, 8)));
        Assert.NotNull(capture.CaptureCamera(camera, new Rect(0, 0, 8, 8)));
        Assert.True(File.Exists(Path.Combine(t.Persistent, "rel", "b.png")));
    }
}
