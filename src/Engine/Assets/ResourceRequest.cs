namespace Engine;

/// <summary>An asynchronous asset load (built-in resources, bundle assets); done in the frame after it was asked for.</summary>
public class ResourceRequest : CustomYield
{
    private readonly int _readyFrame;
    private readonly Func<EngineObject?> _load;
    private EngineObject? _asset;
    private bool _loaded;

    internal ResourceRequest(Func<EngineObject?> load)
    {
        _load = load;
        _readyFrame = Time.FrameCount + 1;
    }

    public bool IsDone => Time.FrameCount >= _readyFrame;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset (null when missing); valid once <see cref="IsDone"/>.</summary>
    public EngineObject? Asset
    {
        get
        {
            if (!IsDone) return null;
            if (!_loaded)
            {
                _loaded = true;
                _asset = _load();
            }

            return _asset;
        }
    }

    public override bool KeepWaiting => !IsDone;
}
