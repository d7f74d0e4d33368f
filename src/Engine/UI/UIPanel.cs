using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws the widgets below it (down to the next panel) ordered by depth; panels themselves are ordered by
/// <see cref="Depth"/>. Has its own alpha and an optional clip region (scroll views).
/// </summary>
public sealed class UIPanel : Behaviour
{
    [SerializeField] private int depth;
    [SerializeField] private float alpha = 1f;

    public enum Clipping
    {
        None,
        SoftClip,
        ConstrainButDontClip,
    }

    public enum RenderQueueMode
    {
        Automatic,
        StartAt,
        Explicit,
    }

    public int Depth
    {
        get => depth;
        set => depth = value;
    }

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Alpha with every parent panel's.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = alpha;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UIPanel>() is { } p) a *= p.alpha;
            }

            return a;
        }
    }

    public Clipping ClippingMode;

    /// <summary>Clip centre (x, y) and size (z, w) in the panel's local units.</summary>
    public Vector4 BaseClipRegion;

    /// <summary>Shifts the clip region; scroll views move the panel and shift the clip back.</summary>
    public Vector2 ClipOffset;

    public RenderQueueMode RenderQueue;

    /// <summary>First render queue for <see cref="RenderQueueMode.StartAt"/> and <see cref="RenderQueueMode.Explicit"/>.</summary>
    public int StartingRenderQueue = UIDrawCall.FirstRenderQueue;

    /// <summary>Draw calls of the last frame.</summary>
    public IReadOnlyList<UIDrawCall> DrawCalls => DrawCallList;

    /// <summary>Widgets drawn in the last frame, in draw order.</summary>
    public IReadOnlyList<UIWidget> Widgets => WidgetList;

    internal readonly List<UIDrawCall> DrawCallList = [];
    internal readonly List<UIWidget> WidgetList = [];
    internal int DrawCallsUsed;
    internal int DiscoveryIndex;

    public bool HasClipping => ClippingMode == Clipping.SoftClip && BaseClipRegion.Z > 0 && BaseClipRegion.W > 0;

    /// <summary>The clip region in local units: x, y (bottom-left), width, height.</summary>
    public (float X, float Y, float Width, float Height) FinalClipRegion =>
        (BaseClipRegion.X + ClipOffset.X - BaseClipRegion.Z / 2, BaseClipRegion.Y + ClipOffset.Y - BaseClipRegion.W / 2, BaseClipRegion.Z, BaseClipRegion.W);

    /// <summary>The panel on <paramref name="t"/> or its nearest ancestor.</summary>
    public static UIPanel? Find(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            if (cur.SceneObject.GetComponent<UIPanel>() is { } p) return p;
        }

        return null;
    }

    /// <summary>Whether a point in root space lies inside this panel's clip region (and its parents').</summary>
    public bool IsVisible(Vector3 rootPoint, Matrix4x4 rootInverse)
    {
        for (var p = this; p is not null; p = p.Transform.Parent is { } parent ? Find(parent) : null)
        {
            if (!p.HasClipping) continue;
            Matrix4x4.Invert(p.Transform.LocalToWorldMatrix * rootInverse, out var inv);
            var local = Vector3.Transform(rootPoint, inv);
            var (x, y, w, h) = p.FinalClipRegion;
            if (local.X < x || local.X > x + w || local.Y < y || local.Y > y + h) return false;
        }

        return true;
    }

    internal UIDrawCall NextDrawCall()
    {
        if (DrawCallsUsed == DrawCallList.Count) DrawCallList.Add(new UIDrawCall { Panel = this });
        var dc = DrawCallList[DrawCallsUsed++];
        dc.WidgetCount = 0;
        dc.QuadCount = 0;
        dc.Texture = null;
        dc.Material = null;
        dc.IsText = false;
        dc.Font = null;
        return dc;
    }
}
