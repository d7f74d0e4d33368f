namespace Engine;

/// <summary>
/// Runs the engine without a window or audio device on a manual clock. Each <see cref="Step()"/> advances
/// the clock by <see cref="ManualClock.Step"/> and runs one frame; the frame's draw list stays readable.
/// Creating a host resets process state (<see cref="ProcessState.Reset"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempRoot;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        var config = options.Application;
        var paths = config.Paths;
        if (paths.PersistentDataPath is null || paths.TemporaryCachePath is null)
        {
            _tempRoot = Path.Combine(Path.GetTempPath(), "mirel-host-" + Guid.NewGuid().ToString("N"));
            paths = paths with
            {
                PersistentDataPath = paths.PersistentDataPath ?? Path.Combine(_tempRoot, "persistent"),
                TemporaryCachePath = paths.TemporaryCachePath ?? Path.Combine(_tempRoot, "cache"),
            };
            config = config with { Paths = paths };
        }

        Clock = new ManualClock { Step = options.StepSeconds };
        World = ProcessState.Reset(config, Clock);
    }

    public ManualClock Clock { get; }

    public EngineWorld World { get; }

    /// <summary>What the last frame drew.</summary>
    public DrawList DrawList => World.DrawList;

    /// <summary>Input the next frame will see (pointer, buttons, keys, typed text).</summary>
    public InputState Input => Engine.Input.Pending;

    public int FrameCount => Time.FrameCount;

    public void Step()
    {
        Clock.Advance(Clock.Step);
        World.RunFrame();
        if (Application.QuitRequested) Application.RunQuit();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (checked before each frame) or <paramref name="maxFrames"/> have run.</summary>
    /// <returns>Whether the condition held.</returns>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }

        return condition();
    }

    /// <summary>Moves the pointer (and optionally a button) for the next frame.</summary>
    public void SetPointer(float x, float y, bool? button0 = null)
    {
        Input.PointerPosition = new System.Numerics.Vector2(x, y);
        if (button0 is { } b) Input.Buttons[0] = b;
    }

    /// <summary>Presses and releases the left button at a point over two frames.</summary>
    public void Click(float x, float y)
    {
        SetPointer(x, y, true);
        Step();
        SetPointer(x, y, false);
        Step();
    }

    /// <summary>Presses and releases the left button at a point within one frame (a fast tap).</summary>
    public void Tap(float x, float y)
    {
        Input.PointerPosition = new System.Numerics.Vector2(x, y);
        Input.Press(0);
        Input.Release(0);
        Step();
    }

    public void Dispose()
    {
        if (!Application.IsQuitting) Application.RunQuit();
        if (_tempRoot is null) return;
        try
        {
            if (Directory.Exists(_tempRoot)) Directory.Delete(_tempRoot, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
