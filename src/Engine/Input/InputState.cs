using System.Numerics;

namespace Engine;

/// <summary>What a backend reports at the start of a frame: pointer, buttons, wheel, keys and typed text.</summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public readonly bool[] Buttons = new bool[3];
    public float Wheel;
    public readonly HashSet<KeyCode> KeysDown = [];
    public readonly System.Text.StringBuilder Typed = new();

    public void ClearFrameEvents()
    {
        Wheel = 0;
        Typed.Clear();
    }
}
