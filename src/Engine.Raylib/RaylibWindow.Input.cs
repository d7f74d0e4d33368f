using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

// Input between frames. raylib keeps only each button's state as of its last poll, so a click pressed and
// released between two polls would vanish; the window therefore polls about every millisecond while it
// waits for the next frame and keeps the presses, wheel turns, keys and text it sees until the frame reads
// them. Where the window can see each button event (see MouseButtonHook), even a press and release
// handled by one poll count as a click.
public sealed partial class RaylibWindow
{
    private static readonly Dictionary<KeyboardKey, KeyCode> s_keyCodes = KeyMap.Pairs.ToDictionary(p => p.Key, p => p.Code);

    private int _targetFps;
    private long _nextFrameDue;
    private readonly bool[] _sampledDown = new bool[3];
    private readonly int[] _pressesSeen = new int[3];
    private Vector2? _pressedAt;
    private float _wheelSeen;
    private bool _wheelUnread;
    private readonly StringBuilder _typedSeen = new();
    private readonly HashSet<KeyCode> _keysPressedSeen = [];
    private readonly List<KeyPress> _keyPressesSeen = [];

    // Keys whose repeats (while held) are read from raylib's per-poll flag when the key callback is not chained.
    private static readonly KeyboardKey[] s_repeatKeys =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Home, KeyboardKey.End];

    /// <summary>Whether every button press is seen as an event (otherwise presses are read from polled states).</summary>
    public bool SeesEveryPress => MouseButtonHook.Active;

    /// <summary>Polls made while waiting for frames, since the window opened.</summary>
    public long InputPolls { get; private set; }

    public void PollInput(InputState state)
    {
        if (!_open) return;
        EnsureOwnThread();
        SampleInput();
        KeepMinimumSize();
        if (Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int b = 0; b < 3; b++)
        {
            state.Buttons[b] = _sampledDown[b];
            state.Presses[b] += _pressesSeen[b];
        }

        // A click already released is hit-tested where it was pressed.
        bool anyHeld = _sampledDown[0] || _sampledDown[1] || _sampledDown[2];
        state.PointerPosition = _pressedAt is { } at && !anyHeld ? at : Raylib.GetMousePosition();
        state.Wheel += _wheelSeen;
        state.KeysDown.Clear();
        foreach (var (key, code) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyDown(key) && !KeyHook.HeldForInputMethod(key)) state.KeysDown.Add(code);
        }

        // A key tapped between frames is down for this frame.
        state.KeysDown.UnionWith(_keysPressedSeen);
        state.KeyPresses.AddRange(_keyPressesSeen);
        state.Typed.Append(_typedSeen);
        state.Composition = XInputMethod.Composition;
        state.CompositionCaret = XInputMethod.CompositionCaret;
        ClearSeen();
        // The caret of the field being typed in, as the last frame left it: the input method's list opens there. With
        // no such field the input method is off.
        if (Input.CompositionCursorPos is { } spot) XInputMethod.SetSpot((int)MathF.Round(spot.X), (int)MathF.Round(spot.Y));
        XInputMethod.SetActive(Input.CompositionCursorPos is not null, Raylib.IsWindowFocused());
    }

    // The size limit is a hint to the window manager; without one (or when it is ignored) a window made smaller is
    // given its minimum back here.
    private void KeepMinimumSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0 || Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen()) return;
        if (w >= _options.MinWidth && h >= _options.MinHeight) return;
        Raylib.SetWindowSize(Math.Max(w, _options.MinWidth), Math.Max(h, _options.MinHeight));
    }

    private void ResetInputSampling()
    {
        _nextFrameDue = 0;
        _wheelUnread = false;
        Array.Clear(_sampledDown);
        ClearSeen();
    }

    private void ClearSeen()
    {
        Array.Clear(_pressesSeen);
        _pressedAt = null;
        _wheelSeen = 0;
        _typedSeen.Clear();
        _keysPressedSeen.Clear();
        _keyPressesSeen.Clear();
    }

    /// <summary>Reads what the last poll saw; every poll must be followed by this, as the next one forgets it.</summary>
    private void SampleInput()
    {
        XInputMethod.Poll();
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (MouseButtonHook.Active)
            {
                int n = MouseButtonHook.TakePresses(b);
                if (n > 0)
                {
                    _pressesSeen[b] += n;
                    _pressedAt = MouseButtonHook.LastPressAt;
                }
            }
            else if (down && !_sampledDown[b])
            {
                _pressesSeen[b]++;
                _pressedAt = Raylib.GetMousePosition();
            }

            _sampledDown[b] = down;
        }

        // The wheel reads as the last poll's movement until the next poll: taken once per poll.
        if (_wheelUnread) _wheelSeen += Raylib.GetMouseWheelMove();
        _wheelUnread = false;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typedSeen.Append(char.ConvertFromUtf32(c));
        }

        if (KeyHook.Active)
        {
            int from = _keyPressesSeen.Count;
            KeyHook.Take(_keyPressesSeen, s_keyCodes);
            for (int i = from; i < _keyPressesSeen.Count; i++)
            {
                if (_keyPressesSeen[i].Text is null) _keysPressedSeen.Add(_keyPressesSeen[i].Key);
            }

            while (Raylib.GetKeyPressed() != 0) { }
            return;
        }

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!s_keyCodes.TryGetValue((KeyboardKey)k, out var code)) continue;
            _keysPressedSeen.Add(code);
            _keyPressesSeen.Add(new KeyPress(code, control, shift));
        }

        foreach (var key in s_repeatKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key)) _keyPressesSeen.Add(new KeyPress(s_keyCodes[key], control, shift, Repeat: true));
        }
    }

    /// <summary>Milliseconds between input polls while the last frame was left undrawn (nothing moved).</summary>
    public const int IdlePollMilliseconds = 4;

    private bool _lastFrameUndrawn;

    /// <summary>Waits out the rest of the frame at the target rate, polling input about every millisecond.</summary>
    private void WaitForNextFrame()
    {
        if (_targetFps <= 0) return;
        long period = Stopwatch.Frequency / _targetFps;
        long now = Stopwatch.GetTimestamp();
        // More than a frame behind (a slow frame, a pause): the cadence starts again from now.
        if (_nextFrameDue == 0 || now - _nextFrameDue > period) _nextFrameDue = now;
        _nextFrameDue += period;
        // While the screen stands still the polls come a few milliseconds apart, where the button callback keeps
        // every press (keys are queued by raylib either way); with polled button states only, a quick click is
        // seen only by a poll while it is held, so they stay a millisecond apart. The last millisecond is slept
        // too rather than spun, at most that much late.
        long ms = Stopwatch.Frequency / 1000;
        int pollMs = _lastFrameUndrawn && MouseButtonHook.Active ? IdlePollMilliseconds : 1;
        while (true)
        {
            long left = _nextFrameDue - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            Thread.Sleep(left > pollMs * ms ? pollMs : 1);
            Raylib.PollInputEvents();
            _wheelUnread = true;
            InputPolls++;
            SampleInput();
        }
    }
}
