namespace Engine.RaylibBackend;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Mirel";

    public bool Resizable { get; init; } = true;

    /// <summary>Open the audio device too (a machine without one carries on silently).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The smallest size the window may be made (0: no limit beyond the system's).</summary>
    public int MinWidth { get; init; }

    public int MinHeight { get; init; }

    /// <summary>
    /// A frame that would draw exactly what the screen already shows is not drawn again (input is still read and
    /// the frame still runs); an unchanged screen is drawn again when the system asks for the window's contents, and after
    /// <see cref="RaylibWindow.MaxUndrawnSecondsWithRequests"/> (<see cref="RaylibWindow.MaxUndrawnSeconds"/> where such requests cannot be heard).
    /// </summary>
    public bool SkipUnchangedFrames { get; init; } = true;

    /// <summary>See each mouse-button event where the native library allows it, not only the polled states.</summary>
    public bool ButtonEvents { get; init; } = true;
}
