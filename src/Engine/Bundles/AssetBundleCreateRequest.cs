namespace Engine;

/// <summary>
/// Opening a bundle from bytes in the background: the archive is read on a worker thread and the bundle
/// is made on the main thread, in the first frame after the one that asked, once the read is over.
/// </summary>
public sealed class AssetBundleCreateRequest : CustomYield
{
    private readonly int _startFrame;
    private readonly Task _work;
    private volatile AssetBundle.Parsed? _parsed;
    private volatile string _error = string.Empty;
    private AssetBundle? _bundle;
    private bool _opened;

    internal AssetBundleCreateRequest(byte[] binary)
    {
        _startFrame = Time.FrameCount;
        _work = Task.Run(() =>
        {
            _parsed = AssetBundle.Parse(binary, out var error);
            _error = error;
        });
    }

    /// <summary>True from the first later frame in which the archive has been read.</summary>
    public bool IsDone => _work.IsCompleted && Time.FrameCount > _startFrame;

    public float Progress => IsDone ? 1f : _work.IsCompleted ? 0.9f : 0f;

    /// <summary>The bundle; null until done, and when the bytes were not a bundle (logged once).</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            if (!IsDone) return null;
            if (!_opened)
            {
                _opened = true;
                _bundle = _parsed is null ? AssetBundle.Fail(_work.Exception?.GetBaseException().Message ?? _error) : AssetBundle.Open(_parsed);
                _parsed = null;
            }

            return _bundle;
        }
    }

    public override bool KeepWaiting => !IsDone;
}
