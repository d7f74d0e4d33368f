/*
 * Checks how MaterialLoader rebuilds a material from serialized data in a bundle, and separately
 * how XMemoryParser reads packed records from a byte array. The material test writes sources,
 * builds them into the streaming folder with LoaderFixture and pumps frames until the loader
 * completes, then inspects the material and the logged fallbacks. The parser test works on plain
 * memory and needs no host.
 */
using System.Runtime.InteropServices;
using Engine;
using Orvex;

namespace Framework.Tests.Resource;

[Collection("Host")]
public sealed class MaterialLoaderTests
{
    [Fact]
    public void A_material_is_rebuilt_from_its_data_with_shader_fallbacks_and_textures()
    {
        using var t = new TestHost();
        // ShaderPath names a bundle that is not built, so the loader has to fall back to
        // ShaderName. Of the two textures, TileFace is supplied below and Gone is not.
        var data = new KSerializeMaterial
        {
            MaterialName = "Felt",
            ShaderName = "Unlit/Texture",
            ShaderPath = "shaders/none.bytes",
            Props =
            [
                new() { Type = KSerializeMaterialProperty.ShaderType.Texture, PropName = "_MainTex", PropValue = "Materials/TileFace" },
                new() { Type = KSerializeMaterialProperty.ShaderType.Texture, PropName = "_Detail", PropValue = "Materials/Gone" },
                new() { Type = KSerializeMaterialProperty.ShaderType.Color, PropName = "_Color", PropValue = "1, 0, 0, 0.5" },
                new() { Type = KSerializeMaterialProperty.ShaderType.Range, PropName = "_Cut", PropValue = "0.25" },
            ],
        };
        var src = LoaderFixture.Write(t.Root, ("Materials/Felt.json", data.ToJson()));
        // Must be in place before Build, which packs what the folder holds at that moment.
        File.Copy(Path.Combine(LoaderFixture.RepoContent, "Bundles/Materials/TileFace.png"), Path.Combine(src, "Bundles/Materials/TileFace.png"));
        LoaderFixture.Build(src, t.Streaming);
        using var log = t.CaptureLog();
        var loader = MaterialLoader.Load("Materials/Felt");
        Assert.True(t.Pump(() => loader.IsCompleted));
        var m = loader.Mat!;
        Assert.Equal("Felt", m.Name);
        Assert.Equal("Unlit/Texture", m.Shader.Name);
        Assert.Equal(16, m.MainTexture!.Width);
        // A missing texture leaves its slot null and logs a message; the material still completes.
        Assert.Null(m.GetTexture("_Detail"));
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);
        Assert.Equal(0.25f, m.GetFloat("_Cut"));
        Assert.True(log.Any("无法加载Shader资源: shaders/none.bytes, 使用Shaders.Find代替"));
        Assert.True(log.Any("找不到纹理: Materials/Gone"));

        var unknown = LoaderFixture.Write(t.Root, ("Materials/Odd.json", new KSerializeMaterial { ShaderName = "No/Such" }.ToJson()));
        // Built into a folder of its own and copied over as one bundle, so the first set's output
        // in the streaming folder stays untouched. The bundle name comes out in lower case.
        LoaderFixture.Build(unknown, Path.Combine(t.Root, "odd"));
        File.Copy(Path.Combine(t.Root, "odd", KResourceModule.BundlesPathRelative, "materials/odd.bytes"), Path.Combine(t.Streaming, KResourceModule.BundlesPathRelative, "materials/odd.bytes"));
        var odd = MaterialLoader.Load("Materials/Odd");
        Assert.True(t.Pump(() => odd.IsCompleted));
        Assert.Equal("Diffuse", odd.Mat!.Shader.Name);
        Assert.True(log.Any("找不到Shader: No/Such, 使用Diffuse临时代替"));
    }

    /// <summary>
    /// Pack = 1 makes a record 2 + 4 = 6 bytes. With default alignment B would move to offset 4 and
    /// the offsets written below would no longer match.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Pair
    {
        public short A;
        public int B;
    }

    [Fact]
    public void Memory_records_are_read_in_place_and_bounds_are_asserted()
    {
        // Room for two records: the second starts at 6 and its B at 8.
        var bytes = new byte[12];
        BitConverter.TryWriteBytes(bytes.AsSpan(0), (short)7);
        BitConverter.TryWriteBytes(bytes.AsSpan(2), 70000);
        BitConverter.TryWriteBytes(bytes.AsSpan(6), (short)-1);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), -5);
        using var parser = new XMemoryParser<Pair>(bytes, 2);
        Assert.Equal((7, 70000), (parser[0].A, parser[0].B));
        Assert.Equal((-1, -5), (parser[1].A, parser[1].B));
        Assert.Throws<AssertFailedException>(() => parser[2]);
        // Three records need 18 bytes and 12 are given, so the constructor refuses before any
        // read.
        Assert.Throws<ArgumentOutOfRangeException>(() => new XMemoryParser<Pair>(bytes, 3));
        Assert.Equal('\t', Assert.Single(KTabFileDef.Split));
    }
}
