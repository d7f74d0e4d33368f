/*
 * Tests the two components that give an image a flowing light: SetFlowTexMaterial for a canvas
 * Image and SetFlowTexMaterialWidget for a UISprite. Both work out which part of the atlas the
 * sprite covers and pass it to a material of their own, with some settings limited to a range. The
 * canvas version writes its values in the frame step, the widget version when the toolkit renders
 * the sprite. Each object is built while inactive and switched on last.
 */
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class FlowLightTests
{
    private static readonly Shader Flow = new("UI/Flowlight");

    private static SetFlowTexMaterial CanvasFlow(TestHost host, out Image image)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = WidgetFixture.Child(canvas, "banner");
        // Keeps the component from starting until its shader and sprite are set. Activation at the
        // end then runs its setup with complete fields.
        go.SetActive(false);
        image = go.AddComponent<Image>();
        // The right half of a 512 x 512 atlas, lower half of the height.
        image.Sprite = new Sprite("s", new Texture2D(512, 512, "atlas"), new Rect(256, 256, 256, 256));
        var flow = go.AddComponent<SetFlowTexMaterial>();
        flow.shader = Flow;
        go.SetActive(true);
        return flow;
    }

    [Fact]
    public void Canvas_image_gets_a_private_material_with_the_sprite_place_and_clamped_band()
    {
        using var host = new TestHost();
        var flow = CanvasFlow(host, out var image);
        var mat = flow.ImageMaterial!;
        Assert.Same(mat, image.Material);
        // The sprite takes 256 of 512 pixels each way, hence the rates of 0.5. The Y offset counts
        // from the opposite edge to the rect: 1 - (256 + 256) / 512 = 0.
        Assert.Equal((0.5f, 0.5f, 0.5f, 0f), (flow.widthRate, flow.heightRate, flow.xOffsetRate, flow.yOffsetRate));
        flow.length = 0.8f;
        flow.skewRadio = -1;
        host.Step();
        // The length of 0.8 reaches the shader as 0.5, and the skew of -1 as 0.
        Assert.Equal(0.5f, mat.GetFloat("_Lengthlitandlar"));
        Assert.Equal(0f, mat.GetFloat("_SkewRadio"));
        Assert.Equal(0.5f, mat.GetFloat("_XOffset"));
        Assert.Equal(Color.Yellow, mat.GetColor("_FlowlightColor"));
        Assert.Equal(0.003f, mat.GetFloat("_LargeWidth"));
        host.Step(2);
        Assert.Equal(Time.TimeSinceStartup, mat.GetFloat("_MoveTime"));

        flow.Enabled = false;
        Assert.Null(image.Material);
    }

    [Fact]
    public void A_sweep_puts_the_material_on_and_takes_it_off_when_it_ends()
    {
        using var host = new TestHost();
        var flow = CanvasFlow(host, out var image);
        host.Step();
        // Takes the material off by hand, so that finding it again can only be the work of
        // OnWaitAnim.
        image.Material = null;
        flow.OnWaitAnim(5);
        Assert.Same(flow.ImageMaterial, image.Material);
        Assert.Equal(1 / 30f, flow.moveTime, 4);
        // The per-frame step sets the time since start first, which is already past a short sweep's end.
        flow.OnWaitAnim(0.01f);
        host.Step();
        Assert.Null(image.Material);
    }

    [Fact]
    public void Widget_sprite_material_is_written_whenever_the_toolkit_draws_it()
    {
        using var ui = new WidgetFixture();
        var atlas = new WidgetAtlas("A", new Texture2D(512, 512, "t"), [new AtlasSprite("half", 256, 0, 256, 128)]);
        var go = WidgetFixture.Child(ui.Panel, "btn");
        go.SetActive(false);
        var sprite = go.AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "half";
        var seen = new List<string>();
        // Handlers run in the order they were added. This one comes before the component's and the
        // other after it, so the list shows that the component adds its handler without replacing
        // others, and that _isOpen is already written when the later one runs.
        sprite.OnRender += _ => seen.Add("earlier");
        var flow = go.AddComponent<SetFlowTexMaterialWidget>();
        flow.shader = Flow;
        go.SetActive(true);
        // Width 256 / 512, height 128 / 512, and the Y offset from the opposite edge: 1 - (0 +
        // 128) / 512 = 0.75.
        Assert.Equal((0.5f, 0.25f, 0.5f, 0.75f), (flow.widthRate, flow.heightRate, flow.xOffsetRate, flow.yOffsetRate));
        Assert.Same(flow.ImageMaterial, sprite.Material);
        flow.skewRadio = 3;
        flow.isOpen = 1;
        sprite.OnRender += m => seen.Add("later " + m.GetFloat("_isOpen"));
        ui.Host.Step();
        var mat = flow.ImageMaterial!;
        Assert.Equal(["earlier", "later 1"], seen);
        // The skew of 3 is cut to 1, the upper end of its range.
        Assert.Equal(1f, mat.GetFloat("_SkewRadio"));
        Assert.Equal(0.75f, mat.GetFloat("_YOffset"));
        Assert.Equal(0.003f, mat.GetFloat("_LightWidth"));
    }
}
