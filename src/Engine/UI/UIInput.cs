using System.Text;

namespace Engine.UI;

/// <summary>
/// A text field that behaves like a desktop one while selected: typed text (the window's character queue, so an input
/// method's committed text too) goes in at the caret; Backspace and Delete erase (each press and each of the system's
/// repeats while held); Left, Right, Home and End move the caret; Ctrl+A selects everything (typing or erasing then
/// replaces it), Ctrl+C copies, Ctrl+X cuts and Ctrl+V pastes; Return submits. Shows its value in a label with a
/// blinking caret. An input method's composition (pinyin being typed) shows at the caret until it is committed, and the
/// caret's place on the screen is given to the input method for its candidate list.
/// </summary>
public sealed class UIInput : Behaviour, IUIEventReceiver
{
    [SerializeField] private string inputValue = string.Empty;
    private int _caret;
    private bool _allSelected;
    private string? _shownValue;
    private bool _shownSelected;
    private string? _shownDefault;
    private int _shownCaret = -1;
    private bool _shownAll;
    private bool _shownBlink;
    private string _shownComposition = string.Empty;
    private int _shownCompositionCaret;
    private int _spotAt; // where the caret is in the label's text
    private int _compositionShown; // how much of it from there is the composition
    private float _blinkFrom;

    public enum InputType
    {
        Standard,
        Password,
    }

    public UILabel? Label;

    /// <summary>Shown (in <see cref="DefaultColor"/>) while the value is empty and the field is not selected.</summary>
    public string DefaultText = string.Empty;

    public Color DefaultColor = new(0.6f, 0.6f, 0.6f);

    /// <summary>Colour of the value's text.</summary>
    public Color ActiveColor = Color.White;

    /// <summary>Colour of the text while all of it is selected (Ctrl+A).</summary>
    public Color SelectedColor = new(0.1f, 0.35f, 0.8f);

    /// <summary>Optional widget behind the label, shown over the selected text's width while all of it is selected.</summary>
    public UIWidget? SelectionHighlight;

    /// <summary>Optional widget, a child of the label, laid under an input method's composition while there is one (an underline).</summary>
    public UIWidget? CompositionUnderline;

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit;

    public InputType Type;

    /// <summary>Shown at the caret while the field is selected.</summary>
    public string Caret = "|";

    /// <summary>Seconds the caret shows, then hides (0: it does not blink).</summary>
    public float CaretBlink = 0.5f;

    public readonly List<Action> OnSubmitActions = [];

    public readonly List<Action> OnChange = [];

    /// <summary>Called with the value when Return is pressed while the field is selected (after <see cref="OnSubmitActions"/>).</summary>
    public Action<string>? OnSubmitEvent;

    /// <summary>The field whose handlers are running, or null.</summary>
    public static UIInput? Current { get; private set; }

    public string Value
    {
        get => inputValue;
        set
        {
            value = Limit(value ?? string.Empty);
            _allSelected = false;
            if (inputValue == value)
            {
                _caret = Math.Min(_caret, value.Length);
                return;
            }

            inputValue = value;
            _caret = value.Length;
            Run(OnChange);
            UpdateLabel();
        }
    }

    /// <summary>Where typed text goes, in UTF-16 units from the start of the value.</summary>
    public int CaretPosition => Math.Min(_caret, inputValue.Length);

    /// <summary>Whether all of the value is selected (the next text replaces it).</summary>
    public bool IsAllSelected => _allSelected && inputValue.Length > 0;

    public bool IsSelected => IsAttached && UICamera.SelectedObject == SceneObject;

    protected override System.Collections.IEnumerator? Start()
    {
        _caret = inputValue.Length;
        UpdateLabel();
        return null;
    }

    protected override void Update()
    {
        if (IsSelected) ApplyInput();
        else _allSelected = false;
        UpdateLabel();
        bool selected = IsSelected;
        // A password field takes no composition: the input method stays off there, as on a desktop.
        if (selected && Type != InputType.Password) ShowSpot();
        if (CompositionUnderline is { } u && u.Enabled != (selected && _compositionShown > 0)) u.Enabled = selected && _compositionShown > 0;
    }

    private const float UnderSpot = 5;

