using System.Numerics;

namespace Engine;

/// <summary>What a backend reports at the start of a frame: pointer, buttons, wheel, keys and typed text.</summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public readonly bool[] Buttons = new bool[3];

    /// <summary>Presses seen since the previous frame, whatever the button's state now.</summary>
    /// <remarks>A press released again before the frame leaves <see cref="Buttons"/> up; counting it here keeps the click.</remarks>
    public readonly int[] Presses = new int[3];
    public float Wheel;
    public readonly HashSet<KeyCode> KeysDown = [];
    public readonly System.Text.StringBuilder Typed = new();

    /// <summary>
    /// Every key press and repeat since the previous frame, in order (two taps in one frame are two); where the window
    /// sees typed characters in order with the keys, they are here too (<see cref="KeyPress.Text"/>) as well as in
    /// <see cref="Typed"/>.
    /// </summary>
    public readonly List<KeyPress> KeyPresses = [];

    /// <summary>An input method's composition (pre-edit) text as it stands, empty when none: a state, not an event.</summary>
    public string Composition = string.Empty;

    /// <summary>The input method's caret inside <see cref="Composition"/>, in UTF-16 units.</summary>
    public int CompositionCaret;

    /// <summary>Records a press of the button (and holds it down).</summary>
    public void Press(int button)
    {
        if ((uint)button >= 3) return;
        Presses[button]++;
        Buttons[button] = true;
    }

    /// <summary>Records a release of the button.</summary>
    public void Release(int button)
    {
        if ((uint)button < 3) Buttons[button] = false;
    }

    public void ClearFrameEvents()
    {
        Array.Clear(Presses);
        Wheel = 0;
        Typed.Clear();
        KeyPresses.Clear();
    }
}
