/*
 * Turns engine callbacks into text entries such as "p.Update@1", so a test can compare order and
 * frame number in one list. To collect Awake in a shared list, set Journal while the object is
 * still inactive.
 */
using System.Collections;

namespace Engine.Tests.Core;

/// <summary>Records every life-cycle call into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = [];
    public string Tag = "p";
    /// <summary>
    /// Called after Start is noted; when unset, Start returns null.
    /// </summary>
    public Func<IEnumerator?>? StartBody;

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override IEnumerator? Start()
    {
        Note("Start");
        return StartBody?.Invoke();
    }

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationQuit() => Note("Quit");

    public void Note(string what) => Journal.Add($"{Tag}.{what}@{Time.FrameCount}");
}
