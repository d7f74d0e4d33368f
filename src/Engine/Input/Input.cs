using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer, keys and typed text as of this frame. A backend (or a test) writes <see cref="Pending"/>;
/// step 2 of the frame latches it and then runs the <see cref="AddPointerDispatch"/> handlers (UI cameras).
/// </summary>
public static class Input
{
    private static readonly bool[] s_buttons = new bool[3];
    private static readonly bool[] s_prevButtons = new bool[3];
    private static readonly bool[] s_releaseNext = new bool[3];
    private static readonly int[] s_pressesWaiting = new int[3];
    private const int KeySlots = 512;
    private static readonly bool[] s_keys = new bool[KeySlots];
    private static readonly bool[] s_prevKeys = new bool[KeySlots];
    private static int s_keysHeld;
    private static readonly List<Action> s_dispatchers = [];

    /// <summary>The state the next frame will see.</summary>
    public static InputState Pending { get; private set; } = new();

    public static Vector2 MousePosition { get; private set; }

    public static float MouseScrollDelta { get; private set; }

    private static readonly List<KeyPress> s_keyPresses = [];

    /// <summary>
    /// Key presses and repeats since the previous frame, in order, each with the modifiers held then. A key that went
    /// down without a press reported for it (a backend or test that sets only <see cref="InputState.KeysDown"/>)
    /// counts as one press.
    /// </summary>
    public static IReadOnlyList<KeyPress> KeyPresses => s_keyPresses;

    /// <summary>Text typed since the previous frame.</summary>
    public static string InputString { get; private set; } = string.Empty;

    /// <summary>
    /// The text an input method is composing (pinyin before it becomes characters), to show at the caret of the field
    /// being typed in; empty when none. Keys pressed while it is composing go to the input method, not to the game.
    /// </summary>
    public static string CompositionString { get; private set; } = string.Empty;

    /// <summary>The input method's caret inside <see cref="CompositionString"/>, in UTF-16 units.</summary>
    public static int CompositionCaret { get; private set; }

    /// <summary>
    /// Where the caret of the field being typed in is (screen pixels from the top left, just under the caret's foot), set by that
    /// field each frame; the input method opens its candidate list there. Null when no field takes composed text (none
    /// is selected, or a password field is): the window's input method is off then.
    /// </summary>
    public static Vector2? CompositionCursorPos { get; set; }

    public static bool GetMouseButton(int button) => (uint)button < 3 && s_buttons[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_buttons[button] && !s_prevButtons[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !s_buttons[button] && s_prevButtons[button];

    public static bool GetKey(KeyCode key) => Held(s_keys, key);

    public static bool GetKeyDown(KeyCode key) => Held(s_keys, key) && !Held(s_prevKeys, key);

    public static bool GetKeyUp(KeyCode key) => !Held(s_keys, key) && Held(s_prevKeys, key);

    public static bool AnyKey => s_keysHeld > 0 || s_buttons[0] || s_buttons[1] || s_buttons[2];

    private static bool Held(bool[] keys, KeyCode key) => (uint)key < KeySlots && keys[(int)key];

    /// <summary>Adds a handler that runs in step 2 of every frame, after the input is latched.</summary>
    public static void AddPointerDispatch(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!s_dispatchers.Contains(handler)) s_dispatchers.Add(handler);
    }

    public static void RemovePointerDispatch(Action handler) => s_dispatchers.Remove(handler);

    internal static void Dispatch()
    {
        var p = Pending;
        Array.Copy(s_buttons, s_prevButtons, 3);
        // Each recorded press shows as one frame down at least, so a press released again before the frame
        // (or several within one) still clicks; presses that cannot show yet wait for the following frames.
        for (int b = 0; b < 3; b++)
        {
            int presses = p.Presses[b] + s_pressesWaiting[b];
            s_pressesWaiting[b] = 0;
            bool level = p.Buttons[b];
            bool down;
            if (s_releaseNext[b])
            {
                s_releaseNext[b] = false;
                down = false;
                s_pressesWaiting[b] = presses;
            }
            else if (s_prevButtons[b])
            {
                down = level && presses == 0;
                if (!down) s_pressesWaiting[b] = presses;
            }
            else if (presses > 0)
            {
                down = true;
                s_pressesWaiting[b] = presses - 1;
                s_releaseNext[b] = !level || presses > 1;
            }
            else
            {
                down = level;
            }

            s_buttons[b] = down;
        }

        Array.Copy(s_keys, s_prevKeys, KeySlots);
        Array.Clear(s_keys);
        s_keysHeld = 0;
        foreach (var k in p.KeysDown)
        {
            if ((uint)k >= KeySlots) continue;
            s_keys[(int)k] = true;
            s_keysHeld++;
        }
        s_keyPresses.Clear();
        s_keyPresses.AddRange(p.KeyPresses);
        bool control = s_keys[(int)KeyCode.LeftControl] || s_keys[(int)KeyCode.RightControl];
        bool shift = s_keys[(int)KeyCode.LeftShift] || s_keys[(int)KeyCode.RightShift];
        foreach (var k in p.KeysDown)
        {
            if ((uint)k >= KeySlots || s_prevKeys[(int)k] || Reported(k)) continue;
            s_keyPresses.Add(new KeyPress(k, control, shift));
        }

        MousePosition = p.PointerPosition;
        MouseScrollDelta = p.Wheel;
        InputString = p.Typed.Length == 0 ? string.Empty : p.Typed.ToString();
        CompositionString = p.Composition;
        CompositionCaret = Math.Clamp(p.CompositionCaret, 0, p.Composition.Length);
        CompositionCursorPos = null;
        p.ClearFrameEvents();
        for (int i = 0; i < s_dispatchers.Count; i++)
        {
            try { s_dispatchers[i](); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static bool Reported(KeyCode key)
    {
        foreach (var press in s_keyPresses)
        {
            if (press.Key == key && press.Text is null) return true;
        }

        return false;
    }

    internal static void Reset()
    {
        s_keyPresses.Clear();
        Clipboard.Reset();
        Pending = new InputState();
        Array.Clear(s_buttons);
        Array.Clear(s_prevButtons);
        Array.Clear(s_releaseNext);
        Array.Clear(s_pressesWaiting);
        Array.Clear(s_keys);
        Array.Clear(s_prevKeys);
        s_keysHeld = 0;
        s_dispatchers.Clear();
        MousePosition = default;
        MouseScrollDelta = 0;
        InputString = string.Empty;
        CompositionString = string.Empty;
        CompositionCaret = 0;
        CompositionCursorPos = null;
    }
}
