using System.Numerics;
using Engine;

/// <summary>
/// A flickering lightning line from <see cref="start"/> to <see cref="target"/>, rebuilt every frame by recursive
/// midpoint displacement into the object's line renderer.
/// </summary>
public sealed class LineBone : Behaviour
{
    /// <summary>Recursion stops once the displacement falls below this.</summary>
    public float detail = 1;

    /// <summary>Random displacement of the first midpoint; each level uses a tenth of its parent's.</summary>
    public float displacement = 15;

    public Transform? target;

    public Transform? start;

    public float xOffset;

    public float yOffset;

    public float zOffset;

    [NonSerialized]
    public LineRenderer? _lineRender;

    [NonSerialized]
    public List<Vector3> _linePosList = [];

    [NonSerialized]
    private Random _random = Random.Shared;

    /// <summary>Replaces the random source (tests, replays).</summary>
    public void SetRandom(Random random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    protected override void Awake() => _lineRender = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (Time.TimeScale == 0) return;
        _linePosList.Clear();
        var s = Alive(start)?.Position ?? Vector3.Zero;
        var d = Alive(target)?.Position ?? Vector3.Zero;
        Collect(s, d, displacement);
        _linePosList.Add(d);
        if (_lineRender is null || _lineRender.IsDestroyed) return;
        _lineRender.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_linePosList));
    }

    private void Collect(Vector3 s, Vector3 d, float k)
    {
        if (k < detail)
        {
            _linePosList.Add(s);
            return;
        }

        float r1 = _random.NextSingle(), r2 = _random.NextSingle(), r3 = _random.NextSingle();
        var m = (s + d) / 2 + new Vector3(xOffset + (r1 - 0.5f) * k, yOffset + (r2 - 0.5f) * k, zOffset + (r3 - 0.5f) * k);
        Collect(s, m, k / 10);
        Collect(m, d, k / 10);
    }

    private static Transform? Alive(Transform? t) => t is { IsDestroyed: false } ? t : null;
}
