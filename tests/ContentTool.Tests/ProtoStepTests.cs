/*
 * Checks the build step that compiles the .proto files of a source tree into one descriptor set
 * and packs it into the proto/protocol bundle. Src writes a small tree, Builder builds it for
 * Android, and PackedSet unpacks the bundle so that ProtoSchema can read the set back. Faulty
 * protocol sources must stop the build before any output exists. The engine host is created for
 * each test and disposed before the temp folder is deleted.
 */
using System.IO.Compression;
using Engine;
using Mirel.ContentTool;
using Orvex;
using Tambric;

namespace ContentTool.Tests;

[Collection("Host")]
public sealed class ProtoStepTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mirel-ctp-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(new HeadlessHostOptions
    {
        Application = new ApplicationConfig
        {
            Platform = RuntimePlatform.Android,
            Paths = new ApplicationPaths { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources") },
        },
    });

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static ContentBuilder Builder() => new(BuildSettings.FromAppConfigs("Android"));

    private string Src(params (string Path, string Text)[] files)
    {
        var dir = Path.Combine(_root, "src-" + Guid.NewGuid().ToString("N"));
        foreach (var (p, text) in files)
        {
            var full = Path.Combine(dir, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        return dir;
    }

    /// <summary>The descriptor set inside the built protocol bundle.</summary>
    private static byte[] PackedSet(string outDir)
    {
        // Undoes the packing from the outside in: decrypt the file, open the result as a zip
        // archive, then copy out the one entry that holds the set.
        var raw = File.ReadAllBytes(Path.Combine(outDir, "Bundles/Android/proto/protocol.bytes"));
        using var zip = new ZipArchive(new MemoryStream(AssetBundleEncryptHelper.Instance.Decrypt(raw)));
        using var s = zip.GetEntry(ProtoDescriptorAsset.FileName)!.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void Every_proto_of_the_folder_becomes_one_descriptor_set_with_its_imports_in_the_protocol_bundle()
    {
        // The import of b.proto is written relative to the Proto folder, not to game/. The
        // timestamp import has no file in the tree, and the hidden file would break the compile if
        // it were picked up.
        var src = Src(
            ("Proto/game/a.proto", "syntax = \"proto3\"; package t.a; import \"b.proto\"; import \"google/protobuf/timestamp.proto\"; message A { t.b.B b = 1; google.protobuf.Timestamp at = 2; }"),
            ("Proto/b.proto", "syntax = \"proto3\"; package t.b; message B { int32 n = 1; }"),
            ("Proto/.hidden/c.proto", "this is not protobuf"));
        var outDir = Path.Combine(_root, "o");
        var result = Builder().Build(src, outDir);
        Assert.Contains("Bundles/Android/proto/protocol.bytes", result.ResFiles);
        var files = ProtoSchema.ReadSet(PackedSet(outDir));
        // Imports belong in the set, so three names come out of two visible sources. Sorting keeps
        // the check independent of the order in the set.
        Assert.Equal(["b.proto", "game/a.proto", "google/protobuf/timestamp.proto"], files.Keys.Order(StringComparer.Ordinal));
        // The schema is built from the set alone, so a missing import could not be made good from
        // elsewhere.
        var schema = ProtoSchema.Build(files);
        Assert.Contains("t.a.A", schema.MessageNames);
        Assert.Contains("google.protobuf.Timestamp", schema.MessageNames);
    }

    [Fact]
    public void The_repository_content_packs_its_protocol_the_same_way_every_time()
    {
        var a = Path.Combine(_root, "a");
        var b = Path.Combine(_root, "b");
        Builder().Build(RepoContent(), a);
        Builder().Build(RepoContent(), b);
        var set = PackedSet(a);
        // Compares the unpacked sets byte for byte, from two builds in separate folders.
        Assert.Equal(set, PackedSet(b));
        Assert.Contains("mirel.sample.Greeting", ProtoSchema.Build(ProtoSchema.ReadSet(set)).MessageNames);
    }

    /// <summary>
    /// The rows cover a syntax error, an import that cannot be found, a text asset that takes the
    /// protocol bundle's place, and a file name that starts with a dash and so looks like an option
    /// on protoc's command line.
    /// </summary>
    [Theory]
    [InlineData("Proto/bad.proto", "syntax = \"proto3\"; message { }", "protoc failed")]
    [InlineData("Proto/bad.proto", "syntax = \"proto3\"; import \"missing.proto\"; message M { }", "missing.proto")]
    [InlineData("Bundles/proto/Protocol.txt", "a text where the descriptor set goes", "holds the descriptor set")]
    [InlineData("Proto/-Iextra.proto", "syntax = \"proto3\"; message Opt { }", "would read as a protoc option")]
    public void Bad_protocol_sources_fail_the_build_with_the_reason(string path, string text, string reason)
    {
        // The valid file gives each row something to compile. The Protocol.txt row depends on it:
        // without a .proto there would be no descriptor set for the text to collide with.
        var src = Src((path, text), ("Proto/ok.proto", "syntax = \"proto3\"; message Ok { }"));
        var outDir = Path.Combine(_root, "o");
        var e = Assert.Throws<ContentBuildException>(() => Builder().Build(src, outDir));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(outDir));
    }

    /// <summary>
    /// Searches upwards from the test binaries for the folder with Mirel.sln, and throws if it
    /// reaches the top without finding it.
    /// </summary>
    private static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Mirel.sln"))) return Path.Combine(d.FullName, "content");
        }

        throw new InvalidOperationException("no repository root");
    }
}
