namespace Engine;

/// <summary>
/// Runs the engine on the real clock, in a window when one is given, else paced by sleeping.
/// Closing the window raises application quit.
/// </summary>
public sealed class RealtimeHost
{
    private readonly IWindowBackend? _window;
    private readonly IClock _clock = new SystemClock();

    public RealtimeHost(ApplicationConfig config, IWindowBackend? window)
    {
        ArgumentNullException.ThrowIfNull(config);
        _window = window;
        World = ProcessState.Reset(config, _clock);
    }

    public EngineWorld World { get; }

    /// <summary>The frame rate the host paced the last frame to (see <see cref="QualitySettings.FrameRate"/>).</summary>
    public int FrameRate { get; private set; }

    /// <summary>Opens the window, if any; call before building the first scene.</summary>
    public void Open()
    {
        if (_window is null) return;
        _window.Open();
        World.Renderer = _window;
    }

    /// <summary>Runs frames until quit, the condition, or <paramref name="maxFrames"/> (0 = no limit).</summary>
    /// <param name="screenshotPath">When set, the last frame (or the frame when the condition first holds) is written there.</param>
    public int Run(int maxFrames = 0, Func<bool>? stopWhen = null, string? screenshotPath = null)
    {
        int frames = 0;
        int appliedFps = int.MinValue;
        int appliedVSync = int.MinValue;
        bool shotRequested = false;
        bool lastPaused = false;
        try
        {
            while (true)
            {
                double frameStart = _clock.Now;
                int fps = QualitySettings.FrameRate(_window?.RefreshRate ?? 0);
                FrameRate = fps;
                if (QualitySettings.VSyncCount != appliedVSync)
                {
                    _window?.SetVSyncCount(QualitySettings.VSyncCount);
                    appliedVSync = QualitySettings.VSyncCount;
                }

                if (fps != appliedFps)
                {
                    _window?.SetTargetFrameRate(fps);
                    appliedFps = fps;
                }

                if (_window is not null)
                {
                    _window.PollInput(Input.Pending);
                    if (_window.CloseRequested) Application.Quit();
                    if (_window.IsMinimized != lastPaused)
                    {
                        lastPaused = _window.IsMinimized;
                        Application.SetPaused(lastPaused);
                    }
                }

                bool last = maxFrames > 0 && frames + 1 >= maxFrames;
                bool stop = stopWhen?.Invoke() == true;
                if (screenshotPath is not null && !shotRequested && (last || stop))
                {
                    if (_window is null) Debug.LogError("A screenshot needs a window; run without --headless.");
                    else _window.RequestScreenshot(screenshotPath);
                    shotRequested = true;
                }

                World.RunFrame();
                frames++;
                if (Application.QuitRequested || last || stop) break;
                if (_window is null || !_window.PacesFrames)
                {
                    double wait = 1.0 / fps - (_clock.Now - frameStart);
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }
        }
        finally
        {
            Application.RunQuit();
            _window?.Dispose();
        }

        return Application.ExitCode;
    }
}
