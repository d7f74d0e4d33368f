/*
 * Draws the 3D part of a frame through rlgl, raylib's batching OpenGL layer, on the thread that
 * opened the window. A scene command goes to DrawScene, which sets up target, viewport, clear and
 * matrices, then feeds meshes, built vertices and world text into the batch, flushing it before
 * state changes. 2D drawing follows on the same context, so each pass ends by putting back the
 * state that drawing relies on. Camera targets are created at their first pass, stay in a shared
 * dictionary for later sampling and readback, and are freed on destruction or at shutdown.
 */
using System.Numerics;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

// The 3D passes of the draw list: each camera's viewport, clear, matrices and its mesh draws, batched by material.
public sealed partial class RaylibWindow
{
    private readonly RaylibShaders _shaders = new();
    /// <summary>
    /// Keyed by object identity. Gpu samples from these entries and DropIdleTextures removes those
    /// whose key is destroyed.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Made once and kept, so a material change does not allocate a new delegate.
    /// </summary>
    private Func<Texture2D, RTexture>? _upload;
    /// <summary>
    /// Size of the surface being drawn to: Render sets it from the window, RenderToPixels swaps in
    /// its own size and restores it afterwards.
    /// </summary>
    private int _targetWidth, _targetHeight;
    /// <summary>
    /// True only while RenderToPixels has _offscreen bound; a pass with its own target must then
    /// leave that mode and return to it.
    /// </summary>
    private bool _inTextureMode;

    /// <summary>Mesh batches (material changes) the last frame drew.</summary>
    public int LastFrameMeshBatches { get; private set; }

    /// <summary>Names of shaders whose programs did not compile.</summary>
    public IReadOnlyCollection<string> FailedShaders => _shaders.Failed;

    private unsafe void DrawScene(in DrawCommand cmd, DrawList list)
    {
        ref readonly var pass = ref list.PassOf(in cmd);
        // Queued 2D shapes are drawn now, before the target, viewport and matrices change under
        // them.
        Rlgl.DrawRenderBatchActive();
        var target = pass.Target;
        bool toTexture = target is not null;
        int tw = _targetWidth, th = _targetHeight;
        if (target is not null)
        {
            var rt = RenderTarget(target);
            // Texture modes do not nest in raylib, so the outer one is closed first and reopened
            // after the pass.
            if (_inTextureMode) Raylib.EndTextureMode();
            Raylib.BeginTextureMode(rt);
            tw = target.Width;
            th = target.Height;
        }

        var r = pass.Viewport;
        int x = (int)MathF.Round(r.X), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        // OpenGL counts rows from the bottom: in a target 720 high, a viewport at Y 0 with height
        // 200 starts at row 520.
        int y = th - (int)MathF.Round(r.Y) - h;
        Rlgl.Viewport(x, y, w, h);
        // Clip the clear and the drawing to the part of the viewport inside the target.
        int sx = Math.Max(0, x), sy = Math.Max(0, y);
        // With x = -10 and w = 100 in a wide target, sx is 0 and sw is 90. A viewport wholly
        // outside gives a negative size, which is raised to 0 below because OpenGL rejects it.
        int sw = Math.Min(tw, x + w) - sx, sh = Math.Min(th, y + h) - sy;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, sy, Math.Max(0, sw), Math.Max(0, sh));
        switch (pass.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var (cr, cg, cb, ca) = pass.Background.ToBytes();
                Rlgl.ClearColor(cr, cg, cb, ca);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour and depth together; masking colour writes
                // leaves the picture below and resets depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which the PopMatrix at the end of the pass brings back.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        LoadMatrix(pass.Projection);
        // The view goes straight into the model-view matrix: a push there would switch rlgl to transforming
        // vertices on the CPU, which would outlive the pass. 2D drawing expects it back at identity.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        LoadMatrix(pass.View);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        Engine.Material? current = null;
        RaylibShaders.Program? program = null;
        // The current material's main texture, looked up at its first mesh (0: not yet).
        uint tex = 0;
        Vector4 st = default;
        foreach (ref readonly var d in list.MeshesOf(in pass))
        {
            // Only neighbouring draws share a batch: materials A, A, B, A make three.
            if (!ReferenceEquals(d.Material, current))
            {
                // Queued vertices are drawn with the state in force at the flush, so the previous
                // material's go out before shader, blend or culling change.
                Rlgl.DrawRenderBatchActive();
                current = d.Material;
                tex = 0;
                program = _shaders.Get(current.Shader);
                Rlgl.SetShader(program.Shader.Id, program.Shader.Locs);
                program.Apply(current, _upload ??= t => Upload(t));
                // Opaque still blends by alpha but writes depth. The other modes test depth
                // without writing it, so see-through surfaces do not hide what is drawn after
                // them, and list order decides how they mix.
                switch (current.Shader.Blend)
                {
                    case ShaderBlend.Opaque:
                        Rlgl.SetBlendMode(BlendMode.Alpha);
                        Rlgl.EnableDepthMask();
                        break;
                    case ShaderBlend.Alpha:
                        Rlgl.SetBlendMode(BlendMode.Alpha);
                        Rlgl.DisableDepthMask();
                        break;
                    default:
                        Rlgl.SetBlendMode(BlendMode.Additive);
                        Rlgl.DisableDepthMask();
                        break;
                }

                switch (current.Cull)
                {
                    case CullMode.Off:
                        Rlgl.DisableBackfaceCulling();
                        break;
                    case CullMode.Front:
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(0);
                        break;
                    default:
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(1);
                        break;
                }

                LastFrameMeshBatches++;
            }

            if (d.IsText)
            {
                ref readonly var text = ref list.TextOf(in d);
                _fonts.DrawWorld(text.Font, text.Text, text.Size, ToR(text.Color), text.Place);
                continue;
            }

            // Reached only by mesh draws, so text alone does not cause this lookup. Without a main
            // texture, raylib's white default leaves the vertex colours as they are.
            if (tex == 0)
            {
                tex = current.MainTexture is { } mt ? Upload(mt).Id : Rlgl.GetTextureIdDefault();
                st = current.MainTextureScaleOffset;
            }

            if (d.Mesh is { } mesh) DrawMesh(mesh, d.SubMesh, d.World, tex, st);
            else DrawBuilt(list.VerticesOf(in d), tex, st);
        }

        // The last material's vertices must go out before its state is undone. Depth writes matter
        // beyond 2D: with the mask left off, the next pass's depth clear would have no effect.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableScissorTest();
        if (toTexture)
        {
            Raylib.EndTextureMode();
            if (_inTextureMode) Raylib.BeginTextureMode(_offscreen);
        }

        Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
    }

