/*
 * Walks the tree under the root each frame, gathers the active panels and widgets, and turns their
 * geometry into quads, texts and batches in a DrawList. Draw calls Collect first, which rebuilds
 * and sorts _panels and each WidgetList, then goes through them back to front. On the way it
 * stores in each widget its draw call and a RaycastOrder, which Raycast later uses to rank hits,
 * so picking reflects the last draw. RootToScreen, ScreenToRoot and PixelScale tie both directions
 * to the same scaling.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Top of a widget UI: maps UI units (origin at the screen centre, y up) to screen pixels with content scaling,
/// and draws its panels in the render step: panels by depth, then widgets by depth, consecutive widgets of one
/// texture batched into one draw call, render queues counting up from 3000.
/// </summary>
public sealed class UIRoot : Drawer
{
    private static readonly List<UIRoot> s_roots = [];
    /// <summary>
    /// List.Sort is not stable, so equal depths fall back to discovery order; without it, panels of
    /// one depth could swap places between frames.
    /// </summary>
    private static readonly Comparison<UIPanel> s_panelOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.DiscoveryIndex.CompareTo(b.DiscoveryIndex);
    private static readonly Comparison<UIWidget> s_widgetOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Discovery.CompareTo(b.Discovery);

    private readonly List<UIPanel> _panels = [];
    /// <summary>
    /// Refilled on each draw and consumed front to back through the nextEffect cursor.
    /// </summary>
    private readonly List<Renderer> _effects = [];
    /// <summary>
    /// One counter for panels and widgets alike, restarted by each Collect; only the relative order
    /// of the numbers matters.
    /// </summary>
    private int _discovery;

    static UIRoot() => ProcessState.RegisterReset(s_roots.Clear);

    public enum Scaling
    {
        /// <summary>One unit is one pixel.</summary>
        Flexible,

        /// <summary>The content keeps its manual size and is scaled to fit the screen.</summary>
        Constrained,
    }

    public Scaling ScalingStyle = Scaling.Constrained;

    public int ManualWidth = 1280;

    public int ManualHeight = 720;

    public bool FitWidth;

    public bool FitHeight = true;

    /// <summary>Active roots, in the order they were enabled.</summary>
    public static IReadOnlyList<UIRoot> List => s_roots;

    /// <summary>Screen pixels per UI unit.</summary>
    public float PixelScale
    {
        get
        {
            // With a 1280 x 720 manual size on a 1024 x 768 screen, sw is 0.8 and sh about 1.07.
            // Fitting both takes 0.8 so that nothing is cut off, fitting height alone takes 1.07,
            // and fitting neither gives 1. The Math.Max calls keep a manual size of 0 from
            // dividing by zero.
            if (ScalingStyle == Scaling.Flexible) return 1f;
            float sh = (float)Screen.Height / Math.Max(1, ManualHeight);
            float sw = (float)Screen.Width / Math.Max(1, ManualWidth);
            if (FitWidth && FitHeight) return Math.Min(sw, sh);
            if (FitWidth) return sw;
            return FitHeight ? sh : 1f;
        }
    }

    /// <summary>Screen height in UI units.</summary>
    public int ActiveHeight => (int)MathF.Round(Screen.Height / PixelScale);

    /// <summary>Screen width in UI units.</summary>
    public int ActiveWidth => (int)MathF.Round(Screen.Width / PixelScale);

    /// <summary>Panels drawn in the last frame, in draw order.</summary>
    public IReadOnlyList<UIPanel> Panels => _panels;

    /// <summary>Draw calls of the last frame over all panels.</summary>
    public int DrawCallCount
    {
        get
        {
            int n = 0;
            // Counts DrawCallsUsed, not the length of the panel's list, because that list is a
            // pool that keeps draw calls from busier frames.
            foreach (var p in _panels) n += p.DrawCallsUsed;
            return n;
        }
    }

    public Vector2 RootToScreen(Vector3 p)
    {
        float s = PixelScale;
        // Y is subtracted because screen y grows downwards. At scale 1 on a 1280 x 720 screen,
        // (100, 50) lands at (740, 310). Z has no influence.
        return new Vector2(Screen.Width * 0.5f + p.X * s, Screen.Height * 0.5f - p.Y * s);
    }

    public Vector3 ScreenToRoot(Vector2 p)
    {
        float s = PixelScale;
        return new Vector3((p.X - Screen.Width * 0.5f) / s, (Screen.Height * 0.5f - p.Y) / s, 0);
    }

    /// <summary>The root above a transform, or null.</summary>
    public static UIRoot? Find(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            if (cur.SceneObject.GetComponent<UIRoot>() is { } r) return r;
        }

        return null;
    }

    /// <summary>The matrix from a transform's local space to this root's space.</summary>
    public Matrix4x4 ToRootMatrix(Transform t)
    {
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv);
        // Vectors are rows here, so the left matrix applies first: local to world, then world to
        // root.
        return t.LocalToWorldMatrix * inv;
    }

    protected override void Awake()
    {
        base.Awake();
        // Guarantees a panel on the root itself, so widgets that have no other panel above them
        // still have one to be collected into.
        if (GetComponent<UIPanel>() is null) SceneObject.AddComponent<UIPanel>();
    }

    protected override void OnEnable()
    {
        if (!s_roots.Contains(this)) s_roots.Add(this);
    }

    protected override void OnDisable() => s_roots.Remove(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_roots.Remove(this);
    }

    /// <summary>Adds this root's frame to a draw list (what the render step does).</summary>
    public void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Draw(list);
    }

    protected override void Draw(DrawList list)
    {
        Collect();
        // 3D renderers under the root (effects) draw among the draw calls by render queue.
        SceneRenderer.CollectUnder(this, _effects);
        // Index of the next undrawn effect, passed by reference through all the calls below so
        // that they share one position in _effects.
        int nextEffect = 0;
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var rootInv);
        float scale = PixelScale;
        int queue = UIDrawCall.FirstRenderQueue;
        int order = 0;
        foreach (var panel in _panels)
        {
            // StartAt and Explicit are treated alike: both move the counter, and later Automatic
            // panels count on from there. If one panel starts at 3100 and uses two draw calls, an
            // Automatic panel after it begins at 3102.
            if (panel.RenderQueue != UIPanel.RenderQueueMode.Automatic) queue = panel.StartingRenderQueue;
            // Returns the whole pool to NextDrawCall, which reuses the entries from the start.
            panel.DrawCallsUsed = 0;
            var clip = ClipRect(panel, rootInv);
            UIDrawCall? batch = null;
            int batchStart = 0;
            foreach (var w in panel.WidgetList)
            {
                var g = w.GetGeometry();
                // Counts across all panels and includes widgets that draw nothing, so an empty
                // widget with a collider still has a place in the picking order.
                w.RaycastOrder = order++;
                // An empty widget leaves the open batch alone, so its neighbours can still share a
                // draw call across it.
                if (g.Quads.Count == 0 && g.Texts.Count == 0)
                {
                    w.DrawCall = null;
                    continue;
                }

                var m = w.Transform.LocalToWorldMatrix * rootInv;
                var tint = w.Color with { A = w.FinalAlpha };
                var (sx, sy, rot) = Decompose(m);
                if (g.Quads.Count > 0)
                {
                    var tex = w.MainTexture;
                    var mat = w.Material;
                    // A batch holds only consecutive quads of one texture and material. Merging
                    // across a different widget in between would change what covers what.
                    if (batch is null || batch.IsText || batch.Texture != tex || batch.Material != mat)
                    {
                        // The old batch has to be closed before batchStart moves and new quads are
                        // added, since AddBatch receives only the start of its range. Text batches
                        // need no closing; their commands are already in the list.
                        if (batch is { IsText: false }) AddBatch(list, batch, batchStart, clip, panel.Name, ref nextEffect);
                        batch = panel.NextDrawCall();
                        batch.Texture = tex;
                        batch.Material = mat;
                        batch.RenderQueue = queue++;
                        batch.DepthStart = w.Depth;
                        batchStart = list.QuadCount;
                    }

                    batch.WidgetCount++;
                    batch.DepthEnd = w.Depth;
                    foreach (var q in g.Quads)
                    {
                        var tl = RootToScreen(Vector3.Transform(new Vector3(q.X0, q.Y1, 0), m));
                        // The size is taken before rotation, which travels separately in rot. A
                        // quad 100 units wide with sx 2 and scale 1.5 becomes 300 pixels wide.
                        var dest = new Rect(tl.X, tl.Y, (q.X1 - q.X0) * sx * scale, (q.Y1 - q.Y0) * sy * scale);
                        list.AddQuad(new DrawQuad(dest, q.Source, q.Color * tint, rot, w.Name));
                        batch.QuadCount++;
                    }

                    w.DrawCall = batch;
                }

                if (g.Texts.Count > 0)
                {
                    // Consecutive texts of one font share a draw call (their glyphs come from one font texture).
                    var font = g.Texts[0].Font;
                    // Only the first text's font decides whether the batch continues. Quads in the
                    // same widget have just made batch a quad batch, so its text then opens a new
                    // draw call.
                    if (batch is not { IsText: true } || batch.Font != font)
                    {
                        if (batch is { IsText: false }) AddBatch(list, batch, batchStart, clip, panel.Name, ref nextEffect);
                        batch = panel.NextDrawCall();
                        batch.IsText = true;
                        batch.Font = font;
                        batch.RenderQueue = queue++;
                        // Text commands enter the list at once, so lower-queue effects must be
                        // drawn when the batch opens; for quads this waits until AddBatch.
                        SceneRenderer.DrawUIRenderers(list, this, _effects, ref nextEffect, batch.RenderQueue);
                        batch.DepthStart = w.Depth;
                    }

                    batch.WidgetCount++;
                    batch.DepthEnd = w.Depth;
                    foreach (var t in g.Texts)
                    {
                        var tl = RootToScreen(Vector3.Transform(new Vector3(t.X, t.Top, 0), m));
                        float size = t.Size * sy * scale;
                        list.Add(new DrawCommand(DrawKind.Text, new Rect(tl.X, tl.Y, t.Width * sx * scale, t.LineHeight * sy * scale), t.Color * tint,
                            Text: t.Text, FontSize: size, Font: t.Font, Rotation: rot, Queue: batch.RenderQueue, Clip: clip, Tag: w.Name));
                    }

                    // For a widget with both quads and text, this replaces the quad draw call set
                    // above.
                    w.DrawCall = batch;
                }

                // Text draw calls carry no material, so a widget with text gets its callback only
                // if it has a material of its own.
                if (w.OnRender is { } onRender && (w.Material ?? w.DrawCall?.Material) is { } material) onRender(material);
            }

            // Closes the panel's last quad batch. Batches never continue into the next panel,
            // whose clip and queue may differ.
            if (batch is { IsText: false }) AddBatch(list, batch, batchStart, clip, panel.Name, ref nextEffect);
        }

        // Draws the effects still left after the last draw call, including when no panel drew
        // anything.
        SceneRenderer.DrawUIRenderers(list, this, _effects, ref nextEffect, int.MaxValue);
    }

    // Effects of lower queues draw first, then the batch.
    private void AddBatch(DrawList list, UIDrawCall batch, int batchStart, Rect clip, string panel, ref int nextEffect)
    {
        SceneRenderer.DrawUIRenderers(list, this, _effects, ref nextEffect, batch.RenderQueue);
        list.AddBatch(batch.Texture, batchStart, batch.RenderQueue, clip, panel, batch.Material);
    }

    /// <summary>The object with an enabled collider under a screen point that is drawn in front, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint, out int order)
    {
        order = -1;
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var rootInv);
        var rootPoint = ScreenToRoot(screenPoint);
        SceneObject? best = null;
        (int Panel, int Depth, int Order) bestKey = (int.MinValue, int.MinValue, int.MinValue);
        RaycastIn(Transform, rootPoint, rootInv, ref best, ref bestKey);
        if (best is not null) order = bestKey.Order;
        return best;
    }

    private void RaycastIn(Transform t, Vector3 rootPoint, Matrix4x4 rootInv, ref SceneObject? best, ref (int, int, int) bestKey)
    {
        var so = t.SceneObject;
        // Skips the whole subtree, as nothing below an inactive object can be active in the
        // hierarchy.
        if (!so.ActiveInHierarchy) return;
        if (so.GetComponent<UICollider>() is { IsActiveAndEnabled: true } col)
        {
            var (x, y, w, h) = col.LocalBox;
            // A matrix that cannot be inverted, such as one with zero scale, makes the collider
            // unhittable instead of giving a meaningless local point.
            if (w > 0 && h > 0 && Matrix4x4.Invert(t.LocalToWorldMatrix * rootInv, out var inv))
            {
                var local = Vector3.Transform(rootPoint, inv);
                if (local.X >= x && local.X <= x + w && local.Y >= y && local.Y <= y + h)
                {
                    var panel = UIPanel.Find(t);
                    if (panel is null || panel.IsVisible(rootPoint, rootInv))
                    {
                        var widget = so.GetComponent<UIWidget>();
                        // Compared left to right: panel depth, then widget depth, then draw order.
                        // A hit with (1, 0, 2) beats (0, 50, 9). A collider without a widget uses
                        // its own depth and -1, so it loses to a drawn widget at equal depths.
                        var key = (panel?.Depth ?? 0, widget?.Depth ?? col.Depth, widget?.RaycastOrder ?? -1);
                        if (key.CompareTo(bestKey) > 0)
                        {
                            bestKey = key;
                            best = so;
                        }
                    }
                }
            }
        }

        // Children are tested even when the parent was missed, since they may reach outside its
        // box.
        for (int i = 0; i < t.ChildCount; i++) RaycastIn(t.GetChild(i), rootPoint, rootInv, ref best, ref bestKey);
    }

    private void Collect()
    {
        // Clears the previous frame's panels before they are forgotten, so one that has left the
        // tree does not keep its old widgets.
        foreach (var p in _panels) p.WidgetList.Clear();
        _panels.Clear();
        _discovery = 0;
        var own = GetComponent<UIPanel>();
        Walk(Transform, own);
        _panels.Sort(s_panelOrder);
        foreach (var p in _panels) p.WidgetList.Sort(s_widgetOrder);
    }

    private void Walk(Transform t, UIPanel? panel)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        // A disabled panel is passed over, and the widgets below it go to the enclosing panel.
        if (so.GetComponent<UIPanel>() is { IsActiveAndEnabled: true } p)
        {
            panel = p;
            p.DiscoveryIndex = _discovery++;
            p.WidgetList.Clear();
            _panels.Add(p);
        }

        // Comes after the panel check so that a widget on the panel's own object belongs to that
        // panel.
        if (panel is not null && so.GetComponent<UIWidget>() is { IsActiveAndEnabled: true } w)
        {
            w.Discovery = _discovery++;
            panel.WidgetList.Add(w);
        }

        // Parents are numbered before children and siblings in child order, so at equal depth the
        // later one is drawn on top.
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), panel);
    }

    private Rect ClipRect(UIPanel panel, Matrix4x4 rootInv)
    {
        Rect clip = default;
        bool any = false;
        for (var p = panel; p is not null; p = p.Transform.Parent is { } parent ? UIPanel.Find(parent) : null)
        {
            if (!p.HasClipping) continue;
            var m = p.Transform.LocalToWorldMatrix * rootInv;
            var (x, y, w, h) = p.FinalClipRegion;
            var a = RootToScreen(Vector3.Transform(new Vector3(x, y + h, 0), m));
            var b = RootToScreen(Vector3.Transform(new Vector3(x + w, y, 0), m));
            // Min and Abs keep the size non-negative when a mirrored transform swaps the two
            // corners.
            var r = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            clip = any ? Intersect(clip, r) : r;
            any = true;
        }

        // A clip that covers nothing still clips (everything away), so keep a tiny non-empty rectangle.
        if (any && clip.Width <= 0) clip = new Rect(clip.X, clip.Y, 0.001f, 0.001f);
        return clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Spans 0 to 100 and 60 to 200 give x 60, width 40. Disjoint spans would give a negative
        // width, which is raised to 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Scale along x and y and the screen rotation (degrees, clockwise) of a root-space matrix.</summary>
    private static (float Sx, float Sy, float Rotation) Decompose(in Matrix4x4 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        // Negated because a counter-clockwise turn with y up is measured clockwise on the screen:
        // 30 becomes -30. Rounding noise is snapped to exactly 0.
        return (sx, sy, MathF.Abs(angle) < 1e-4f ? 0 : -angle);
    }
}
