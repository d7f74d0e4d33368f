/*
 * Checks script-facing widget features: event triggers with delegate lists, text and transform
 * tweens, recycled list items and immediate-mode GUI. The trigger test calls the receiver
 * interface directly and needs no frames. The others set up scene objects or a handler, step the
 * host, and read the state that those frames left behind.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class ScriptWidgetKindTests
{
    [Fact]
    public void Event_triggers_run_their_delegate_lists_and_one_shots_run_once()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("B");
        // Get adds the trigger when the object has none and afterwards returns the same instance,
        // so it can be called repeatedly.
        var trigger = UIEventTrigger.Get(go);
        Assert.Same(trigger, UIEventTrigger.Get(go));
        var log = new List<string>();
        // The delegate is kept in a variable because adding twice and removing later must refer to
        // the same one.
        Action click = () => log.Add("click");
        EventDelegate.Add(trigger.onClick, click);
        EventDelegate.Add(trigger.onClick, click); // once only
        EventDelegate.Add(trigger.onClick, () => log.Add("once"), oneShot: true);
        EventDelegate.Set(trigger.onPress, () => log.Add("press"));
        IUIEventReceiver r = trigger;
        r.OnClick();
        r.OnClick();
        r.OnPress(true);
        r.OnPress(false); // release: empty list
        // The one-shot entry runs on the first click and is dropped from the list, so the second
        // click logs only "click".
        Assert.Equal(["click", "once", "click", "press"], log);
        Assert.True(EventDelegate.Remove(trigger.onClick, click));
        // One Remove empties the list, which shows that the second Add made no duplicate and that
        // the one-shot entry is gone.
        Assert.False(EventDelegate.IsValidList(trigger.onClick));
    }

    [Fact]
    public void Letters_reveal_the_text_and_a_transform_tween_reaches_the_target_transform()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.25 });
        var go = new SceneObject("L");
        var label = go.AddComponent<UILabel>();
        TweenLetters.Begin(label, 1f, "麻将好玩");
        var seen = new List<string>();
        // The first frame starts the tween and four more of 0.25 s complete its one second, so the
        // last sample holds the full text.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(label.Text);
        }

        Assert.Equal("麻将好玩", seen[^1]);
        Assert.True(seen.Distinct().Count() >= 3, string.Join("|", seen));
        // The expected prefix is the first argument: whatever was visible at a frame must be a
        // beginning of the full text.
        Assert.All(seen, s => Assert.StartsWith(s, "麻将好玩", StringComparison.Ordinal));

        var target = new SceneObject("Target").Transform;
        target.LocalPosition = new Vector3(10, 20, 0);
        target.LocalScale = new Vector3(2, 2, 2);
        var mover = new SceneObject("M");
        TweenTransform.Begin(mover, 0.5f, target);
        // Half a second takes two steps after the starting frame; the fourth frame shows that the
        // tween rests exactly on the target values.
        host.Step(4);
        Assert.Equal(target.LocalPosition, mover.Transform.LocalPosition);
        Assert.Equal(target.LocalScale, mover.Transform.LocalScale);
    }

    [Fact]
    public void A_wrap_content_moves_items_that_scroll_out_to_the_other_end_with_their_data_index()
    {
        using var host = new HeadlessHost();
        var view = new SceneObject("View");
        var panel = view.AddComponent<UIPanel>();
        panel.ClippingMode = UIPanel.Clipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 300);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollView.MovementType.Vertical;
        // Without this the scroll view could pull the content back into the panel after the move,
        // and the wrap would not be tested reliably.
        scroll.RestrictWithinPanel = false;
        var list = new SceneObject("List");
        list.Transform.SetParent(view.Transform, false);
        for (int i = 0; i < 5; i++) new SceneObject("Item" + i).Transform.SetParent(list.Transform, false);
        var wrap = list.AddComponent<UIWrapContent>();
        wrap.itemSize = 100;
        wrap.cullContent = false;
        // Data indices may run from 0 to 99, so five objects can stand for up to a hundred rows.
        wrap.minIndex = 0;
        wrap.maxIndex = 99;
        var seen = new Dictionary<string, int>();
        // Keeps the latest data index given to an object, so an index assigned on wrapping
        // replaces the first one.
        wrap.onInitializeItem = (go, _, real) => seen[go.Name] = real;
        host.Step(2);
        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, 5).Select(i => seen["Item" + i]));

        // Scroll the content up by three items: the top ones wrap below the last.
        scroll.MoveRelative(new Vector3(0, 300, 0));
        host.Step();
        // Item0 moves down by the length of all five items, 5 * 100 units, so its index goes from
        // 0 to 5 and its y from 0 to -500. The children keep their order, so child 0 is still
        // Item0.
        Assert.Equal(5, seen["Item0"]);
        Assert.Equal(-500f, list.Transform.GetChild(0).LocalPosition.Y);
    }

    [Fact]
    public void Immediate_mode_gui_draws_over_the_frame_and_reports_a_click_on_its_button()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        bool on = false;
        // The controls are declared anew on each run of the handler; the toggle's state lives in
        // the captured local and is passed in and returned.
        Action handler = () =>
        {
            GUI.Label(new Rect(10, 10, 200, 20), "FPS 60");
            if (GUI.Button(new Rect(10, 40, 100, 30), "Go")) clicks++;
            on = GUI.Toggle(new Rect(10, 80, 100, 20), on, "Sound");
        };
        GUI.AddHandler(handler);
        try
        {
            host.Step();
            var texts = host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
            Assert.Contains("FPS 60", texts);
            Assert.Contains("Go", texts);
            Assert.Contains(DrawKind.Rect, host.DrawList.Items.ToArray().Select(c => c.Kind));

            // The point lies in the button's area, x 10 to 110 and y 40 to 70. The extra frame
            // after it checks that one click is not reported twice.
            host.Click(50, 55);
            host.Step();
            Assert.Equal(1, clicks);
            host.Click(20, 90);
            Assert.True(on);
            // GUI calls are valid only while a handler is being run, so a direct call throws.
            Assert.Throws<InvalidOperationException>(() => GUI.Label(new Rect(0, 0, 1, 1), "outside"));
        }
        finally
        {
            // Handlers are registered statically and would outlive this test's host, so removal
            // must happen even when an assertion fails.
            GUI.RemoveHandler(handler);
        }
    }
}
