/*
 * Checks the frame-rate readout at three levels: the smoothing arithmetic on its own, the
 * on-screen text when OnUIUpdate is driven by hand, and the same watcher fed by AppEngine. Each
 * test starts a TestHost before the watcher, whose canvas can be found in the scene straight after
 * construction.
 */
using Engine;
using Engine.UI;
using Orvex;

namespace Framework.Tests.App;

[Collection("Host")]
public sealed class FpsWatcherTests
{
    [Fact]
    public void Watch_smooths_with_the_sensitivity()
    {
        using var t = new TestHost();
        var w = new FpsWatcher(0.5f);
        w.Watch("{0}", 120); // 0 * 0.5 + 0.5 * 120
        Assert.Equal(60, w.Value);
        // The previous value weighs in again: 60 * 0.5 + 0.5 * 30 = 45.
        Assert.Equal("FPS: 45", w.Watch("FPS: {0:N0}", 30));
        Assert.Equal(45, w.Value);
    }

    [Fact]
    public void The_readout_sits_top_left_and_changes_only_every_30th_frame()
    {
        using var t = new TestHost();
        var w = new FpsWatcher(0.5f);
        var canvas = SceneObject.Find("__FPSCanvas__")!;
        Assert.Equal("20", canvas.GetComponent<KeepAlive>()!.id);
        var text = canvas.Transform.Find("FPSText")!.SceneObject.GetComponent<Text>()!;
        Assert.Same(w.CacheText, text);
        var rt = text.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal((new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(300, 100)), (rt.Pivot, rt.SizeDelta));

        t.Step();
        w.OnUIUpdate(true); // no text yet: computed at once
        var first = text.text;
        Assert.StartsWith("Memory: ", first);
        Assert.Contains("KB\nFPS: ", first);
        // Stops at a remainder of 29 so that the next step lands on a multiple of 30, the frame on
        // which the figures are recomputed.
        while (Time.FrameCount % 30 != 29)
        {
            t.Step();
            w.OnUIUpdate(true);
            Assert.Equal(first, text.text);
        }

        float before = w.Value;
        t.Step();
        w.OnUIUpdate(false); // 30th frame: the figures move on, the text stays
        Assert.NotEqual(before, w.Value);
        Assert.Equal(first, text.text);
        Assert.Contains("FPS: ", t.Host.DrawList.Texts().Last());
    }

    [Fact]
    public void The_module_host_feeds_the_watcher_every_frame()
    {
        using var t = new TestHost();
        var go = new SceneObject("Game");
        AppEngine.New(go);
        var w = new FpsWatcher(0.9f);
        AppEngine.RenderWatcher = w;
        AppEngine.EngineInstance!.ShowFps = true;
        // Any 31 frames in a row include a multiple of 30, so at least one refresh falls inside
        // the run.
        t.Step(31);
        Assert.True(w.Value > 0);
        Assert.StartsWith("Memory: ", w.CacheText!.text);
    }
}
