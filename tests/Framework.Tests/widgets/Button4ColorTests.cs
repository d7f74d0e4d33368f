/*
 * Exercises a button component on a simulated screen: events are bound, the host presses or
 * clicks, and frames are stepped so that repeats and state changes can happen. Two binding routes
 * are kept apart: AddEvent, whose later click binding replaces the earlier, and AddEventNotClick,
 * which fills pressDelegate for repeated calls while held. Most tests step once after adding the
 * component, before sending input.
 */
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class Button4ColorTests
{
    /// <summary>
    /// At 60 frames a second the rows hold for 18 and 60 frames. The short hold must give no call;
    /// the long one allows 3 to 5, so the exact repeat timing may shift slightly.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0, 0)]
    [InlineData(1.0, 3, 5)]
    public void Holding_the_button_calls_the_press_handler_only_after_half_a_second(double holdSeconds, int min, int max)
    {
        using var ui = new WidgetFixture(1f / 60);
        var go = ui.Button();
        var b = go.AddComponent<Button4Color>();
        int presses = 0;
        b.AddEventNotClick(EType.Press, _ => presses++);
        ui.Host.Step();
        ui.Press(true);
        ui.Host.Step((int)Math.Round(holdSeconds * 60));
        ui.Press(false);
        // A further second of frames shows that no repeats arrive after release.
        ui.Host.Step(60);
        Assert.InRange(presses, min, max);
        Assert.False(b.bPress);
        Assert.True(b.bRelease);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_repeat_when_shown_again()
    {
        using var ui = new WidgetFixture();
        var go = ui.Button();
        var b = go.AddComponent<Button4Color>();
        int presses = 0;
        // The handler hides its own button on the second call, so the release below happens while
        // the button is inactive. The held state must still be gone when it is shown again, or the
        // count would pass 2.
        b.AddEventNotClick(EType.Press, g => { if (++presses == 2) g.SetActive(false); });
        ui.Host.Step();
        ui.Press(true);
        ui.Host.Step(30);
        ui.Press(false);
        ui.Host.Step(5);
        go.SetActive(true);
        ui.Host.Step(30);
        Assert.Equal(2, presses);
        Assert.False(b.bPress);
    }

    [Fact]
    public void Events_bind_by_kind_and_a_later_binding_replaces_the_earlier()
    {
        using var ui = new WidgetFixture();
        var go = ui.Button();
        var b = go.AddComponent<Button4Color>();
        var log = new List<string>();
        b.AddEvent(EType.Click, _ => log.Add("first"));
        // Binding the same kind again drops "first", so the click logs only the later handler,
        // after down and up.
        b.AddEvent(EType.Click, g => log.Add("click " + g.Name));
        b.AddEvent(EType.PressDown, _ => log.Add("down"));
        b.AddEvent(EType.PressUp, _ => log.Add("up"));
        b.AddEvent(EType.Press, _ => log.Add("press"));
        b.AddEvent((EType)7, _ => log.Add("seven"));
        ui.Host.Step();
        ui.Host.Host.Click(640, 360);
        Assert.Equal(["down", "up", "click Btn"], log);
        // AddEvent with Press does not fill pressDelegate; only AddEventNotClick does.
        Assert.Null(b.pressDelegate);

        b.ClearAllEvent();
        // The log still has its three entries, so none of the handlers ran again.
        ui.Host.Host.Click(640, 360);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Only_the_first_repeated_press_handler_is_kept()
    {
        using var ui = new WidgetFixture();
        var b = ui.Button().AddComponent<Button4Color>();
        UIEventListener.VoidDelegate first = _ => { }, second = _ => { };
        // AddEventNotClick ignores the Click kind for the press slot, leaving it null.
        b.AddEventNotClick(EType.Click, first);
        Assert.Null(b.pressDelegate);
        b.AddEventNotClick(EType.Press, first);
        // Here the first handler wins, the reverse of AddEvent, and ClearAllEvent leaves it in
        // place.
        b.AddEventNotClick(EType.Press, second);
        Assert.Same(first, b.pressDelegate);
        b.ClearAllEvent();
        Assert.Same(first, b.pressDelegate);
    }

    [Fact]
    public void Disabled_on_its_first_frame_it_shows_disabled_and_takes_no_clicks()
    {
        using var ui = new WidgetFixture();
        var go = ui.Button();
        var b = go.AddComponent<Button4Color>();
        // Set before the first frame, the flag takes effect during the step: the collider is off
        // and the button shows its disabled state.
        b.bEnable = false;
        int clicks = 0;
        b.AddEvent(EType.Click, _ => clicks++);
        ui.Host.Step();
        Assert.False(go.GetComponent<UICollider>()!.Enabled);
        Assert.Equal(UIButtonColor.State.Disabled, go.GetComponent<UIButton>()!.CurrentState);
        ui.Host.Host.Click(640, 360);
        Assert.Equal(0, clicks);

        // SetEnable works at once, with no step needed before the state and clicks return.
        b.SetEnable(true);
        Assert.True(b.bEnable);
        Assert.Equal(UIButtonColor.State.Normal, go.GetComponent<UIButton>()!.CurrentState);
        ui.Host.Host.Click(640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Label_sprite_flag_and_placement()
    {
        using var ui = new WidgetFixture();
        var go = ui.Button();
        var b = go.AddComponent<Button4Color>();
        using (var log = ui.Host.CaptureLog())
        {
            b.SetButtonLable("x");
            Assert.True(log.Any("There is not a UILable!"));
        }

        // The label is found even though its object is inactive. Before it existed, the call only
        // logged a message.
        var hidden = WidgetFixture.Child(go, "Label");
        var label = hidden.AddComponent<UILabel>();
        hidden.SetActive(false);
        b.SetButtonLable("开始");
        Assert.Equal("开始", label.Text);

        ui.Host.Step();
        // Both the sprite and the button's normal sprite have to change.
        b.SetButtonSprite("b");
        Assert.Equal("b", go.GetComponent<UISprite>()!.SpriteName);
        Assert.Equal("b", go.GetComponent<UIButton>()!.NormalSprite);

        // Without a "flag" child nothing happens and the field stays null. The lookup is repeated
        // on the next call, so a child added later is still found.
        b.SetFlagStatus(true);
        Assert.Null(b.flag);
        var flag = WidgetFixture.Child(go, "flag");
        b.SetFlagStatus(false);
        Assert.Same(flag.Transform, b.flag);
        Assert.False(flag.ActiveSelf);

        b.SetLocalPosition(1, 2, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), go.Transform.LocalPosition);
        b.SetActive(false);
        Assert.False(go.ActiveSelf);

        // Without a UIButton, binding an event logs a message, and the last two calls must simply
        // not throw.
        var plain = new SceneObject("plain").AddComponent<Button4Color>();
        using var log2 = ui.Host.CaptureLog();
        plain.AddEvent(EType.PressDown, _ => { });
        Assert.True(log2.Any("no UIButton"));
        plain.SetButtonSprite("a");
        plain.ClearAllEvent();
    }
}
