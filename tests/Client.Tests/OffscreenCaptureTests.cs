/*
 * Checks two sides of the raylib window against a real display: pixels read back from an
 * off-screen rendering, and which textures stay uploaded as frames go by. Each test points DISPLAY
 * at the fixture's display before opening a window and puts the old value back at the end, since
 * the variable belongs to the whole process. The texture test counts frames exactly, so adding or
 * removing a Render call shifts its results.
 */
using Engine;
using Engine.RaylibBackend;

namespace Client.Tests;

[Collection("Display")]
public sealed class OffscreenCaptureTests
{
    private readonly DisplayFixture _display;

    public OffscreenCaptureTests(DisplayFixture display) => _display = display;

    [Fact]
    public void The_window_draws_a_list_off_screen_and_reads_the_area_back_top_row_first()
    {
        Assert.True(_display.Display.Problem is null, _display.Display.Problem);
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SceneFrame.SetDisplay(_display.Display.Display);
        try
        {
            // Declared inside the try, so the window is disposed before the finally block switches
            // DISPLAY back.
            using var window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, Resizable = false, Audio = false });
            window.Open();
            var list = new DrawList { Background = Color.Blue };
            list.FillRect(new Rect(10, 20, 30, 40), Color.Red);
            var all = window.RenderToPixels(list, 0, 0, 320, 240);
            Assert.Equal(320 * 240 * 4, all.Length);
            // The rectangle covers x 10 to 39 and y 20 to 59. In a bottom-up read-back it would
            // land on rows 180 to 219, and this pixel would be blue.
            Assert.Equal(Color.Red.ToBytes(), Pixel(all, 320, 15, 25));
            Assert.Equal(Color.Blue.ToBytes(), Pixel(all, 320, 15, 65));
            Assert.Equal(Color.Blue.ToBytes(), Pixel(all, 320, 200, 200));

            var part = window.RenderToPixels(list, 10, 20, 30, 40);
            // The area matches the rectangle exactly, so an offset of one pixel would bring in
            // blue. Index 31 is x 1, y 1 of the 30-wide result.
            Assert.All(Enumerable.Range(0, 30 * 40), i => Assert.Equal(Color.Red.ToBytes(), Pixel(part, 30, i % 30, i / 30)));
            // 300 + 30 passes the window's width of 320.
            Assert.Throws<ArgumentOutOfRangeException>(() => window.RenderToPixels(list, 300, 0, 30, 10));
        }
        finally
        {
            SceneFrame.SetDisplay(previous);
        }
    }

    [Fact]
    public void Textures_not_drawn_for_a_while_or_destroyed_leave_the_gpu()
    {
        Assert.True(_display.Display.Problem is null, _display.Display.Problem);
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SceneFrame.SetDisplay(_display.Display.Display);
        try
        {
            using var window = new RaylibWindow(new WindowOptions { Width = 64, Height = 64, Resizable = false, Audio = false });
            window.Open();
            window.SetTargetFrameRate(0);
            var kept = new Texture2D(2, 2);
            var idle = new Texture2D(2, 2);
            var destroyed = new Texture2D(2, 2);
            // A bitmap font: its atlas is drawn from by the font, never through a texture command.
            window.DefaultFont = new Font("bitmap", new Texture2D(4, 4), new Dictionary<int, Font.Glyph> { ['A'] = new(new Rect(0, 0, 4, 4), 0, 0, 4) }, 4, 4);
            DrawList Of(params Texture2D[] textures)
            {
                var list = new DrawList();
                foreach (var t in textures) list.DrawTexture(t, new Rect(0, 0, 2, 2), new Rect(0, 0, 2, 2), Color.White);
                return list;
            }

            var keptOnly = Of(kept);
            var keptAndIdle = Of(kept, idle);
            var text = new DrawList();
            text.DrawText("A", 0, 0, 4, Color.White);
            window.Render(text);
            window.Render(Of(kept, idle, destroyed));
            // Three drawn textures and the font's atlas.
            Assert.Equal(4, window.UploadedTextureCount);
            EngineObject.DestroyImmediate(destroyed);

            // The first sweep comes after TextureIdleFrames frames: the destroyed one goes, the idle one was drawn
            // half-way and stays.
            int half = RaylibWindow.TextureIdleFrames / 2;
            // Two frames are already rendered, so this loop ends at frame half, the next call is
            // half + 1, and the following loop ends at exactly TextureIdleFrames.
            for (int i = 2; i < half; i++) window.Render(keptOnly);
            window.Render(keptAndIdle);
            for (int i = half + 1; i < RaylibWindow.TextureIdleFrames; i++) window.Render(keptOnly);
            Assert.Equal(3, window.UploadedTextureCount);

            // After this second round the idle texture has gone undrawn for about one and a half
            // periods, while kept was in every frame since its upload.
            for (int i = 0; i < RaylibWindow.TextureIdleFrames; i++) window.Render(keptOnly);
            Assert.Equal(2, window.UploadedTextureCount); // the font's atlas stays
            window.Render(keptAndIdle); // drawn again, uploaded again
            Assert.Equal(3, window.UploadedTextureCount);
        }
        finally
        {
            SceneFrame.SetDisplay(previous);
        }
    }

    private static (byte, byte, byte, byte) Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
