/*
 * Checks the content decoders by feeding them small inputs and comparing the exact result. WAV
 * files are built in memory by a helper, Ogg and one PNG come from fixture files, and other PNGs
 * go through the encoder and back. JSON assets are passed as inline text, first to the step that
 * picks a content kind and then to the one that decodes it. Input that cannot be decoded is
 * expected to end in InvalidDataException, not in a partial asset.
 */
using System.Text;

namespace Engine.Tests.Assets;

public sealed class DecoderTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>
    /// Builds a minimal RIFF file: a 44-byte header at a fixed rate of 8000 Hz, then the sample
    /// bytes as given. BinaryWriter writes little-endian, as the format requires, and the casts to
    /// short matter because those header fields are two bytes wide.
    /// </summary>
    private static byte[] Wav(int format, int bits, int channels, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data chunk header make 36, plus the samples.
        w.Write(36 + data.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(8000);
        // Bytes per second, then bytes per frame across the channels: 16-bit stereo gives 32000
        // and 4.
        w.Write(8000 * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Expected values are the stored integers over half their range. 8-bit samples are unsigned
    /// around 128, so 255 gives 127/128 and 0 gives -1; 16-bit 0x4000 is 16384/32768 = 0.5; 24-bit
    /// 0x400000 is also 0.5. Format 3 holds floats, which pass through unscaled.
    /// </summary>
    public static TheoryData<int, int, int, byte[], float[]> WavCases => new()
    {
        { 1, 8, 1, [128, 255, 0], [0f, 127 / 128f, -1f] },
        { 1, 16, 1, [0x00, 0x40, 0x00, 0x80], [0.5f, -1f] },
        { 1, 16, 2, [0x00, 0x40, 0x00, 0xC0], [0.5f, -0.5f] },
        { 1, 24, 1, [0x00, 0x00, 0x40], [0.5f] },
        { 3, 32, 1, BitConverter.GetBytes(0.25f), [0.25f] },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void Wav_samples_are_read_for_every_supported_format(int format, int bits, int channels, byte[] data, float[] expected)
    {
        var clip = AudioClip.Decode("w", Wav(format, bits, channels, data));
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(expected, clip.Samples);
        // Samples are interleaved, so the count is divided by the channels first: two stereo
        // samples are one frame, or 1/8000 s.
        Assert.Equal((float)expected.Length / channels / 8000, clip.Length, 6);
    }

    [Fact]
    public void Ogg_vorbis_decodes_in_managed_code()
    {
        var clip = AudioClip.Decode("tone", File.ReadAllBytes(Fixture("tone.ogg")));
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.InRange(clip.Length, 0.99f, 1.01f);
        Assert.InRange(clip.Samples.Max(), 0.2f, 0.5f); // a 440 Hz tone at about a third of full scale
    }

    [Theory]
    [InlineData("not audio at all")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    [InlineData("OggS but then nothing sensible follows here")]
    public void Damaged_audio_is_a_clear_error(string text)
    {
        // Latin-1 turns each character into one byte, so the escapes in the cases reach the
        // decoder as those exact byte values.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("bad", Encoding.Latin1.GetBytes(text)));
        Assert.Contains("bad", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Png_decodes_to_rgba_rows_top_down()
    {
        var tex = Texture2D.Decode("two", File.ReadAllBytes(Fixture("two-halves.png")));
        Assert.Equal((64, 32), (tex.Width, tex.Height));
        // Rows count from the top, so this is the bottom-left corner and the next check the
        // top-right one.
        Assert.Equal(Color.FromBytes(200, 60, 60), tex.GetPixel(0, 31));
        Assert.Equal(Color.FromBytes(60, 60, 200), tex.GetPixel(63, 0));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode("x", [1, 2, 3]));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(300, 2)]
    public void Png_encoding_round_trips_every_pixel(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // Seeding from the size makes a failing case repeat with the same pixels. Random alpha
        // also shows that colour survives under low or zero alpha.
        new Random(w * 31 + h).NextBytes(rgba);
        var png = PngEncoder.Encode(w, h, rgba);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        var back = Texture2D.Decode("round", png);
        Assert.Equal((w, h), (back.Width, back.Height));
        Assert.Equal(rgba, back.Pixels.ToArray());
        // Dropping one byte leaves the span shorter than w * h * 4, which the encoder must refuse.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(w, h, rgba.AsSpan(1)));
    }

    [Fact]
    public void Json_assets_name_their_kind_and_other_files_go_by_extension()
    {
        // The nested kind comes first in the text, so a search for the first "kind" would fail
        // here; only the top-level one counts.
        Assert.Equal(ContentKinds.Atlas, ContentKinds.KindOf("a.json", "{\"sprites\":[{\"kind\":\"x\"}],\"kind\":\"atlas\"}"u8));
        // An unknown kind and broken JSON both fall back to text instead of throwing, so picking a
        // kind cannot fail on these.
        Assert.Equal(ContentKinds.Text, ContentKinds.KindOf("a.json", "{\"kind\":\"nonsense\"}"u8));
        Assert.Equal(ContentKinds.Text, ContentKinds.KindOf("a.json", "[1,2"u8));
        Assert.Equal(ContentKinds.Texture, ContentKinds.KindOf("A.PNG", []));
        Assert.Equal(ContentKinds.Audio, ContentKinds.KindOf("a.ogg", []));
        Assert.Equal(ContentKinds.Text, ContentKinds.KindOf("a.lua", []));
    }

    [Fact]
    public void Meshes_materials_and_manifests_read_their_json()
    {
        var mesh = (Mesh)ContentKinds.Decode(ContentKinds.Mesh, "m", "{\"kind\":\"mesh\",\"vertices\":[[0,0,0],[1,0,0],[0,1,0]],\"triangles\":[0,1,2]}"u8.ToArray(), null);
        Assert.Equal(3, mesh.VertexCount);
        // The triangle names vertices 1 and 2, but only vertex 0 exists.
        Assert.Throws<InvalidDataException>(() => ContentKinds.Decode(ContentKinds.Mesh, "m", "{\"vertices\":[[0,0,0]],\"triangles\":[0,1,2]}"u8.ToArray(), null));

        var mat = (Material)ContentKinds.Decode(ContentKinds.Material, "m", "{\"shader\":\"Unlit/Transparent\",\"colors\":{\"_Color\":\"#FF000080\"},\"floats\":{\"_Cutoff\":0.5}}"u8.ToArray(), null);
        // The JSON sets no queue, so 3000 comes from the shader. In the colour below, the last hex
        // pair is alpha: 0x80 is 128.
        Assert.Equal(3000, mat.RenderQueue);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), mat.Color);
        Assert.Equal(0.5f, mat.GetFloat("_Cutoff"));
        Assert.Throws<InvalidDataException>(() => ContentKinds.Decode(ContentKinds.Material, "m", "{\"shader\":\"No/Such\"}"u8.ToArray(), null));

        // Culling: back faces for opaque shaders, none for blended ones, unless the shader or the material says.
        var leaves = (Shader)ContentKinds.Decode(ContentKinds.Shader, "s", "{\"name\":\"Test/Leaves\",\"cull\":\"off\"}"u8.ToArray(), null);
        Assert.Equal((CullMode.Off, ShaderBlend.Opaque), (leaves.Cull, leaves.Blend));
        Assert.Equal(CullMode.Back, ((Shader)ContentKinds.Decode(ContentKinds.Shader, "s", "{\"name\":\"Test/Solid\"}"u8.ToArray(), null)).Cull);
        Assert.Equal(CullMode.Off, mat.Cull);
        // This works only because Test/Solid was decoded just above: decoding a shader makes it
        // available by name, while an unknown name throws, as with No/Such.
        var inside = (Material)ContentKinds.Decode(ContentKinds.Material, "m", "{\"shader\":\"Test/Solid\",\"cull\":\"front\"}"u8.ToArray(), null);
        Assert.Equal(CullMode.Front, inside.Cull);
        Assert.Equal(CullMode.Front, new Material(inside).Cull);

        // Each text parses as JSON, so the refusal has to come from checking the content against
        // the kind.
        foreach (var (kind, json) in new[] { (ContentKinds.Font, "{\"glyphs\":[]}"), (ContentKinds.Shader, "{\"renderQueue\":\"x\"}"), (ContentKinds.Shader, "{\"cull\":\"sideways\"}"), (ContentKinds.Atlas, "{\"sprites\":5}"), (ContentKinds.Manifest, "[]") })
        {
            Assert.Throws<InvalidDataException>(() => ContentKinds.Decode(kind, "bad", Encoding.UTF8.GetBytes(json), null));
        }

        var manifest = AssetBundleManifest.Read("m", "{\"bundles\":{\"a\":{\"all\":[\"c\",\"b\"],\"direct\":[\"b\"]},\"b\":{\"all\":[\"c\"]},\"c\":{\"all\":[]}}}");
        // The order in the file is kept, not sorted: c stands before b. An unknown bundle gives an
        // empty list instead of an error.
        Assert.Equal(["c", "b"], manifest.GetAllDependencies("a"));
        Assert.Equal(["b"], manifest.GetDirectDependencies("a"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        Assert.Equal(["a", "b", "c"], manifest.GetAllAssetBundles());
    }
}
