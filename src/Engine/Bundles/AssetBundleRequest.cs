namespace Engine;

/// <summary>Taking an asset from a bundle asynchronously; done in the frame after the request.</summary>
public sealed class AssetBundleRequest : CustomYield
{
    private readonly AssetBundle _bundle;
    private readonly string _name;
    private readonly Type? _type;
    private readonly int _readyFrame;
    private EngineObject? _asset;
    private bool _taken;

    internal AssetBundleRequest(AssetBundle bundle, string name, Type? type)
    {
        _bundle = bundle;
        _name = name;
        _type = type;
        _readyFrame = Time.FrameCount + 1;
    }

    public bool IsDone => Time.FrameCount >= _readyFrame;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The asset (null when missing); valid once <see cref="IsDone"/>.</summary>
    public EngineObject? Asset
    {
        get
        {
            if (!IsDone) return null;
            if (!_taken)
            {
                _taken = true;
                _asset = _bundle.LoadAsset(_name, _type);
            }

            return _asset;
        }
    }

    public override bool KeepWaiting => !IsDone;
}
