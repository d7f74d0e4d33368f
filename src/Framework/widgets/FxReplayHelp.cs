/*
 * Init collects the effect animations and trails below the object a single time, and each enable
 * then resets the former and clears the latter.
 */
using Engine;

/// <summary>Resets an effect each time it is enabled so that it plays again: its effect animations and trails.</summary>
public sealed class FxReplayHelp : Behaviour
{
    [NonSerialized]
    private EffectAnimation[] _animations = [];

    [NonSerialized]
    private TrailRenderer[] _trails = [];

    [NonSerialized]
    public bool isInit;

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        Init();
        foreach (var a in _animations)
        {
            // The arrays date from the first Init, so a child destroyed since then has to be
            // skipped.
            if (!a.IsDestroyed) a.ResetReplayStage();
        }

        foreach (var t in _trails)
        {
            if (!t.IsDestroyed) t.Clear();
        }
    }

    private void Init()
    {
        // Awake and OnEnable both call Init; the flag keeps the search and PrepareReplay to one
        // run.
        if (isInit) return;
        isInit = true;
        _animations = GetComponentsInChildren<EffectAnimation>(includeInactive: true);
        foreach (var a in _animations) a.PrepareReplay();
        _trails = GetComponentsInChildren<TrailRenderer>(includeInactive: true);
    }
}