    // The caret's foot on the screen, from the label's layout (its alignment and the text before the caret).
    private void ShowSpot()
    {
        if (Label is null || UIRoot.Find(Label.Transform) is not { } root) return;
        string shown = Label.ShownText;
        int at = Math.Clamp(_spotAt, 0, shown.Length);
        float size = Label.FinalFontSize > 0 ? Label.FinalFontSize : Label.FontSize;
        float full = TextMetrics.Measure(Label.Font, shown, size);
        float before = TextMetrics.Measure(Label.Font, shown.AsSpan(0, at), size);
        var (x, y, w, h) = Label.LocalRect;
        var pivot = Label.PivotOffset;
        float align = Label.TextAlignment switch
        {
            UILabel.Alignment.Left => 0f,
            UILabel.Alignment.Center => 0.5f,
            UILabel.Alignment.Right => 1f,
            _ => pivot.X,
        };
        float top = pivot.Y switch
        {
            >= 1f => y + h,
            <= 0f => y + size,
            _ => y + h / 2 + size / 2,
        };
        float left = x + (w - full) * align + before;
        // The input method's list goes under the line and its underline.
        var local = new System.Numerics.Vector3(left, top - size - UnderSpot, 0);
        if (CompositionUnderline is { } u && _compositionShown > 0)
        {
            int n = Math.Min(_compositionShown, shown.Length - at);
            float width = TextMetrics.Measure(Label.Font, shown.AsSpan(at, n), size);
            u.Width = Math.Max(2, (int)MathF.Round(width));
            u.Transform.LocalPosition = new System.Numerics.Vector3(left + width / 2, top - size - 2, 0);
        }

        Input.CompositionCursorPos = root.RootToScreen(System.Numerics.Vector3.Transform(local, root.ToRootMatrix(Label.Transform)));
    }

    private int _appliedFrame = -1;

    // This frame's keys and text, once: Return is handled before the updates, and what was typed just before it in
    // the same frame belongs to the value it submits.
    private void ApplyInput()
    {
        if (_appliedFrame == Time.FrameCount) return;
        _appliedFrame = Time.FrameCount;
        var presses = Input.KeyPresses;
        bool ordered = false;
        for (int i = 0; i < presses.Count; i++)
        {
            // Characters that come in order with the keys go in where they were typed (before a Ctrl+A or not).
            if (presses[i].Text is { } text)
            {
                ordered = true;
                Insert(text);
            }
            else Edit(presses[i]);
        }

        var typed = Input.InputString;
        if (!ordered && typed.Length > 0) Insert(typed);
    }

    void IUIEventReceiver.OnSelect(bool selected)
    {
        _blinkFrom = Time.UnscaledTime;
        if (selected) _caret = inputValue.Length;
    }

    void IUIEventReceiver.OnSubmit()
    {
        if (!IsSelected) return;
        ApplyInput();
        Run(OnSubmitActions);
        if (OnSubmitEvent is { } submit)
        {
            var prev = Current;
            Current = this;
            try { submit(inputValue); }
            finally { Current = prev; }
        }
    }

    private void Edit(KeyPress press)
    {
        int caret = CaretPosition;
        if (press.Control)
        {
            switch (press.Key)
            {
                case KeyCode.A:
                    _allSelected = inputValue.Length > 0;
                    break;
                case KeyCode.C when IsAllSelected && Type != InputType.Password:
                    Clipboard.SetText(inputValue);
                    break;
                case KeyCode.X when IsAllSelected && Type != InputType.Password:
                    Clipboard.SetText(inputValue);
                    SetText(string.Empty, 0);
                    break;
                case KeyCode.V:
                    Insert(Clipboard.GetText());
                    break;
            }

            Blinked();
            return;
        }

        switch (press.Key)
        {
            case KeyCode.Backspace when IsAllSelected:
            case KeyCode.Delete when IsAllSelected:
                SetText(string.Empty, 0);
                break;
            case KeyCode.Backspace when caret > 0:
            {
                int cut = caret >= 2 && char.IsLowSurrogate(inputValue[caret - 1]) && char.IsHighSurrogate(inputValue[caret - 2]) ? 2 : 1;
                SetText(inputValue.Remove(caret - cut, cut), caret - cut);
                break;
            }
            case KeyCode.Delete when caret < inputValue.Length:
            {
                int cut = caret + 1 < inputValue.Length && char.IsHighSurrogate(inputValue[caret]) && char.IsLowSurrogate(inputValue[caret + 1]) ? 2 : 1;
                SetText(inputValue.Remove(caret, cut), caret);
                break;
            }
            case KeyCode.LeftArrow:
                _caret = IsAllSelected ? 0 : caret > 1 && char.IsLowSurrogate(inputValue[caret - 1]) ? caret - 2 : Math.Max(0, caret - 1);
                _allSelected = false;
                break;
            case KeyCode.RightArrow:
                _caret = IsAllSelected ? inputValue.Length
                    : caret + 1 < inputValue.Length && char.IsHighSurrogate(inputValue[caret]) ? caret + 2 : Math.Min(inputValue.Length, caret + 1);
                _allSelected = false;
                break;
            case KeyCode.Home:
                _caret = 0;
                _allSelected = false;
                break;
            case KeyCode.End:
                _caret = inputValue.Length;
                _allSelected = false;
                break;
            default:
                return;
        }

        Blinked();
    }

