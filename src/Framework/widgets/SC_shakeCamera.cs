/*
 * Jitters a camera's viewport rectangle while a flag is up. Awake stores the rectangle to return
 * to, Play raises the flag, and Update does the rest: it times the shake, picks new offsets at a
 * limited rate and lowers the flag. The stored rectangle goes back on the first Update that finds
 * the flag down.
 */
using Engine;

/// <summary>Shakes a camera's viewport for a fifth of a second on <see cref="Play"/>, then puts it back.</summary>
public sealed class SC_shakeCamera : Behaviour
{
    private static SC_shakeCamera? s_instance;

    static SC_shakeCamera() => ProcessState.RegisterReset(static () => s_instance = null);

    public Camera? Cam;

    public bool IsshakeCamera;

    public float StopTime;

    [NonSerialized]
    private float _shakeTime;

    [NonSerialized]
    private float _fps = 20;

    [NonSerialized]
    private float _frameTime;

    [NonSerialized]
    private float _shakeDelta = 0.005f;

    [NonSerialized]
    private bool _isFinish = true;

    [NonSerialized]
    private Rect re = new(0, 0, 1, 1);

    [NonSerialized]
    private Random _random = Random.Shared;

    /// <summary>The first shaker created.</summary>
    public static SC_shakeCamera? Instance => s_instance;

    /// <summary>Whether the last shake has ended.</summary>
    public bool IsFinish => _isFinish;

    /// <summary>Seconds of the shake (set, never read).</summary>
    public float ShakeTime => _shakeTime;

    /// <summary>Replaces the random source (tests, replays).</summary>
    public void SetRandom(Random random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    public void Play()
    {
        _shakeTime = 15.56f;
        _fps = 20;
        // Starts partway to the 1/20 = 0.05 s step, so the first offset comes early: at 60 frames
        // a second the sum goes 0.047, 0.063 and passes on the second frame.
        _frameTime = 0.03f;
        _shakeDelta = 0.05f;
        IsshakeCamera = true;
    }

    public void Stop() => IsshakeCamera = false;

    protected override void Awake()
    {
        s_instance ??= this;
        Cam ??= GetComponent<Camera>();
        if (Cam is not null) re = Cam.Rect;
    }

    protected override System.Collections.IEnumerator? Start()
    {
        _shakeTime = 10.56f;
        _fps = 20;
        _frameTime = 0.03f;
        _shakeDelta = 0.05f;
        return null;
    }

    protected override void Update()
    {
        if (Cam is not { IsDestroyed: false } cam) return;
        if (!IsshakeCamera)
        {
            // Written on every idle frame, so a viewport set elsewhere after Awake does not last.
            cam.Rect = re;
            return;
        }

        _isFinish = false;
        StopTime += Time.DeltaTime;
        _frameTime += Time.DeltaTime;
        if (_frameTime > 1 / _fps)
        {
            _frameTime = 0;
            // NextSingle lies in [0, 1), so the offset lies in [-0.05, 0.05) of the screen.
            float x = _shakeDelta * (2 * _random.NextSingle() - 1);
            float y = _shakeDelta * (2 * _random.NextSingle() - 1);
            cam.Rect = new Rect(x, y, 1, 1);
        }

        if (StopTime > 0.2f)
        {
            StopTime = 0;
            IsshakeCamera = false;
            _isFinish = true;
        }
    }

    protected override void OnDestroy()
    {
        // Another shaker's end must not clear the slot.
        if (s_instance == this) s_instance = null;
    }
}
