using System.Numerics;

namespace Engine;

/// <summary>What renderers add their draws to while one camera's pass is collected.</summary>
internal sealed class RenderContext
{
    private static Material? s_defaultOpaque, s_defaultLine, s_defaultParticle, s_defaultUI;

    public DrawList List = null!;

    public Vector3 CameraPosition;

    /// <summary>The camera's right and up axes in world space (for geometry that faces the camera).</summary>
    public Vector3 Right, Up, Forward;

    public int Sequence;

    /// <summary>Whether draws outside <see cref="IsVisible(in Bounds)"/>'s frustum are left out (camera passes; not the widget UI's effect pass).</summary>
    public bool Culling;

    // The six planes of the view's frustum (a, b, c, d: inside where a x + b y + c z + d >= 0).
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Takes the frustum of a view and projection (row vectors, OpenGL clip space).</summary>
    public void SetFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    /// <summary>False when culling is on and the box lies wholly outside the frustum (the draw is counted as culled).</summary>
    public bool IsVisible(in Bounds box)
    {
        if (!Culling) return true;
        if (Outside(_left, box) || Outside(_right, box) || Outside(_bottom, box) || Outside(_top, box) || Outside(_near, box) || Outside(_far, box))
        {
            List.CountCulled();
            return false;
        }

        return true;
    }

    /// <summary><see cref="IsVisible(in Bounds)"/> for a local box under a world matrix (the world box that holds it).</summary>
    public bool IsVisible(Vector3 localMin, Vector3 localMax, in Matrix4x4 world)
    {
        if (!Culling) return true;
        var c = Vector3.Transform((localMin + localMax) / 2, world);
        var e = (localMax - localMin) / 2;
        var x = new Vector3(MathF.Abs(world.M11), MathF.Abs(world.M12), MathF.Abs(world.M13)) * e.X;
        var y = new Vector3(MathF.Abs(world.M21), MathF.Abs(world.M22), MathF.Abs(world.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(world.M31), MathF.Abs(world.M32), MathF.Abs(world.M33)) * e.Z;
        return IsVisible(new Bounds(c, x + y + z));
    }

    // The box's corner furthest along the plane's normal is behind the plane.
    private static bool Outside(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(n, box.Center) + Vector3.Dot(Vector3.Abs(n), box.Extents) + plane.W < 0;
    }

    public static Material DefaultMaterial => s_defaultOpaque ??= new Material(Shader.Find("Diffuse")!, "Default-Material");

    public static Material DefaultLineMaterial => s_defaultLine ??= new Material(Shader.Find("Sprites/Default")!, "Default-Line");

    public static Material DefaultParticleMaterial => s_defaultParticle ??= new Material(Shader.Find("Particles/Additive")!, "Default-Particle");

    public static Material DefaultUIMaterial => s_defaultUI ??= new Material(Shader.Find("UI/Default")!, "Default-UI");

    public void AddMesh(Renderer r, Mesh mesh, int subMesh, Material material, in Matrix4x4 world, Vector3 centre) =>
        List.AddMeshDraw(new MeshDraw(mesh, subMesh, 0, mesh.GetTriangles(subMesh).Length, material, world, material.RenderQueue,
            Vector3.Distance(CameraPosition, centre), Sequence++, r.SceneObject.Name));

    public void AddBuilt(EngineObject owner, Material material, int start, int count, Vector3 centre)
    {
        if (count == 0) return;
        List.AddMeshDraw(new MeshDraw(null, 0, start, count, material, Matrix4x4.Identity, material.RenderQueue,
            Vector3.Distance(CameraPosition, centre), Sequence++, owner.Name));
    }

    /// <summary>A line of text in the pass, sorted by the distance to <paramref name="centre"/>.</summary>
    public void AddText(EngineObject owner, Material material, in WorldText text, Vector3 centre)
    {
        if (text.Text.Length == 0) return;
        int index = List.AddWorldText(text);
        List.AddMeshDraw(new MeshDraw(null, 0, 0, 0, material, Matrix4x4.Identity, material.RenderQueue,
            Vector3.Distance(CameraPosition, centre), Sequence++, owner.Name, index));
    }

    /// <summary>Two triangles a, b, c and a, c, d, with texture coordinates (0,0) (0,1) (1,1) (1,0) at a, b, c, d.</summary>
    public static void Quad(Span<DrawVertex> v, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        Quad(v, a, b, c, d, color, new Vector4(0, 0, 1, 1));

    /// <summary>A quad whose texture coordinates span <paramref name="uv"/> (u0, v0, u1, v1; v up).</summary>
    public static void Quad(Span<DrawVertex> v, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector4 uv)
    {
        v[0] = new DrawVertex(a, new Vector2(uv.X, uv.Y), color);
        v[1] = new DrawVertex(b, new Vector2(uv.X, uv.W), color);
        v[2] = new DrawVertex(c, new Vector2(uv.Z, uv.W), color);
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new DrawVertex(d, new Vector2(uv.Z, uv.Y), color);
    }

    /// <summary>
    /// A strip along points, turned to face the camera, its width and colour going linearly from the first point's
    /// to the last's; texture u runs from 0 at the first point to 1 at the last. Returns the number of vertices
    /// written (six per segment).
    /// </summary>
    public int Strip(Span<DrawVertex> v, ReadOnlySpan<Vector3> points, float width0, float width1, Color color0, Color color1)
    {
        int n = points.Length, k = 0;
        if (n < 2) return 0;
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        for (int i = 0; i < n; i++)
        {
            var tangent = i == 0 ? points[1] - points[0] : i == n - 1 ? points[n - 1] - points[n - 2] : points[i + 1] - points[i - 1];
            var toCam = CameraPosition - points[i];
            var side = Vector3.Cross(tangent, toCam);
            if (side.LengthSquared() < 1e-12f) side = Right;
            side = Vector3.Normalize(side);
            float t = i / (float)(n - 1);
            float w = width0 + (width1 - width0) * t;
            var c = Color.Lerp(color0, color1, t);
            var l = points[i] - side * (w / 2);
            var r = points[i] + side * (w / 2);
            if (i > 0)
            {
                float u0 = (i - 1) / (float)(n - 1), u1 = i / (float)(n - 1);
                v[k++] = new DrawVertex(prevL, new Vector2(u0, 0), prevC);
                v[k++] = new DrawVertex(prevR, new Vector2(u0, 1), prevC);
                v[k++] = new DrawVertex(r, new Vector2(u1, 1), c);
                v[k++] = new DrawVertex(prevL, new Vector2(u0, 0), prevC);
                v[k++] = new DrawVertex(r, new Vector2(u1, 1), c);
                v[k++] = new DrawVertex(l, new Vector2(u1, 0), c);
            }

            prevL = l;
            prevR = r;
            prevC = c;
        }

        return k;
    }
}
