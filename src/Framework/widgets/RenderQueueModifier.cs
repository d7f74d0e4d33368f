/*
 * Gathers the renderers below its object once, in Start, then on each fixed step works out a queue
 * from the target widget's draw call and writes it to their instance materials.
 */
using System.Collections;
using Engine;
using Engine.UI;

/// <summary>Keeps the renderers of a 3D effect just in front of (or behind) a widget's draw call.</summary>
public sealed class RenderQueueModifier : Behaviour
{
    public enum RenderType
    {
        FRONT = 0,
        BACK = 1,
    }

    public UIWidget? m_target;

    public RenderType m_type = RenderType.FRONT;

    [NonSerialized]
    private Renderer[] _renderers = [];

    [NonSerialized]
    private int _lastQueue = int.MinValue;

    protected override IEnumerator? Start()
    {
        _renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        return null;
    }

    protected override void FixedUpdate()
    {
        if (m_target is not { IsDestroyed: false } w || w.DrawCall is not { } dc) return;
        // With a draw call at queue 3000, FRONT gives 3001 and BACK gives 2900.
        int q = m_type == RenderType.FRONT ? dc.RenderQueue + 1 : dc.RenderQueue - 100;
        // Materials are written only when the number moves.
        if (q == _lastQueue) return;
        _lastQueue = q;
        foreach (var r in _renderers)
        {
            if (!r.IsDestroyed && r.InstanceMaterial is { } m) m.RenderQueue = q;
        }
    }
}
