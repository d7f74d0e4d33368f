/*
 * Drives the UI widgets as a player would and checks the events, values and label texts that
 * follow. Each test builds its widgets in a new UIFixture, sets pointer, keys or typed text on the
 * host's input, and lets Host.Step run a frame; the result is read after that. UIFixture.At turns
 * UI coordinates, with the origin in the middle, into the pointer's screen coordinates. Keys in
 * KeysDown stay held until the test removes them, while KeyPresses and Typed are used up by the
 * step that reads them.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class WidgetEventTests
{
    /// <summary>
    /// The collider is what lets the pointer find the sprite; the tests add listeners, buttons,
    /// inputs or toggles to the same object afterwards.
    /// </summary>
    private static UISprite Clickable(UIFixture ui, Transform parent, string name, int depth, float x = 0, float y = 0)
    {
        var s = ui.Sprite(name, parent, "a", depth, x, y);
        s.SceneObject.AddComponent<UICollider>();
        return s;
    }

    [Fact]
    public void Click_reaches_only_the_front_widget_and_panel_depth_beats_widget_depth()
    {
        using var ui = new UIFixture();
        var low = ui.Panel("Low", 0);
        var high = ui.Panel("High", 3);
        var log = new List<string>();
        // The three widgets lie on the same spot. "deep" has the greatest widget depth, 50, but
        // its panel has depth 0, so both widgets of the panel at depth 3 lie in front of it.
        foreach (var (parent, name, depth) in new[] { (low, "deep", 50), (high, "shallow", 1), (high, "top", 2) })
        {
            UIEventListener.Get(Clickable(ui, parent.Transform, name, depth).SceneObject).OnClickEvent = go => log.Add(go.Name);
        }

        ui.Host.Step();
        ui.Click(10, 10);
        Assert.Equal(["top"], log);

        // With "top" inactive the click falls to "shallow", the next one in the same panel, and
        // still not to "deep".
        high.Transform.Find("top")!.SceneObject.SetActive(false);
        ui.Click(10, 10);
        Assert.Equal(["top", "shallow"], log);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_once_each_time()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        int clicks = 0;
        UIEventListener.Get(Clickable(ui, panel.Transform, "A", 0).SceneObject).OnClickEvent = _ => clicks++;
        ui.Host.Step();
        var (x, y) = UIFixture.At(0, 0);
        // Tap gives press and release before any frame has run, so the one step that follows has
        // to see both.
        ui.Host.Tap(x, y);
        ui.Host.Step();
        Assert.Equal(1, clicks);
        // Taps in consecutive frames are two clicks, not lost halves of one.
        ui.Host.Tap(x, y);
        ui.Host.Tap(x, y);
        // The two waiting taps take one frame each: one click from before and two more make three.
        ui.Host.Step(2);
        Assert.Equal(3, clicks);
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void A_copy_of_a_clickable_object_keeps_its_look_but_not_the_handlers_of_the_original()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var original = Clickable(ui, panel.Transform, "A", 0);
        var clicks = new List<string>();
        UIEventListener.Get(original.SceneObject).OnClickEvent = go => clicks.Add(go.Name);
        var copy = SceneObject.Instantiate(original.SceneObject, panel.Transform);
        // Moved 300 away, so that each click below can hit only one of the two.
        copy.Transform.LocalPosition = new Vector3(300, 0, 0);
        Assert.Equal("a", copy.GetComponent<UISprite>()!.SpriteName);
        ui.Host.Step();
        ui.Click(300, 0);
        // The handler logs the name of the object it is called with, so one carried over to the
        // copy would have left an entry here.
        Assert.Empty(clicks);
        ui.Click(0, 0);
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void Pointer_events_hover_press_release_click_double_click_drag_and_drop()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var a = Clickable(ui, panel.Transform, "A", 0);
        var b = Clickable(ui, panel.Transform, "B", 0, x: 300);
        var log = new List<string>();
        // Both widgets write into one log, so the order of events across the two can be checked as
        // well.
        foreach (var w in new[] { a, b })
        {
            var l = UIEventListener.Get(w.SceneObject);
            l.OnHoverEvent = (go, over) => log.Add($"{go.Name}.hover({over})");
            l.OnPressEvent = (go, down) => log.Add($"{go.Name}.press({down})");
            l.OnClickEvent = go => log.Add($"{go.Name}.click");
            l.OnDoubleClickEvent = go => log.Add($"{go.Name}.double");
            l.OnSelectEvent = (go, s) => log.Add($"{go.Name}.select({s})");
            l.OnDragStartEvent = go => log.Add($"{go.Name}.dragStart");
            l.OnDragEndEvent = go => log.Add($"{go.Name}.dragEnd");
            l.OnDropEvent = (go, dragged) => log.Add($"{go.Name}.drop({dragged.Name})");
        }

        ui.Host.Step();
        ui.Click(0, 0);
        ui.Click(0, 0);
        // The second click brings no hover or select, because the pointer is still over A and A is
        // already selected. The double click comes in addition to the second click, after it.
        Assert.Equal(
            ["A.hover(True)", "A.press(True)", "A.select(True)", "A.press(False)", "A.click", "A.press(True)", "A.press(False)", "A.click", "A.double"],
            log);

        log.Clear();
        var (sx, sy) = UIFixture.At(0, 0);
        ui.Host.SetPointer(sx, sy, true);
        ui.Host.Step();
        var (tx, ty) = UIFixture.At(300, 0);
        // Moving without a button argument leaves the button held, which turns the press into a
        // drag.
        ui.Host.SetPointer(tx, ty);
        ui.Host.Step();
        ui.Host.SetPointer(tx, ty, false);
        ui.Host.Step();
        // While the button is held the hover stays with A, and A also gets the release although
        // the pointer is over B. B hears of the drop after the drag has ended, and only then does
        // the hover move. A drag gives no click.
        Assert.Equal(["A.press(True)", "A.dragStart", "A.press(False)", "A.dragEnd", "B.drop(A)", "A.hover(False)", "B.hover(True)"], log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Button_shows_state_colours_and_sprites_and_ignores_clicks_while_disabled(bool enabled)
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var sprite = Clickable(ui, panel.Transform, "Btn", 0);
        var button = sprite.SceneObject.AddComponent<UIButton>();
        // With no fade the colour is final within the step, so it can be compared exactly.
        button.Duration = 0;
        button.HoverSprite = "b";
        var clicks = 0;
        button.OnClickActions.Add(() => clicks++);
        var downs = 0;
        button.OnPressDown = _ => downs++;
        ui.Host.Step();
        button.IsEnabled = enabled;
        // Read without a step in between: setting IsEnabled has to recolour the sprite at once.
        Assert.Equal(enabled ? Color.White : button.DisabledColor, sprite.Color);

        var (x, y) = UIFixture.At(0, 0);
        ui.Host.SetPointer(x, y);
        ui.Host.Step();
        Assert.Equal(enabled ? button.HoverColor : button.DisabledColor, sprite.Color);
        Assert.Equal(enabled ? "b" : "a", sprite.SpriteName);
        ui.Host.SetPointer(x, y, true);
        ui.Host.Step();
        Assert.Equal(enabled ? button.PressedColor : button.DisabledColor, sprite.Color);
        ui.Host.SetPointer(x, y, false);
        ui.Host.Step();
        Assert.Equal(enabled ? 1 : 0, clicks);
        Assert.Equal(enabled ? 1 : 0, downs);

        // The button lies in the middle of the screen, so the corner is clear of it, and its
        // resting colour and sprite must return.
        ui.Host.SetPointer(0, 0);
        ui.Host.Step();
        Assert.Equal(enabled ? Color.White : button.DisabledColor, sprite.Color);
        Assert.Equal("a", sprite.SpriteName);
    }

    [Fact]
    public void Input_field_takes_typed_text_backspace_and_submit_while_selected()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var bg = Clickable(ui, panel.Transform, "Field", 0);
        var label = ui.Label("Text", bg.Transform, "", 1);
        var input = bg.SceneObject.AddComponent<UIInput>();
        input.Label = label;
        input.DefaultText = "请输入";
        input.CharacterLimit = 5;
        var submitted = new List<string>();
        input.OnSubmitActions.Add(() => submitted.Add(input.Value));
        ui.Host.Step();
        // An empty field that is not selected shows its placeholder in the label; Value stays
        // empty, as the next check shows.
        Assert.Equal("请输入", label.Text);

        ui.Host.Input.Typed.Append("ignored");
        ui.Host.Step();
        Assert.Equal("", input.Value);

        ui.Click(0, 0);
        // Without blinking the caret mark stays visible, so the label's text does not depend on
        // the time that has passed.
        input.CaretBlink = 0;
        ui.Host.Input.Typed.Append("ab中");
        ui.Host.Step();
        Assert.Equal("ab中|", label.Text);
        // Backspace takes the last character and leaves "ab". Typing "cdefg" would then give seven
        // characters, and the limit of 5 keeps "abcde".
        ui.Host.Input.KeysDown.Add(KeyCode.Backspace);
        ui.Host.Step();
        ui.Host.Input.KeysDown.Remove(KeyCode.Backspace);
        ui.Host.Input.Typed.Append("cdefg");
        ui.Host.Step();
        Assert.Equal("abcde", input.Value);
        ui.Host.Input.KeysDown.Add(KeyCode.Return);
        ui.Host.Step();
        Assert.Equal(["abcde"], submitted);
        // The release needs a frame of its own, so that the next Return counts as a new press.
        ui.Host.Input.KeysDown.Remove(KeyCode.Return);
        ui.Host.Step();

        // Keys and text of the frame that Return comes in belong to what is submitted.
        ui.Host.Input.KeyPresses.Add(new KeyPress(KeyCode.Backspace));
        ui.Host.Input.KeysDown.Add(KeyCode.Return);
        ui.Host.Step();
        ui.Host.Input.KeysDown.Remove(KeyCode.Return);
        Assert.Equal(["abcde", "abcd"], submitted);
        ui.Host.Input.Typed.Append("e");
        ui.Host.Step();

        // Every press and every repeat of a held key erases once, however many fall into one frame.
        ui.Host.Input.KeyPresses.AddRange([new KeyPress(KeyCode.Backspace), new KeyPress(KeyCode.Backspace)]);
        ui.Host.Step();
        Assert.Equal("abc", input.Value);
        ui.Host.Input.KeyPresses.Add(new KeyPress(KeyCode.Backspace, Repeat: true));
        ui.Host.Step();
        Assert.Equal("ab", input.Value);

        // The caret moves and text goes in where it stands; Delete erases after it.
        ui.Host.Input.KeyPresses.AddRange([new KeyPress(KeyCode.LeftArrow), new KeyPress(KeyCode.LeftArrow)]);
        ui.Host.Input.Typed.Append("x");
        ui.Host.Step();
        Assert.Equal(("xab", 1, "x|ab"), (input.Value, input.CaretPosition, label.Text));
        // Delete removes the "a" after the caret at 1, and End moves the caret to 2, the end of
        // "xb".
        ui.Host.Input.KeyPresses.AddRange([new KeyPress(KeyCode.Delete), new KeyPress(KeyCode.End)]);
        ui.Host.Step();
        Assert.Equal(("xb", 2), (input.Value, input.CaretPosition));

        // Ctrl+A selects everything: typing replaces it, Ctrl+C / Ctrl+V copy and paste (the limit still holds).
        ui.Host.Input.KeyPresses.AddRange([new KeyPress(KeyCode.A, Control: true), new KeyPress(KeyCode.C, Control: true)]);
        ui.Host.Step();
        Assert.True(input.IsAllSelected);
        // While everything is selected the label shows no caret mark and takes the selection
        // colour.
        Assert.Equal(("xb", input.SelectedColor), (label.Text, label.Color));
        ui.Host.Input.Typed.Append("q");
        ui.Host.Step();
        Assert.Equal("q", input.Value);
        // Three pastes of "xb" after "q" would make seven characters; the limit of 5 cuts the last
        // paste off entirely.
        ui.Host.Input.KeyPresses.AddRange([new KeyPress(KeyCode.V, Control: true), new KeyPress(KeyCode.V, Control: true), new KeyPress(KeyCode.V, Control: true)]);
        ui.Host.Step();
        Assert.Equal("qxbxb", input.Value);
        ui.Host.Input.KeyPresses.AddRange([new KeyPress(KeyCode.A, Control: true), new KeyPress(KeyCode.Backspace)]);
        ui.Host.Step();
        Assert.Equal("", input.Value);

        // Characters that come in order with the keys go in where they were typed: "ab", Ctrl+A, "c" in one frame.
        ui.Host.Input.KeyPresses.AddRange([new KeyPress(KeyCode.None, Text: "a"), new KeyPress(KeyCode.None, Text: "b"),
            new KeyPress(KeyCode.A, Control: true), new KeyPress(KeyCode.None, Text: "c")]);
        // Typed carries the same characters that the key presses already brought. They must not go
        // in a second time, or the value would be "cabc".
        ui.Host.Input.Typed.Append("abc");
        ui.Host.Step();
        Assert.Equal("c", input.Value);

        // The limit never cuts a character in half.
        input.Value = "abcd\U0001F600";
        Assert.Equal("abcd", input.Value);
    }

    [Fact]
    public void Input_field_shows_an_input_methods_composition_at_the_caret_and_tells_where_the_caret_is()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var bg = Clickable(ui, panel.Transform, "Field", 0);
        var label = ui.Label("Text", bg.Transform, "", 1, w: 300);
        var underline = ui.Sprite("Composition", label.Transform, "a", 2, w: 10, h: 2);
        underline.Enabled = false;
        var input = bg.SceneObject.AddComponent<UIInput>();
        input.Label = label;
        input.CompositionUnderline = underline;
        input.CaretBlink = 0;
        ui.Host.Step();

        // Not selected: a composition is not this field's, and no caret is given.
        ui.Host.Input.Composition = "zhong";
        ui.Host.Step();
        Assert.Equal(("", null), (label.Text, Input.CompositionCursorPos));
        ui.Host.Input.Composition = "";
        ui.Click(0, 0);
        ui.Host.Input.Typed.Append("ab");
        ui.Host.Step();
        ui.Host.Input.KeyPresses.Add(new KeyPress(KeyCode.LeftArrow));
        ui.Host.Step();
        // The caret stands between "a" and "b" now. The place is kept to show below that a
        // composition does not change its height.
        var plain = Assert.NotNull(Input.CompositionCursorPos);
        Assert.False(underline.Enabled);

        // The composition shows at the caret with the input method's own caret inside it, underlined; the value is
        // untouched, and the place given is where the composition starts, under the line and the underline.
        ui.Host.Input.Composition = "zhong";
        ui.Host.Input.CompositionCaret = 2;
        ui.Host.Step();
        // The composition "zhong", with its own caret after two characters, stands between "a" and
        // "b"; Value remains "ab".
        Assert.Equal(("azh|ongb", "ab"), (label.Text, input.Value));
        Assert.True(underline.Enabled);
        float size = label.FinalFontSize;
        Assert.Equal(TextMetrics.Measure(label.Font, "zh|ong", size), underline.Width, 1f);
        var spot = Assert.NotNull(Input.CompositionCursorPos);
        // The label is centred on x = 0, so its text begins half its width to the left. The
        // composition starts one "a" further on.
        var (textLeft, _) = UIFixture.At(-TextMetrics.Measure(label.Font, "azh|ongb", size) / 2, 0);
        Assert.Equal(textLeft + TextMetrics.Measure(label.Font, "a", size), spot.X, 1f);
        Assert.Equal(UIFixture.At(0, -size / 2 - 5).Y, spot.Y, 1f);
        Assert.Equal(spot.Y, plain.Y, 1f);
        var list = new DrawList();
        ui.Root.BuildDrawList(list);
        var line = list.Quads.ToArray().Single(q => q.Tag == "Composition").Destination;
        // The underline starts at the same x and is drawn 4 pixels above the reported place.
        Assert.Equal((spot.X, spot.Y - 4), (line.X, line.Y));

        // Over a selection the composition stands alone (the commit replaces it); a password field asks for no input
        // method, and one that composes anyway is masked.
        ui.Host.Input.KeyPresses.Add(new KeyPress(KeyCode.A, Control: true));
        ui.Host.Step();
        Assert.Equal("zh|ong", label.Text);
        input.Type = UIInput.InputType.Password;
        // End gives up the selection and puts the caret behind "ab". The label then masks "ab",
        // "zh" and "ong" as two, two and three stars, with the composition's caret after the
        // fourth.
        ui.Host.Input.KeyPresses.Add(new KeyPress(KeyCode.End));
        ui.Host.Step();
        Assert.Equal("****|***", label.Text);
        Assert.Null(Input.CompositionCursorPos); // the input method is off in a password field
        input.Type = UIInput.InputType.Standard;

        // Committed: the composition goes and the characters come as typed text, once.
        ui.Host.Input.Composition = "";
        ui.Host.Input.CompositionCaret = 0;
        ui.Host.Input.Typed.Append("中");
        ui.Host.Step();
        Assert.Equal(("ab中", "ab中|"), (input.Value, label.Text));
        Assert.False(underline.Enabled);

        // Deselected: no caret is given any more.
        ui.Click(300, 300);
        ui.Host.Step();
        Assert.Null(Input.CompositionCursorPos);
    }

    [Fact]
    public void Input_field_shows_typed_text_as_typed_and_only_its_placeholder_through_the_language_table()
    {
        using var ui = new UIFixture();
        // The same word serves as placeholder and as typed text, so the only thing that can decide
        // whether it is translated is where it came from.
        UILabel.Translate = t => t.Replace("设置", "Settings", StringComparison.Ordinal);
        var panel = ui.Panel("P", 0);
        var bg = Clickable(ui, panel.Transform, "Field", 0);
        var label = ui.Label("Text", bg.Transform, "", 1);
        var input = bg.SceneObject.AddComponent<UIInput>();
        input.Label = label;
        input.DefaultText = "设置";
        input.CaretBlink = 0;
        ui.Host.Step();
        Assert.Equal("Settings", label.ShownText);
        ui.Click(0, 0);
        ui.Host.Input.Typed.Append("设置");
        ui.Host.Step();
        Assert.Equal("设置|", label.ShownText);
        ui.Click(300, 300);
        ui.Host.Step();
        // The caret is gone once the field is deselected, but the text is still the user's and
        // stays untranslated.
        Assert.Equal("设置", label.ShownText);
    }

    [Fact]
    public void Scroll_view_follows_drags_and_stops_at_the_ends_of_its_content()
    {
        using var ui = new UIFixture();
        var view = ui.Panel("View", 0);
        var panel = view.GetComponent<UIPanel>()!;
        panel.ClippingMode = UIPanel.Clipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var scroll = view.AddComponent<UIScrollView>();
        for (int i = 0; i < 10; i++)
        {
            // Items 50 high from y = 100 downwards: content spans 500 units, the clip 200.
            var item = Clickable(ui, view.Transform, "Item" + i, 0, 0, 75 - i * 50);
            item.Height = 50;
        }

        ui.Host.Step(2);
        // The first item is centred at 75 and 50 high, so its top edge at 100 meets the top of the
        // clip, which reaches from 100 to -100. The view therefore starts without an offset.
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);

        var (x, y) = UIFixture.At(0, 0);
        ui.Host.SetPointer(x, y, true);
        ui.Host.Step();
        ui.Host.SetPointer(x, y - 100); // drag up by 100 pixels
        ui.Host.Step();
        Assert.Equal(100, view.Transform.LocalPosition.Y, 3);
        // The clip offset runs against the panel's movement, so the visible window stays in place
        // while the content slides under it.
        Assert.Equal(-100, panel.ClipOffset.Y, 3);
        // This goes far past the end; the view has to stop where the last item's lower edge, at
        // -400, meets the clip's lower edge at -100.
        ui.Host.SetPointer(x, y - 1000);
        ui.Host.Step();
        ui.Host.SetPointer(x, y - 1000, false);
        ui.Host.Step();
        Assert.Equal(300, view.Transform.LocalPosition.Y, 3); // 500 of content, 200 shown
        Assert.True(scroll.Bounds.Height > 499);
    }

    [Fact]
    public void Slider_takes_the_pressed_position_and_toggles_of_a_group_exclude_each_other()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var bar = Clickable(ui, panel.Transform, "Bar", 0);
        bar.Width = 200;
        bar.Height = 20;
        var fg = ui.Sprite("Fg", bar.Transform, "b", 1, -100, 0, 200, 20);
        // Pinned at its left edge, at the start of the bar, the foreground gets shorter from the
        // right as the value falls.
        fg.PivotPoint = UIWidget.Pivot.Left;
        var slider = bar.SceneObject.AddComponent<UISlider>();
        slider.Foreground = fg;
        slider.NumberOfSteps = 5;
        var t1 = Clickable(ui, panel.Transform, "T1", 0, -300).SceneObject.AddComponent<UIToggle>();
        var t2 = Clickable(ui, panel.Transform, "T2", 0, 300).SceneObject.AddComponent<UIToggle>();
        t1.Group = t2.Group = 7;
        t1.StartsActive = true;
        ui.Host.Step();

        // The bar reaches from -100 to 100, so -40 is 60 of 200 along. Five steps lie at 0, 0.25,
        // 0.5, 0.75 and 1, and a quarter of the 200 wide foreground is 50.
        ui.Click(-40, 0); // 30 % along the bar snaps to the step at 25 %
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(50, fg.Width);

        Assert.True(t1.Value);
        // Switching t2 on has to switch t1 off, because both carry group number 7.
        ui.Click(300, 0);
        Assert.True(t2.Value);
        Assert.False(t1.Value);
        ui.Click(300, 0); // a radio option stays on
        Assert.True(t2.Value);
        Assert.Same(t2, UIToggle.GetActiveToggle(7));
    }
}
