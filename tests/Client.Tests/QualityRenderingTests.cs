using Engine;
using Engine.RaylibBackend;

namespace Client.Tests;

/// <summary>Real frames under the quality levels: textures drawn from their halved GPU copies, a window opened with multisampling.</summary>
[Collection("Display")]
public sealed class QualityRenderingTests
{
    private readonly DisplayFixture _display;

    public QualityRenderingTests(DisplayFixture display) => _display = display;

    // 64x64: the left half red, the right half blue.
    private static Texture2D Halves()
    {
        var tex = new Texture2D(64, 64, "halves");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++) tex.SetPixel(x, y, x < 32 ? Color.Red : Color.Blue);
        }

        tex.Apply();
        return tex;
    }

    private static DrawList RightHalf(Texture2D tex)
    {
        var list = new DrawList();
        // The source names the texture's own pixels: the blue half, drawn over 100x100 on the screen.
        list.DrawTexture(tex, new Rect(32, 0, 32, 64), new Rect(10, 10, 100, 100), Color.White);
        return list;
    }

    [Fact]
    public void A_lower_level_sends_textures_at_half_size_and_they_draw_the_same_part()
    {
        using var f = new SceneFrame(_display);
        var tex = Halves();

        QualitySettings.SetQualityLevel(0);
        var low = new SceneFrame.Pixels(f.Window.RenderToPixels(RightHalf(tex), 0, 0, f.Width, f.Height), f.Width, f.Height);
        Assert.Equal((32, 32), f.Window.UploadedSize(tex));
        // The source is scaled to the smaller copy: blue across the area (away from the edge the filter blends), no red from the other half.
        foreach (var (x, y) in new[] { (20, 20), (60, 60), (95, 95), (20, 95) }) Assert.Equal((0, 0, 255), low.At(x, y));

        QualitySettings.SetQualityLevel(1);
        var full = new SceneFrame.Pixels(f.Window.RenderToPixels(RightHalf(tex), 0, 0, f.Width, f.Height), f.Width, f.Height);
        Assert.Equal((64, 64), f.Window.UploadedSize(tex));
        Assert.Equal((0, 0, 255), full.At(60, 60));
    }

    [Fact]
    public void The_window_opens_with_the_multisampling_and_sync_of_the_level()
    {
        using var f = new SceneFrame(_display);
        Assert.Equal(0, QualitySettings.ActiveAntiAliasing); // Medium: none
        f.Window.Dispose();

        QualitySettings.SetQualityLevel(2);
        using var window = new RaylibWindow(new WindowOptions { Width = f.Width, Height = f.Height, Resizable = false, Audio = false });
        window.Open();
        Assert.Equal(4, QualitySettings.ActiveAntiAliasing);
        var tex = Halves();
        var px = new SceneFrame.Pixels(window.RenderToPixels(RightHalf(tex), 0, 0, f.Width, f.Height), f.Width, f.Height);
        Assert.Equal((0, 0, 255), px.At(60, 60));
        window.SetVSyncCount(0);
        window.SetVSyncCount(1);
    }
}
