using System.Text;

namespace Engine.UI;

/// <summary>A text field: while selected it takes typed text and Backspace, Return submits; shows its value in a label.</summary>
public sealed class UIInput : Behaviour, IUIEventReceiver
{
    [SerializeField] private string inputValue = string.Empty;
    private float _backspaceHeld;
    private float _nextRepeat;
    private string? _shownValue;
    private bool _shownSelected;
    private string? _shownDefault;

    public enum InputType
    {
        Standard,
        Password,
    }

    public UILabel? Label;

    /// <summary>Shown (in <see cref="DefaultColor"/>) while the value is empty and the field is not selected.</summary>
    public string DefaultText = string.Empty;

    public Color DefaultColor = new(0.6f, 0.6f, 0.6f);

    public Color ActiveColor = Color.White;

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit;

    public InputType Type;

    /// <summary>Shown after the text while the field is selected.</summary>
    public string Caret = "|";

    public readonly List<Action> OnSubmitActions = [];

    public readonly List<Action> OnChange = [];

    /// <summary>The field whose handlers are running, or null.</summary>
    public static UIInput? Current { get; private set; }

    public string Value
    {
        get => inputValue;
        set
        {
            value ??= string.Empty;
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                // Cut before a pair that the limit would split.
                int keep = char.IsHighSurrogate(value[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit;
                value = value[..keep];
            }
            if (inputValue == value) return;
            inputValue = value;
            Run(OnChange);
            UpdateLabel();
        }
    }

    public bool IsSelected => IsAttached && UICamera.SelectedObject == SceneObject;

    protected override System.Collections.IEnumerator? Start()
    {
        UpdateLabel();
        return null;
    }

    protected override void Update()
    {
        if (IsSelected)
        {
            var typed = Input.InputString;
            bool erase = BackspaceFires();
            if (typed.Length > 0 || erase) Apply(typed, erase);
        }

        UpdateLabel();
    }

    /// <summary>Seconds Backspace must be held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    // Backspace erases once when pressed and, held, again and again after a delay.
    private bool BackspaceFires()
    {
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            _backspaceHeld = 0;
            _nextRepeat = RepeatDelay;
            return true;
        }

        if (!Input.GetKey(KeyCode.Backspace)) return false;
        _backspaceHeld += Time.UnscaledDeltaTime;
        if (_backspaceHeld < _nextRepeat) return false;
        _nextRepeat += RepeatInterval;
        return true;
    }

    void IUIEventReceiver.OnSubmit()
    {
        if (IsSelected) Run(OnSubmitActions);
    }

    private void Apply(string typed, bool backspace)
    {
        var sb = new StringBuilder(inputValue);
        if (backspace && sb.Length > 0)
        {
            int cut = sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) ? 2 : 1;
            sb.Length -= cut;
        }

        foreach (var r in typed.EnumerateRunes())
        {
            if (Rune.IsControl(r)) continue;
            if (CharacterLimit > 0 && sb.Length + r.Utf16SequenceLength > CharacterLimit) break;
            sb.Append(r.ToString());
        }

        Value = sb.ToString();
    }

    private void UpdateLabel()
    {
        if (Label is null) return;
        bool selected = IsSelected;
        if (ReferenceEquals(_shownValue, inputValue) && _shownSelected == selected && ReferenceEquals(_shownDefault, DefaultText)) return;
        _shownValue = inputValue;
        _shownSelected = selected;
        _shownDefault = DefaultText;
        string shown;
        if (inputValue.Length == 0 && !selected) shown = DefaultText;
        else shown = (Type == InputType.Password ? new string('*', inputValue.EnumerateRunes().Count()) : inputValue) + (selected ? Caret : string.Empty);
        Label.Text = shown;
        Label.Color = inputValue.Length == 0 && !selected ? DefaultColor : ActiveColor;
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
