/*
 * Builds complete binary glTF files in memory, so model tests need no binary fixtures. Each public
 * method lays out its vertex data in one buffer, notes the byte offset where each section starts,
 * and then writes JSON whose buffer views and accessors refer to those offsets by index. The
 * result is a 12-byte header, a JSON chunk and a binary chunk, both padded to four bytes. Section
 * order, view order and accessor numbers depend on each other, so a change to one has to be
 * carried through the rest.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Writes small binary glTF files (one textured, optionally skinned mesh under one node) for tests and sample content.</summary>
public static class GlbWriter
{
    /// <summary>A cube of <paramref name="size"/> whose every face shows the whole texture, under a node at <paramref name="translation"/>.</summary>
    public static byte[] TexturedCube(float size, Vector3 translation, Texture2D texture, string name = "Cube")
    {
        float h = size / 2;
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<uint>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Picks an axis that is not parallel to the normal, since a parallel one would make
            // the cross product zero. With v = n x u, u x v points back along n, so the corners
            // below run counter-clockwise seen from outside, which is glTF's front face. For +X, u
            // is Y and v is Z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Index of this face's first vertex. Faces share no vertices, because a corner needs
            // different texture coordinates on each face; a cube thus has 24 vertices and 36
            // indices.
            uint b = (uint)pos.Count;
            pos.AddRange([(n - u - v) * h, (n + u - v) * h, (n + u + v) * h, (n - u + v) * h]);
            // glTF counts v from the top of the image, so the first corner, at -u and -v, gets the
            // bottom-left point (0, 1).
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        return Write(name, translation, pos, uv, idx, PngEncoder.Encode(texture));
    }

    /// <summary>
    /// Lays out positions, texture coordinates, indices and image in that order. For the cube the
    /// sections start at 0, 288, 480 and 624. The lists must not be empty, because Aggregate
    /// without a seed throws on an empty sequence.
    /// </summary>
    private static byte[] Write(string name, Vector3 t, List<Vector3> pos, List<Vector2> uv, List<uint> idx, byte[] png)
    {
        var bin = new MemoryStream();
        var w = new BinaryWriter(bin);
        int posOff = 0;
        foreach (var p in pos) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
        int uvOff = (int)bin.Length;
        foreach (var q in uv) { w.Write(q.X); w.Write(q.Y); }
        int idxOff = (int)bin.Length;
        foreach (var i in idx) w.Write(i);
        int imgOff = (int)bin.Length;
        // The image comes last because its length is arbitrary; the sections before it are made of
        // four-byte values and so stay aligned. The zeros added after it bring the chunk to a
        // multiple of four and are left out of the image's own view, which uses png.Length.
        w.Write(png);
        while (bin.Length % 4 != 0) w.Write((byte)0);
        // glTF requires min and max on the position accessor.
        var min = pos.Aggregate(Vector3.Min);
        var max = pos.Aggregate(Vector3.Max);
        // The invariant culture keeps a decimal comma out of the JSON, and "R" writes digits that
        // read back as the same float.
        string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        string V(Vector3 v) => $"[{F(v.X)},{F(v.Y)},{F(v.Z)}]";
        var json = string.Concat(
            "{\"asset\":{\"version\":\"2.0\"},\"scene\":0,\"scenes\":[{\"nodes\":[0]}],",
            "\"nodes\":[{\"name\":\"", name, "\",\"mesh\":0,\"translation\":", V(t), "}],",
            "\"meshes\":[{\"name\":\"", name, "\",\"primitives\":[{\"attributes\":{\"POSITION\":0,\"TEXCOORD_0\":1},\"indices\":2,\"material\":0}]}],",
            "\"materials\":[{\"name\":\"", name, "\",\"pbrMetallicRoughness\":{\"baseColorFactor\":[1,1,1,1],\"baseColorTexture\":{\"index\":0}}}],",
            "\"textures\":[{\"source\":0}],\"images\":[{\"bufferView\":3,\"mimeType\":\"image/png\"}],",
            "\"buffers\":[{\"byteLength\":" + bin.Length + "}],",
            "\"bufferViews\":[" + View(posOff, uvOff - posOff, 34962) + "," + View(uvOff, idxOff - uvOff, 34962) + "," + View(idxOff, imgOff - idxOff, 34963) + ","
                + "{\"buffer\":0,\"byteOffset\":" + imgOff + ",\"byteLength\":" + png.Length + "}],",
            "\"accessors\":[{\"bufferView\":0,\"componentType\":5126,\"count\":" + pos.Count + ",\"type\":\"VEC3\",\"min\":" + V(min) + ",\"max\":" + V(max) + "},",
            "{\"bufferView\":1,\"componentType\":5126,\"count\":" + uv.Count + ",\"type\":\"VEC2\"},",
            "{\"bufferView\":2,\"componentType\":5125,\"count\":" + idx.Count + ",\"type\":\"SCALAR\"}]}");
        // The target tells vertex data (34962) from index data (34963). The image view has no
        // target and is therefore written by hand above.
        static string View(int offset, int length, int target) =>
            "{\"buffer\":0,\"byteOffset\":" + offset + ",\"byteLength\":" + length + ",\"target\":" + target + "}";

        var jsonBytes = Encoding.UTF8.GetBytes(json.ReplaceLineEndings(""));
        // Rounds up to a multiple of four: 701 becomes 704, and 704 stays as it is.
        int jsonLen = (jsonBytes.Length + 3) / 4 * 4;
        var outStream = new MemoryStream();
        var o = new BinaryWriter(outStream);
        o.Write(0x46546C67u);
        o.Write(2u);
        // The total covers the 12-byte header, two 8-byte chunk headers and both padded chunks.
        o.Write((uint)(12 + 8 + jsonLen + 8 + bin.Length));
        o.Write((uint)jsonLen);
        o.Write(0x4E4F534Au);
        o.Write(jsonBytes);
        // Padding is made of spaces because it counts as part of the chunk, and trailing
        // whitespace is still valid JSON.
        for (int i = jsonBytes.Length; i < jsonLen; i++) o.Write((byte)' ');
        o.Write((uint)bin.Length);
        o.Write(0x004E4942u);
        o.Write(bin.ToArray());
        return outStream.ToArray();
    }

    /// <summary>
    /// A skinned triangle: two joints (a root at the origin and a child one unit up), the first two vertices on the
    /// root, the third on the child; node 0 holds the mesh and its skin, node 1 the root joint.
    /// </summary>
    public static byte[] SkinnedTriangle()
    {
        // Sections start at 0 for positions, 36 for joints, 48 for weights, 96 for matrices and
        // 224 for indices, and end at 236.
        var bin = new MemoryStream();
        var w = new BinaryWriter(bin);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 2, 0) }) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
        int jointsOff = (int)bin.Length;
        // Four joint slots per vertex. The numbers index the skin's joints list, not the nodes: 1
        // means the second joint, which is node 2, Tip.
        w.Write(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0 });
        int weightsOff = (int)bin.Length;
        // All the weight sits in the first slot, so each vertex follows exactly one joint and the
        // unused slots have no effect.
        foreach (var k in new[] { 1f, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0 }) w.Write(k);
        int ibmOff = (int)bin.Length;
        // Inverse bind matrices, in joint order. The tip rests one unit up, so its matrix moves
        // down by one and cancels that in the rest pose.
        foreach (var m in new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) })
        {
            // System.Numerics keeps the translation in the fourth row, so writing row by row gives
            // the same 16 floats as glTF's column-major layout, and no transposing is needed.
            w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
            w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
            w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
            w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
        }

        int idxOff = (int)bin.Length;
        foreach (var i in new uint[] { 0, 1, 2 }) w.Write(i);
        int end = (int)bin.Length;
        var json = string.Concat(
            "{\"asset\":{\"version\":\"2.0\"},\"scene\":0,\"scenes\":[{\"nodes\":[0,1]}],",
            "\"nodes\":[{\"name\":\"Body\",\"mesh\":0,\"skin\":0},{\"name\":\"Root\",\"children\":[2]},{\"name\":\"Tip\",\"translation\":[0,1,0]}],",
            "\"skins\":[{\"joints\":[1,2],\"inverseBindMatrices\":3}],",
            "\"meshes\":[{\"name\":\"Body\",\"primitives\":[{\"attributes\":{\"POSITION\":0,\"JOINTS_0\":1,\"WEIGHTS_0\":2},\"indices\":4}]}],",
            "\"buffers\":[{\"byteLength\":" + end + "}],",
            "\"bufferViews\":[" + View(0, jointsOff) + "," + View(jointsOff, weightsOff - jointsOff) + "," + View(weightsOff, ibmOff - weightsOff) + ","
                + View(ibmOff, idxOff - ibmOff) + "," + View(idxOff, end - idxOff) + "],",
            "\"accessors\":[{\"bufferView\":0,\"componentType\":5126,\"count\":3,\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[1,2,0]},",
            "{\"bufferView\":1,\"componentType\":5121,\"count\":3,\"type\":\"VEC4\"},",
            "{\"bufferView\":2,\"componentType\":5126,\"count\":3,\"type\":\"VEC4\"},",
            "{\"bufferView\":3,\"componentType\":5126,\"count\":2,\"type\":\"MAT4\"},",
            "{\"bufferView\":4,\"componentType\":5125,\"count\":3,\"type\":\"SCALAR\"}]}");
        static string View(int offset, int length) => "{\"buffer\":0,\"byteOffset\":" + offset + ",\"byteLength\":" + length + "}";
        return Container(json, bin.ToArray());
    }

    /// <summary>
    /// Wraps JSON and binary data in the glTF container. It pads both chunks itself, JSON with
    /// spaces and binary with zeros, so callers may pass any length; the lengths written include
    /// the padding.
    /// </summary>
    private static byte[] Container(string json, byte[] bin)
    {
        var jsonBytes = Encoding.UTF8.GetBytes(json);
        int jsonLen = (jsonBytes.Length + 3) / 4 * 4;
        int binLen = (bin.Length + 3) / 4 * 4;
        var outStream = new MemoryStream();
        var o = new BinaryWriter(outStream);
        o.Write(0x46546C67u);
        o.Write(2u);
        o.Write((uint)(12 + 8 + jsonLen + 8 + binLen));
        o.Write((uint)jsonLen);
        o.Write(0x4E4F534Au);
        o.Write(jsonBytes);
        for (int i = jsonBytes.Length; i < jsonLen; i++) o.Write((byte)' ');
        o.Write((uint)binLen);
        o.Write(0x004E4942u);
        o.Write(bin);
        for (int i = bin.Length; i < binLen; i++) o.Write((byte)0);
        return outStream.ToArray();
    }
}
