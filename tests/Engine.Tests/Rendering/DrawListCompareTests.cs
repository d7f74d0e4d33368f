/*
 * Builds small frames with Frame, copies one into a list that stands for the screen, and checks
 * with SameAs which later frames count as equal to it.
 */
namespace Engine.Tests.Rendering;

/// <summary>A window leaves a frame undrawn only when it draws exactly what the screen shows.</summary>
public sealed class DrawListCompareTests
{
    private static DrawList Frame(string text, Texture2D tex, Color tint)
    {
        var list = new DrawList();
        list.FillRect(new Rect(0, 0, 100, 50), Color.White);
        list.DrawText(text, 10, 10, 20, Color.Black);
        // Taken before the quad is added, so the batch ties the texture to that quad and not to
        // the ones before.
        int start = list.QuadCount;
        list.AddQuad(new DrawQuad(new Rect(5, 5, 8, 8), default, tint));
        list.AddBatch(tex, start);
        return list;
    }

    [Fact]
    public void An_unchanged_frame_is_the_same_and_any_change_of_text_quad_texture_or_pass_is_not()
    {
        var tex = new Texture2D(2, 2);
        var shown = new DrawList();
        Frame("8 秒", tex, Color.White).CopyTo(shown);
        // A list built anew is equal, so contents are compared, not references.
        Assert.True(Frame("8 秒", tex, Color.White).SameAs(shown));

        Assert.False(Frame("7 秒", tex, Color.White).SameAs(shown));
        Assert.False(Frame("8 秒", tex, Color.Black).SameAs(shown));
        Assert.False(Frame("8 秒", new Texture2D(2, 2), Color.White).SameAs(shown));
        // The texture object stays the same; only its pixels change, and that must count too.
        tex.SetPixel(0, 0, Color.Black);
        tex.Apply();
        Assert.False(Frame("8 秒", tex, Color.White).SameAs(shown));

        // A frame with a camera pass may move without its list showing it: never the same.
        var scene = Frame("8 秒", tex, Color.White);
        scene.CopyTo(shown);
        scene.BeginPass(new CameraPass(default, default, new Rect(0, 0, 10, 10), default, Color.Black, null, default, 0, 0, 0, null));
        scene.EndPass();
        var again = Frame("8 秒", tex, Color.White);
        again.BeginPass(new CameraPass(default, default, new Rect(0, 0, 10, 10), default, Color.Black, null, default, 0, 0, 0, null));
        again.EndPass();
        // Copied again with the pass in it, so both lists now hold equal passes and the refusal is
        // not due to a difference.
        scene.CopyTo(shown);
        Assert.False(again.SameAs(shown));
    }
}
