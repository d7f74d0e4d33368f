using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// The 3D part of the render step: every enabled camera, those with a target texture first, then by depth, adds
/// a pass to the frame's draw list with the renderers and world-space canvases of its layers, and after it the
/// screen-space canvases that name it as their camera.
/// </summary>
internal static class SceneRenderer
{
    private static readonly List<Renderer> s_renderers = [];
    private static readonly RenderContext s_context = new();
    private static Camera[] s_order = new Camera[4];

    static SceneRenderer() => ProcessState.RegisterReset(s_renderers.Clear);

    public static void Register(Renderer r) => s_renderers.Add(r);

    public static void Render(DrawList list, List<Drawer> drawers)
    {
        DropDestroyed();
        // Renderers under a widget UI root draw among its draw calls (3D effects ordered with widgets by queue).
        for (int i = 0; i < s_renderers.Count; i++)
        {
            var r = s_renderers[i];
            r.UIOwner = r.IsVisible && UIRoot.List.Count > 0 ? UIRoot.Find(r.Transform) : null;
        }

        var cameras = Camera.AllCameras;
        if (cameras.Count == 0) return;
        if (s_order.Length < cameras.Count) s_order = new Camera[cameras.Count * 2];
        int n = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled) s_order[n++] = cameras[i];
        }

        // Insertion sort: stable, no allocation, already in order most frames.
        for (int i = 1; i < n; i++)
        {
            var c = s_order[i];
            int j = i - 1;
            while (j >= 0 && Later(s_order[j], c))
            {
                s_order[j + 1] = s_order[j];
                j--;
            }

            s_order[j + 1] = c;
        }

        for (int i = 0; i < n; i++)
        {
            var cam = s_order[i];
            s_order[i] = null!;
            try
            {
                RenderCamera(cam, list, drawers);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private static bool Later(Camera a, Camera b)
    {
        bool at = a.TargetTexture is not null, bt = b.TargetTexture is not null;
        if (at != bt) return bt; // off-screen targets first
        return a.Depth > b.Depth;
    }

    private static void RenderCamera(Camera cam, DrawList list, List<Drawer> drawers)
    {
        var rot = cam.Transform.Rotation;
        var ctx = s_context;
        ctx.List = list;
        ctx.CameraPosition = cam.Transform.Position;
        ctx.Right = Vector3.Transform(Vector3.UnitX, rot);
        ctx.Up = Vector3.Transform(Vector3.UnitY, rot);
        ctx.Forward = Vector3.Transform(Vector3.UnitZ, rot);
        ctx.Sequence = 0;
        var view = cam.ViewMatrix;
        var projection = cam.ProjectionMatrix;
        ctx.SetFrustum(view * projection);
        ctx.Culling = true;
        list.BeginPass(new CameraPass(view, projection, cam.PixelRect, cam.ClearFlags, cam.BackgroundColor ?? list.Background,
            cam.TargetTexture, ctx.CameraPosition, cam.Depth, 0, 0, cam.SceneObject.Name));
        int mask = cam.CullingMask;
        for (int i = 0; i < s_renderers.Count; i++)
        {
            var r = s_renderers[i];
            if (!r.IsVisible || r.UIOwner is not null || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r.TryGetCullBounds(out var box) && !ctx.IsVisible(box)) continue;
            r.Collect(ctx);
        }

        for (int i = 0; i < drawers.Count; i++)
        {
            if (drawers[i] is Canvas { RenderMode: RenderMode.WorldSpace, IsActiveAndEnabled: true } canvas && canvas.IsRootCanvas
                && (mask & (1 << canvas.SceneObject.Layer)) != 0)
            {
                canvas.CollectWorld(ctx);
            }
        }

        list.EndPass();
        ctx.Culling = false;
        if (cam.TargetTexture is not null) return;
        for (int i = 0; i < drawers.Count; i++)
        {
            if (drawers[i] is Canvas { RenderMode: RenderMode.ScreenSpaceCamera, IsActiveAndEnabled: true } canvas && canvas.IsRootCanvas
                && ReferenceEquals(canvas.WorldCamera, cam) && (mask & (1 << canvas.SceneObject.Layer)) != 0)
            {
                canvas.DrawScreen(list);
            }
        }
    }

    /// <summary>The visible renderers under a widget UI root this frame, in render-queue order (stable).</summary>
    public static void CollectUnder(UIRoot root, List<Renderer> into)
    {
        into.Clear();
        for (int i = 0; i < s_renderers.Count; i++)
        {
            var r = s_renderers[i];
            if (!ReferenceEquals(r.UIOwner, root) || !r.IsVisible) continue;
            int j = into.Count;
            into.Add(r);
            while (j > 0 && into[j - 1].SortQueue > r.SortQueue)
            {
                into[j] = into[j - 1];
                j--;
            }

            into[j] = r;
        }
    }

    /// <summary>
    /// Draws renderers of a widget UI root, from <paramref name="next"/> on while their queue is below
    /// <paramref name="belowQueue"/>, in one pass whose projection is the root's own mapping of units to pixels;
    /// depth is cleared first, so the 3D scene does not hide them.
    /// </summary>
    public static void DrawUIRenderers(DrawList list, UIRoot root, List<Renderer> renderers, ref int next, int belowQueue)
    {
        if (next >= renderers.Count || renderers[next].SortQueue >= belowQueue) return;
        float scale = root.PixelScale;
        float halfW = Screen.Width / (2 * scale), halfH = Screen.Height / (2 * scale);
        var m = root.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(m, out var inv);
        var view = inv * Matrix4x4.CreateScale(1, 1, -1);
        const float depth = 10000;
        var proj = new Matrix4x4(1 / halfW, 0, 0, 0, 0, 1 / halfH, 0, 0, 0, 0, -1 / depth, 0, 0, 0, 0, 1);
        var ctx = s_context;
        ctx.List = list;
        ctx.CameraPosition = Vector3.Transform(new Vector3(0, 0, -depth), m);
        ctx.Right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, m));
        ctx.Up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        ctx.Forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        ctx.Sequence = 0;
        ctx.Culling = false;
        list.BeginPass(new CameraPass(view, proj, new Rect(0, 0, Screen.Width, Screen.Height), CameraClearFlags.Depth, list.Background, null,
            ctx.CameraPosition, 0, 0, 0, root.SceneObject.Name));
        while (next < renderers.Count && renderers[next].SortQueue < belowQueue)
        {
            var r = renderers[next++];
            if (!r.IsDestroyed) r.Collect(ctx);
        }

        list.EndPass();
    }

    private static void DropDestroyed()
    {
        int n = 0;
        for (int i = 0; i < s_renderers.Count; i++)
        {
            var r = s_renderers[i];
            if (!r.IsDestroyed) s_renderers[n++] = r;
        }

        if (n < s_renderers.Count) s_renderers.RemoveRange(n, s_renderers.Count - n);
    }
}
