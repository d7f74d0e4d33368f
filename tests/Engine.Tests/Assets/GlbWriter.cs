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
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            uint b = (uint)pos.Count;
            pos.AddRange([(n - u - v) * h, (n + u - v) * h, (n + u + v) * h, (n - u + v) * h]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        return Write(name, translation, pos, uv, idx, PngEncoder.Encode(texture));
    }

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
        w.Write(png);
        while (bin.Length % 4 != 0) w.Write((byte)0);
        var min = pos.Aggregate(Vector3.Min);
        var max = pos.Aggregate(Vector3.Max);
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
        static string View(int offset, int length, int target) =>
            "{\"buffer\":0,\"byteOffset\":" + offset + ",\"byteLength\":" + length + ",\"target\":" + target + "}";

        var jsonBytes = Encoding.UTF8.GetBytes(json.ReplaceLineEndings(""));
        int jsonLen = (jsonBytes.Length + 3) / 4 * 4;
        var outStream = new MemoryStream();
        var o = new BinaryWriter(outStream);
        o.Write(0x46546C67u);
        o.Write(2u);
        o.Write((uint)(12 + 8 + jsonLen + 8 + bin.Length));
        o.Write((uint)jsonLen);
        o.Write(0x4E4F534Au);
        o.Write(jsonBytes);
        for (int i = jsonBytes.Length; i < jsonLen; i++) o.Write((byte)' ');
        o.Write((uint)bin.Length);
        o.Write(0x004E4942u);
        o.Write(bin.ToArray());
        return outStream.ToArray();
    }
}
