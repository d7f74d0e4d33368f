using System.Numerics;
using Engine;

namespace Mirel.Client;

/// <summary>Meshes and textures the demo scene makes in code: boxes with a face of their own, soft blobs, gradients.</summary>
public static class DemoMeshes
{
    /// <summary>
    /// A box of the given size centred on the origin; submesh 0 is its sides and bottom, submesh 1 its top face
    /// (texture coordinates 0..1 over it), so the top can take a material of its own.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2;
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        var sides = new List<int>();
        var top = new List<int>();
        // Each face: four corners counter-clockwise seen from outside, and whether it is the top.
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool isTop)
        {
            int i = verts.Count;
            verts.AddRange([a, b, c, d]);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            (isTop ? top : sides).AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        Face(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), true);
        Face(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), false);
        Face(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), false);
        Face(new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), false);
        Face(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), false);
        Face(new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), false);
        var mesh = new Mesh(name) { Vertices = [.. verts], Uv = [.. uv] };
        mesh.SetTriangles([.. sides], 0);
        mesh.SetTriangles([.. top], 1);
        return mesh;
    }

    /// <summary>A flat quad in the object's XY plane, centred, with texture coordinates 0..1.</summary>
    public static Mesh Quad(float width, float height, string name = "quad")
    {
        float w = width / 2, h = height / 2;
        return new Mesh(name)
        {
            Vertices = [new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>A box whose every vertex follows one bone fully, placed at <paramref name="centre"/> in the skeleton's space.</summary>
    public static Mesh SkinnedBox(Vector3 centre, Vector3 size, int bone, string name)
    {
        var box = Box(size, name);
        box.Vertices = [.. box.Vertices.Select(v => v + centre)];
        box.Triangles = [.. box.GetTriangles(0), .. box.GetTriangles(1)];
        box.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(bone), box.VertexCount)];
        return box;
    }

    /// <summary>A square texture of one colour, with an alpha that falls from 1 inside <paramref name="plateau"/> (fraction of the radius) to 0 at the edge.</summary>
    public static Texture2D Blob(int size, float plateau, string name = "blob")
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // A rounded square: blob shadows are as wide as the box they belong to.
                float d = MathF.Pow(MathF.Pow(MathF.Abs(dx), 4) + MathF.Pow(MathF.Abs(dy), 4), 0.25f);
                float a = d <= plateau ? 1 : Math.Clamp(1 - (d - plateau) / (1 - plateau), 0, 1);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(4, 4, name);
        for (int i = 0; i < 16; i++) t.SetPixel(i % 4, i / 4, c);
        t.Apply();
        return t;
    }

    /// <summary>A texture bright in the middle row and clear at the top and bottom rows (across a line's width).</summary>
    public static Texture2D LineProfile(string name = "line")
    {
        var t = new Texture2D(4, 32, name);
        for (int y = 0; y < 32; y++)
        {
            float d = MathF.Abs((y + 0.5f) / 32 * 2 - 1);
            float a = Math.Clamp(1 - d, 0, 1);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(1, 1, 1, MathF.Min(1, a * 1.6f)));
        }

        t.Apply();
        return t;
    }
}
