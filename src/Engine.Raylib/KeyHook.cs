using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Sees every key press and repeat the window receives, with the modifiers held at that moment, even when a press,
/// its release and the modifier's release are all handled by one poll (synthetic input, a fast typist).
/// </summary>
/// <remarks>
/// raylib keeps presses in a short queue without modifiers and repeats only as a per-poll flag. The key callback is
/// chained in front of raylib's the same way as <see cref="MouseButtonHook"/>'s; where that is not possible the window
/// reads raylib's queue and the modifier states of the poll instead.
/// </remarks>
internal static unsafe class KeyHook
{
    private const string Setter = "glfwSetKeyCallback";
    private const string CharSetter = "glfwSetCharCallback";
    private const int ModShift = 1, ModControl = 2;

    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>> s_setter;
    private static bool s_looked;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_previous;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>> s_charSetter;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> s_previousChar;
    // Key events (Char 0) and typed characters (Key 0), in the order the window received them.
    private static readonly List<(KeyboardKey Key, int Mods, bool Repeat, uint Char)> s_events = [];

    // Keys pressed while an input method was composing: they went to it, and are not the game's until released.
    private static readonly HashSet<KeyboardKey> s_forInputMethod = [];

    /// <summary>Whether the key went down while an input method was composing (so it edits the composition, not a field).</summary>
    public static bool HeldForInputMethod(KeyboardKey key) => s_forInputMethod.Contains(key);

    /// <summary>Whether typed characters come through the hook too, in order with the keys.</summary>
    public static bool CharsActive { get; private set; }

    public static bool Active { get; private set; }

    public static void Install()
    {
        Active = false;
        CharsActive = false;
        s_events.Clear();
        s_forInputMethod.Clear();
        if (!s_looked)
        {
            s_looked = true;
            try
            {
                s_setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)RaylibSymbols.Find(Setter);
                s_charSetter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)RaylibSymbols.Find(CharSetter);
            }
            catch (Exception e)
            {
                Debug.LogWarning("Key events are not available: " + e.Message);
                s_setter = null;
                s_charSetter = null;
            }
        }

        if (s_setter == null) return;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        s_previous = s_setter(window, &OnKey);
        Active = s_previous != null;
        if (!Active)
        {
            s_setter(window, null);
            return;
        }

        if (s_charSetter == null) return;
        s_previousChar = s_charSetter(window, &OnChar);
        CharsActive = s_previousChar != null;
        if (!CharsActive) s_charSetter(window, null);
    }

    public static void Uninstall() => Active = CharsActive = false;

    /// <summary>Moves the presses seen since the last call to <paramref name="into"/>, in order.</summary>
    public static void Take(List<KeyPress> into, IReadOnlyDictionary<KeyboardKey, KeyCode> codes)
    {
        foreach (var (key, mods, repeat, ch) in s_events)
        {
            if (ch != 0) into.Add(new KeyPress(KeyCode.None, Text: char.ConvertFromUtf32((int)ch)));
            else if (codes.TryGetValue(key, out var code)) into.Add(new KeyPress(code, (mods & ModControl) != 0, (mods & ModShift) != 0, repeat));
        }

        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        s_previous(window, key, scancode, action, mods);
        var k = (KeyboardKey)key;
        if (action == 0)
        {
            s_forInputMethod.Remove(k);
            return;
        }

        // The windowing layer reports every key, also those the input method takes while composing (BackSpace erasing
        // a pinyin letter, Return or Space committing): those do not edit the field.
        if ((action == 1 && XInputMethod.Composing) || s_forInputMethod.Contains(k))
        {
            s_forInputMethod.Add(k);
            return;
        }

        // 1 press, 2 repeat; a flood of repeats while nothing reads them is capped.
        if (s_events.Count < 256) s_events.Add((k, mods, action == 2, 0));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        s_previousChar(window, codepoint);
        bool valid = codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF);
        if (valid && s_events.Count < 256) s_events.Add((0, 0, false, codepoint));
    }
}
