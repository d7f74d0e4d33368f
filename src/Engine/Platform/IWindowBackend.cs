namespace Engine;

/// <summary>The seam to a real window: opens it, reports input and closing, draws frames, takes screenshots.</summary>
public interface IWindowBackend : IRenderBackend, IDisposable
{
    /// <summary>Opens the window (and the audio device when there is one); fills the graphics device facts.</summary>
    void Open();

    bool CloseRequested { get; }

    bool IsMinimized { get; }

    /// <summary>Whether presenting a frame already waits for the target frame rate.</summary>
    bool PacesFrames { get; }

    int Width { get; }

    int Height { get; }

    void PollInput(InputState state);

    /// <summary>Writes the next rendered frame to a PNG file.</summary>
    void RequestScreenshot(string path);

    /// <summary>Applies a new target frame rate.</summary>
    void SetTargetFrameRate(int fps);

    /// <summary>The display's refresh rate in hertz; 0 when unknown.</summary>
    int RefreshRate => 0;

    /// <summary>Applies a new vertical sync count (0 off).</summary>
    void SetVSyncCount(int count)
    {
    }
}