    /// <summary>Inserts text at the caret (over the selection), dropping control characters and what passes the limit.</summary>
    private void Insert(string text)
    {
        string before = IsAllSelected ? string.Empty : inputValue[..CaretPosition];
        string after = IsAllSelected ? string.Empty : inputValue[CaretPosition..];
        var sb = new StringBuilder(before);
        foreach (var r in text.EnumerateRunes())
        {
            if (Rune.IsControl(r)) continue;
            if (CharacterLimit > 0 && sb.Length + after.Length + r.Utf16SequenceLength > CharacterLimit) break;
            sb.Append(r.ToString());
        }

        int caret = sb.Length;
        SetText(sb.Append(after).ToString(), caret);
        Blinked();
    }

    private void SetText(string value, int caret)
    {
        _allSelected = false;
        value = Limit(value);
        _caret = Math.Min(caret, value.Length);
        if (inputValue == value) return;
        inputValue = value;
        Run(OnChange);
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit) return value;
        // Cut before a pair that the limit would split.
        int keep = char.IsHighSurrogate(value[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit;
        return value[..keep];
    }

    // The caret shows at once after an edit and blinks from then on.
    private void Blinked() => _blinkFrom = Time.UnscaledTime;

    private void UpdateLabel()
    {
        if (Label is null) return;
        bool selected = IsSelected;
        bool all = selected && IsAllSelected;
        string composing = selected ? Input.CompositionString : string.Empty;
        bool caretOn = selected && (!all || composing.Length > 0) && (CaretBlink <= 0 || ((int)((Time.UnscaledTime - _blinkFrom) / CaretBlink) & 1) == 0);
        int caret = CaretPosition;
        int composingCaret = Input.CompositionCaret;
        if (ReferenceEquals(_shownValue, inputValue) && _shownSelected == selected && ReferenceEquals(_shownDefault, DefaultText)
            && _shownCaret == caret && _shownAll == all && _shownBlink == caretOn && _shownComposition == composing
            && _shownCompositionCaret == composingCaret) return;
        _shownComposition = composing;
        _shownCompositionCaret = composingCaret;
        _shownValue = inputValue;
        _shownSelected = selected;
        _shownDefault = DefaultText;
        _shownCaret = caret;
        _shownAll = all;
        _shownBlink = caretOn;
        string shown;
        _spotAt = 0;
        _compositionShown = 0;
        if (inputValue.Length == 0 && !selected) shown = DefaultText;
        else if (composing.Length > 0)
        {
            // The composition goes where the commit will (over a selection: in its place), with the input method's caret
            // inside it; a password's composition is masked like the password.
            bool password = Type == InputType.Password;
            string value = all ? string.Empty : inputValue;
            int valueCaret = all ? 0 : caret;
            string text = password ? new string('*', value.EnumerateRunes().Count()) : value;
            int at = password ? value[..valueCaret].EnumerateRunes().Count() : valueCaret;
            string comp = password ? new string('*', composing.EnumerateRunes().Count()) : composing;
            int inComp = password ? composing[..composingCaret].EnumerateRunes().Count() : composingCaret;
            _spotAt = at;
            string withCaret = comp.Insert(inComp, caretOn ? Caret : " ");
            _compositionShown = withCaret.Length;
            shown = text.Insert(at, withCaret);
            all = false;
        }
        else
        {
            string text = Type == InputType.Password ? new string('*', inputValue.EnumerateRunes().Count()) : inputValue;
            int at = Type == InputType.Password ? inputValue[..caret].EnumerateRunes().Count() : caret;
            _spotAt = at;
            // A hidden caret leaves a space of its width, so the text does not move as it blinks.
            shown = selected && !all ? text.Insert(at, caretOn ? Caret : " ") : text;
        }

        // Only the placeholder is a game text; what was typed shows as typed.
        Label.Translatable = inputValue.Length == 0 && !selected;
        Label.Text = shown;
        Label.Color = inputValue.Length == 0 && !selected ? DefaultColor : all ? SelectedColor : ActiveColor;
        if (SelectionHighlight is { } hl)
        {
            hl.Enabled = all;
            if (all) hl.Width = (int)MathF.Ceiling(TextMetrics.Measure(Label.Font, shown, Label.FontSize)) + 6;
        }
    }

    private void Run(List<Action> actions)
    {
        var prev = Current;
        Current = this;
        try
        {
            foreach (var a in actions.ToArray()) a();
        }
        finally
        {
            Current = prev;
        }
    }
}
