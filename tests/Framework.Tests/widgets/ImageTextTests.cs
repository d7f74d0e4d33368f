/*
 * Tests ImageText, which shows a string as a row of sprite images. SetValue only notes the new
 * text; the images change in the next host step, so tests set, step and then look. Without the
 * cache the child objects are remade for each new text, and with it they are hidden and used
 * again. Digits builds the row and Shown reads the visible sprites in child order.
 */
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class ImageTextTests
{
    private static ImageText Digits(bool cache)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new SceneObject("Score");
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>();
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 2;
        layout.Padding = new RectOffset(1, 3, 4, 6);
        var text = go.AddComponent<ImageText>();
        var tex = new Texture2D(40, 20, "digits");
        // '0'..'3' at 10 px steps, widths 10 and height 20; '+' is 5 wide.
        text.sprites = [.. Enumerable.Range(0, 4).Select(i => new Sprite("d" + i, tex, new Rect(i * 10, 0, i == 3 ? 5 : 10, 20)))];
        // A character's place in the pattern selects the sprite: '+' is at index 3 and shows d3. A
        // character that is not in it, such as '9', gets an image without a sprite.
        text.pattern = "012+";
        text.useCacheImage = cache;
        return text;
    }

    /// <summary>
    /// Hidden children are left out, so the same check works for both modes.
    /// </summary>
    private static string[] Shown(ImageText t) =>
        [.. t.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.GetComponent<Image>()!.Sprite?.Name ?? "none")];

    [Fact]
    public void Rebuild_mode_makes_one_native_sized_image_per_character_and_fits_the_row()
    {
        using var host = new TestHost();
        var t = Digits(cache: false);
        t.SetValue("10+9");
        Assert.Equal(0, t.Transform.ChildCount);
        host.Step();
        Assert.Equal(["d1", "d0", "d3", "none"], Shown(t));
        // Here objects are named after their character; in cache mode they are named after their
        // position, counted from 1.
        Assert.Equal(["1", "0", "+", "9"], t.imageGO.Select(g => g.Name));
        Assert.Equal(5, t.Transform.GetChild(2).SceneObject.GetComponent<RectTransform>()!.SizeDelta.X);
        // 10 + 10 + 5 + 100 (no sprite keeps the default size) + 3 gaps of 2 + margins 1 and 3; last child 100 high + 4 + 6.
        var size = t.GetComponent<RectTransform>()!.SizeDelta;
        Assert.Equal(135, size.X);
        Assert.Equal(110, size.Y);

        t.SetValue("2");
        host.Step();
        Assert.Equal(["d2"], Shown(t));
        // The surplus objects are really gone, not just hidden, unlike in cache mode.
        Assert.Equal(1, t.Transform.ChildCount);

        t.SetValue("");
        host.Step();
        Assert.Equal(0, t.Transform.ChildCount);
    }

    [Fact]
    public void Setting_the_same_text_does_not_refresh_and_fitSelf_keeps_the_size()
    {
        using var host = new TestHost();
        var t = Digits(cache: false);
        // Leaves the row's own size alone. Fitting would give 10 + 10 + 2 + 4 = 26 wide, where the
        // test expects the default 100.
        t.fitSelf = true;
        t.SetValue("12");
        host.Step();
        var first = t.imageGO;
        t.SetValue("12");
        // An equal text sets no refresh flag, so the next step leaves the image collection in
        // place.
        Assert.False(t.bRefresh);
        host.Step();
        Assert.Same(first, t.imageGO);
        Assert.Equal(100, t.GetComponent<RectTransform>()!.SizeDelta.X);
    }

    [Fact]
    public void Cache_mode_hides_surplus_images_and_reuses_them()
    {
        using var host = new TestHost();
        var t = Digits(cache: true);
        t.SetValue("012");
        host.Step();
        Assert.Equal(["1", "2", "3"], t.images.Select(i => i.SceneObject.Name));
        var kept = t.images.ToArray();
        t.SetValue("2");
        host.Step();
        Assert.Equal(["d2"], Shown(t));
        // One image shows "2" and the other two stay in the list, hidden.
        Assert.Equal(3, t.images.Count);

        t.SetValue("21+0");
        host.Step();
        Assert.Equal(["d2", "d1", "d3", "d0"], Shown(t));
        // Four characters need one more than the three kept images: these are filled first, in
        // order, and only the fourth is new.
        Assert.Equal(kept, t.images.Take(3));
        Assert.Equal("4", t.images[3].SceneObject.Name);

        t.SetValue("");
        host.Step();
        Assert.Empty(Shown(t));
        // An empty text hides the images but keeps all four children for later use.
        Assert.Equal(4, t.Transform.ChildCount);
    }
}