    /// <summary>
    /// Numerics keeps translation in M41 to M43, the elements 12 to 14 where OpenGL looks for it,
    /// so no transpose is needed. This multiplies the current matrix, hence the LoadIdentity before
    /// each call.
    /// </summary>
    private static unsafe void LoadMatrix(Matrix4x4 m) => Rlgl.MultMatrixf(&m.M11);

    /// <summary>
    /// Vertices are moved to world space on the CPU, so meshes with different transforms can share
    /// one batch and one view matrix.
    /// </summary>
    private static void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 world, uint texture, Vector4 st)
    {
        var tris = mesh.GetTriangles(subMesh);
        var verts = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        bool hasUv = uv.Length == verts.Length, hasColors = colors.Length == verts.Length;
        // A mirroring transform turns the winding: put it back, so culling keeps the outside.
        bool mirrored = world.GetDeterminant() < 0;
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        // Leftover indices that do not fill a triangle are ignored: 7 indices draw two.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Room is checked per whole triangle, so a flush cannot split one; mode and texture
            // are then set again for the rest.
            if (Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(texture);
            }

            for (int k = 0; k < 3; k++)
            {
                // For a mirrored mesh, corners 0, 1, 2 are sent as 0, 2, 1.
                int v = tris[i + (mirrored && k > 0 ? 3 - k : k)];
                var c = hasColors ? colors[v] : Engine.Color.White;
                var (r, g, b, a) = c.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                var t = hasUv ? uv[v] : default;
                // st holds scale in X, Y and offset in Z, W; V is then flipped because uploaded
                // images start at the top row. With st (2, 2, 0.5, 0), a UV of (0.25, 0.25)
                // becomes (1, 0.5).
                Rlgl.TexCoord2f(t.X * st.X + st.Z, 1 - (t.Y * st.Y + st.W));
                var p = Vector3.Transform(verts[v], world);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Positions are sent as stored, with no world matrix or winding swap, so they must already be
    /// in world space.
    /// </summary>
    private static void DrawBuilt(ReadOnlySpan<DrawVertex> verts, uint texture, Vector4 st)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i + 2 < verts.Length; i += 3)
        {
            if (Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(texture);
            }

            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref verts[i + k];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X * st.X + st.Z, 1 - (v.Uv.Y * st.Y + st.W));
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws a batch of UI quads with a material whose shader has a program of its own.</summary>
    private bool DrawQuadsWithMaterial(in DrawCommand cmd, DrawList list)
    {
        // False means nothing was drawn, and DrawUnclipped falls back to DrawQuadsPlain.
        if (cmd.Material is not { } material || !RaylibShaders.HasOwnProgram(material.Shader)) return false;
        Rlgl.DrawRenderBatchActive();
        var program = _shaders.Get(material.Shader);
        Raylib.BeginShaderMode(program.Shader);
        program.Apply(material, _upload ??= t => Upload(t));
        DrawQuadsPlain(in cmd, list);
        Raylib.EndShaderMode();
        LastFrameMeshBatches++;
        return true;
    }

    /// <summary>
    /// The GPU size is fixed at the first pass. Until then Gpu finds no entry and draws using the
    /// texture are skipped.
    /// </summary>
    private RenderTexture2D RenderTarget(RenderTexture target)
    {
        if (_targets.TryGetValue(target, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        _targets[target] = rt;
        return rt;
    }

    /// <summary>The pixels a camera last drew into a target texture, rows top to bottom (RGBA), or null when it never drew.</summary>
    public unsafe byte[]? ReadTarget(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_targets.TryGetValue(target, out var rt)) return null;
        EnsureOwnThread();
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Copied to a managed array before the finally block frees the image; a 64 by 32
            // target gives 8192 bytes.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Must run before CloseWindow, while the OpenGL context that owns these objects still exists.
    /// </summary>
    private void DisposeScene()
    {
        _shaders.Dispose();
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
    }
}
