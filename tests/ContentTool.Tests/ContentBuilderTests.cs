/*
 * Runs the content builder, both directly and through the tool's command line, over small source
 * trees and over the repository's own content, then reads the output back to check it. The test
 * framework makes a new instance for each test, so _root is a fresh folder: Src writes sources
 * under it, Builder makes a builder for Android, and Build fills an output folder there. Tests
 * about rebuilding call Build repeatedly on one output folder, because what one run leaves there
 * decides what the next may write. The constructor starts a headless host before each test and
 * Dispose ends it.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Mirel.ContentTool;
using Orvex;

namespace ContentTool.Tests;

[Collection("Host")]
public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// The path is only chosen here; the folder comes into being when Src or a build first writes
    /// below it. The GUID keeps test instances and parallel runs out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mirel-ct-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ContentBuilderTests()
    {
        // The platform is the same Android that Builder asks its settings for, and the resources
        // are those lying beside the test assembly.
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Application = new ApplicationConfig
            {
                Platform = RuntimePlatform.Android,
                Paths = new ApplicationPaths { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources") },
            },
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        // DirectoryNotFoundException is an IOException, so a test that never wrote below _root
        // ends quietly too. A file still in use leaves the folder behind instead of failing the
        // test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until a folder holds Mirel.sln, so it works at
    /// whatever depth the build puts them. At the file system root Parent is null, the loop ends
    /// and the getter throws.
    /// </summary>
    private static string RepoContent
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Mirel.sln"))) return Path.Combine(d.FullName, "content");
            }

            throw new InvalidOperationException("no repository root");
        }
    }

    /// <summary>
    /// Version is replaced in every case: a call without an argument sets it to null rather than
    /// keeping what the settings held.
    /// </summary>
    private static ContentBuilder Builder(string? version = null) =>
        new(BuildSettings.FromAppConfigs("Android") with { Version = version });

    /// <summary>
    /// Each call makes a new tree, so changed or removed content is played by calling it again with
    /// other files; nothing of an earlier tree shows through. The paths are relative and may
    /// contain folders.
    /// </summary>
    private string Src(params (string Path, string Text)[] files)
    {
        var dir = Path.Combine(_root, "src-" + Guid.NewGuid().ToString("N"));
        foreach (var (p, text) in files)
        {
            var full = Path.Combine(dir, p);
            // WriteAllText does not create folders, so the parent must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        return dir;
    }

    /// <summary>
    /// Keys are relative paths with forward slashes, so trees under different roots, or made on
    /// Windows, can be compared by key.
    /// </summary>
    private static Dictionary<string, byte[]> ReadTree(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void The_same_content_gives_the_same_bytes()
    {
        var a = Path.Combine(_root, "a");
        var b = Path.Combine(_root, "b");
        Builder().Build(RepoContent, a);
        Builder().Build(RepoContent, b);
        var ta = ReadTree(a);
        var tb = ReadTree(b);
        // The sets of names are compared first, so the lookup by key in the loop below cannot
        // miss.
        Assert.Equal(ta.Keys.Order(), tb.Keys.Order());
        foreach (var (k, v) in ta) Assert.True(v.AsSpan().SequenceEqual(tb[k]), k);
        // Folder a already holds this very output, so a third build finds nothing to write.
        Assert.Equal(0, Builder().Build(RepoContent, a).FilesWritten);
    }

    [Fact]
    public void The_record_lists_every_file_with_its_size_and_md5_and_is_scrambled()
    {
        var outDir = Path.Combine(_root, "out");
        var result = Builder("2.3.4.5").Build(RepoContent, outDir);
        var raw = File.ReadAllBytes(Path.Combine(outDir, "Bundles/Android/ResConfig.json"));
        // Plain JSON of an object would start with a brace, so another first byte shows that the
        // record is not stored as readable text.
        Assert.NotEqual((byte)'{', raw[0]);
        using var doc = JsonDocument.Parse(AssetBundleEncryptHelper.Instance.Decrypt(raw));
        var root = doc.RootElement;
        Assert.Equal("2.3.4.5", root.GetProperty("version").GetString());
        var res = root.GetProperty("resFiles").EnumerateArray().ToList();
        var lua = root.GetProperty("luaFiles").EnumerateArray().ToList();
        // This compares in sequence: the record must list the resource files in the same order as
        // the build result.
        Assert.Equal(result.ResFiles, res.Select(e => e.GetProperty("fileName").GetString()));
        Assert.Contains("Bundles/Android/Android", result.ResFiles);
        Assert.Contains("Bundles/Android/ui/login.bytes", result.ResFiles);
        // The expected names come from the source tree: Lua/Sample/Hello.lua becomes
        // Bundles/Android/Lua/Sample/Hello.lua.bytes, with its letter case kept.
        var scripts = Directory.EnumerateFiles(Path.Combine(RepoContent, "Lua"), "*.lua", SearchOption.AllDirectories)
            .Select(f => "Bundles/Android/Lua/" + Path.GetRelativePath(Path.Combine(RepoContent, "Lua"), f).Replace('\\', '/') + ".bytes")
            .Order(StringComparer.Ordinal);
        Assert.Contains("Bundles/Android/Lua/Sample/Hello.lua.bytes", scripts);
        // Both sides are sorted ordinally, so the order of scripts in the record does not matter
        // here, only that none is missing or extra.
        Assert.Equal(scripts, lua.Select(e => e.GetProperty("fileName").GetString()).Order(StringComparer.Ordinal));
        foreach (var e in res.Concat(lua))
        {
            // Size and digest are checked against the file as it lies in the output, that is,
            // after any scrambling, not against its source.
            var bytes = File.ReadAllBytes(Path.Combine(outDir, e.GetProperty("fileName").GetString()!));
            Assert.Equal(bytes.Length, e.GetProperty("size").GetDouble());
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), e.GetProperty("md5").GetString());
        }

        var script = AssetBundleEncryptHelper.Instance.LuaFileDecrypt(File.ReadAllBytes(Path.Combine(outDir, "Bundles/Android/Lua/Sample/Hello.lua.bytes")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoContent, "Lua/Sample/Hello.lua")), script);
    }

    [Fact]
    public void Dependencies_come_in_order_each_before_what_needs_it()
    {
        const string mat = "{\"kind\":\"material\",\"shader\":\"Diffuse\"}";
        // Gives a template with one MeshRenderer per named group, each referring to that group as
        // its material.
        static string Uses(params string[] groups) => "{\"kind\":\"template\",\"components\":[" +
            string.Join(",", groups.Select(g => "{\"type\":\"MeshRenderer\",\"fields\":{\"Materials\":[{\"bundle\":\"" + g + "\"}]}}")) + "]}";
        var src = Src(("Bundles/Top.json", Uses("Mid", "Leaf2")), ("Bundles/Mid.json", Uses("Leaf1")), ("Bundles/Leaf1.json", mat), ("Bundles/Leaf2.json", mat));
        var result = Builder().Build(src, Path.Combine(_root, "o"));
        // Top names Mid before Leaf2, yet Leaf2 sorts first and needs nothing, so it leads. Mid
        // comes next, but its own need, Leaf1, has to go before it.
        Assert.Equal(["leaf2.bytes", "leaf1.bytes", "mid.bytes"], result.Bundles["top.bytes"]); // direct ones in name order, each after its own
        Assert.Empty(result.Bundles["leaf1.bytes"]);
    }

    /// <summary>
    /// Each row is a tree of one file and the words its error must contain. The first two refer to
    /// a group and a file that do not exist; the others hold content that cannot be read as what
    /// the extension or kind promises.
    /// </summary>
    [Theory]
    [InlineData("Bundles/A.json", "{\"kind\":\"template\",\"components\":[{\"type\":\"MeshFilter\",\"fields\":{\"Mesh\":{\"bundle\":\"Nowhere\"}}}]}", "refers to group 'Nowhere'")]
    [InlineData("Bundles/A.json", "{\"kind\":\"atlas\",\"texture\":{\"file\":\"A.png\"},\"sprites\":[]}", "refers to file 'A.png'")]
    [InlineData("Bundles/A.png", "not a png", "not a valid texture asset")]
    [InlineData("Bundles/A.wav", "RIFF....WAVE", "not a valid audio asset")]
    [InlineData("Bundles/A.json", "{\"kind\":\"scene\", ", "not a valid scene asset")]
    public void Bad_sources_fail_the_build_with_the_file_named(string path, string text, string reason)
    {
        var outDir = Path.Combine(_root, "o");
        var e = Assert.Throws<ContentBuildException>(() => Builder().Build(Src((path, text)), outDir));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The output folder must not even exist, which holds only if a build checks its sources
        // before it creates anything.
        Assert.False(Directory.Exists(outDir));
    }

    [Fact]
    public void Circular_dependencies_and_clashing_names_are_refused()
    {
        static string Uses(string g) => "{\"kind\":\"template\",\"components\":[{\"type\":\"MeshFilter\",\"fields\":{\"Mesh\":{\"bundle\":\"" + g + "\"}}}]}";
        // A needs B and B needs A, so no order can put each before what needs it.
        var cycle = Assert.Throws<ContentBuildException>(() => Builder().Build(Src(("Bundles/A.json", Uses("B")), ("Bundles/B.json", Uses("A"))), Path.Combine(_root, "o")));
        Assert.Contains("circle", cycle.Message, StringComparison.Ordinal);
        // Output names are lower case, so ui/A.txt and UI/A.txt would both become ui/a.bytes. The
        // two folders can only stand side by side where the file system tells case apart;
        // elsewhere the second file would overwrite the first and there would be no clash.
        if (OperatingSystem.IsLinux())
        {
            var clash = Assert.Throws<ContentBuildException>(() => Builder().Build(Src(("Bundles/ui/A.txt", "1"), ("Bundles/UI/A.txt", "2")), Path.Combine(_root, "o")));
            Assert.Contains("taken", clash.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Changed_content_needs_a_higher_version_than_the_build_in_the_output_folder()
    {
        var outDir = Path.Combine(_root, "o");
        var record = Path.Combine(outDir, "Bundles/Android/ResConfig.json");
        Builder("1.0.0.4").Build(Src(("Bundles/A.txt", "a")), outDir);
        // The bytes of the accepted record are the baseline: a refused build must leave them as
        // they are, and a raised version must change them.
        var first = File.ReadAllBytes(record);

        // The same files again under the same version: fine (nothing to write).
        Assert.Equal(0, Builder("1.0.0.4").Build(Src(("Bundles/A.txt", "a")), outDir).FilesWritten);
        // Changed files under the same or a lower version: refused, and nothing in the output changes.
        foreach (var version in new[] { "1.0.0.4", "1.0.0.3" })
        {
            var e = Assert.Throws<ContentBuildException>(() => Builder(version).Build(Src(("Bundles/A.txt", "changed")), outDir));
            Assert.StartsWith("version not raised", e.Message, StringComparison.Ordinal);
            Assert.Equal(first, File.ReadAllBytes(record));
            Assert.False(File.Exists(Path.Combine(outDir, "Bundles/Android/ResConfig.json.tmp")));
        }

        // Versions that would read as some other version are refused outright.
        foreach (var bad in new[] { "1.0.0", "1.0.0.5.zzz", "1.0.0.4294967296" })
        {
            // The three have too few parts, a part too many, and a last part of 2^32, one past the
            // largest unsigned 32-bit number, which would wrap round to 0.
            Assert.Throws<ContentBuildException>(() => Builder(bad).Build(Src(("Bundles/A.txt", "changed")), outDir));
        }

        Builder("1.0.0.5").Build(Src(("Bundles/A.txt", "changed")), outDir);
        Assert.NotEqual(first, File.ReadAllBytes(record));
        // The option for tests writes it anyway.
        var again = Src(("Bundles/A.txt", "again"), ("Resources/AppConfigs.txt", File.ReadAllText(Path.Combine(RepoContent, "Resources", "AppConfigs.txt"))));
        Assert.Equal(1, Program.Main(["build", again, "--out", outDir, "--platform", "Android", "--version", "1.0.0.5"]));
        Assert.Equal(0, Program.Main(["build", again, "--out", outDir, "--platform", "Android", "--version", "1.0.0.5", "--allow-unraised-version"]));
    }

    [Fact]
    public void Files_of_removed_content_disappear_from_the_output()
    {
        var outDir = Path.Combine(_root, "o");
        Builder().Build(Src(("Bundles/A.txt", "a"), ("Bundles/B.txt", "b")), outDir);
        Assert.True(File.Exists(Path.Combine(outDir, "Bundles/Android/b.bytes")));
        File.WriteAllText(Path.Combine(outDir, "keep.txt"), "not ours");
        // Dropping B.txt changes the content as well, so this build passes a version. It has to
        // remove b.bytes, which the earlier build wrote, but leave keep.txt, which no build wrote.
        Builder("1.0.0.1").Build(Src(("Bundles/A.txt", "a")), outDir);
        Assert.False(File.Exists(Path.Combine(outDir, "Bundles/Android/b.bytes")));
        Assert.True(File.Exists(Path.Combine(outDir, "Bundles/Android/a.bytes")));
        Assert.True(File.Exists(Path.Combine(outDir, "keep.txt")));
    }

    [Fact]
    public void The_command_line_explains_itself_and_rejects_bad_use()
    {
        Assert.Equal(0, Program.Main(["--help"]));
        // Exit code 2 stands for wrong use: missing arguments, an unknown command or an unknown
        // platform. Work that was asked for properly and failed gives 1, as in the tests of
        // versions and keys.
        Assert.Equal(2, Program.Main(["build"]));
        Assert.Equal(2, Program.Main(["frobnicate"]));
        Assert.Equal(2, Program.Main(["build", RepoContent, "--out", Path.Combine(_root, "x"), "--platform", "Amiga"]));
    }

    [Fact]
    public void Built_with_a_signing_key_the_record_carries_sha256_digests_and_a_signature_that_verifies()
    {
        var keys = Path.Combine(RepoContent, "..", "tools", "dev-signing");
        var signed = Path.Combine(_root, "signed");
        Assert.Equal(0, Program.Main(["build", RepoContent, "--out", signed, "--platform", "Linux", "--signing-key", Path.Combine(keys, "dev-content-signing.private.pem")]));
        var record = Path.Combine(signed, "Bundles", "Linux", "ResConfig.json");
        // Dropping the BEGIN and END lines of the PEM file and joining the rest leaves the key as
        // one base64 string, the form that ParseKeys takes.
        var publicKey = string.Concat(File.ReadAllLines(Path.Combine(keys, "dev-content-signing.public.pem")).Where(l => !l.StartsWith("-----", StringComparison.Ordinal)));
        var config = PellamCode.ContentSignature.Open(File.ReadAllBytes(record), File.ReadAllBytes(record + ".sig"), PellamCode.ContentSignature.ParseKeys(publicKey));
        // Without this an empty record would pass, since the loop below would have nothing to
        // check.
        Assert.NotEmpty(config.luaFiles);
        foreach (var e in config.AllFiles())
        {
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(signed, e.fileName)))), e.sha256);
        }

        // A public key cannot sign; without a key the content is unsigned (and clients refuse it).
        Assert.Equal(1, Program.Main(["build", RepoContent, "--out", Path.Combine(_root, "bad"), "--signing-key", Path.Combine(keys, "dev-content-signing.public.pem")]));
        Assert.Equal(0, Program.Main(["build", RepoContent, "--out", Path.Combine(_root, "unsigned"), "--platform", "Linux"]));
        Assert.False(File.Exists(Path.Combine(_root, "unsigned", "Bundles", "Linux", "ResConfig.json.sig")));
    }

    [Fact]
    public async Task The_tools_output_follows_the_umask_and_trust_rewrites_the_keys_of_a_settings_text()
    {
        // Unix file modes and sh are needed below.
        if (OperatingSystem.IsWindows()) return;
        var outDir = Path.Combine(_root, "shared");
        var tool = Path.Combine(AppContext.BaseDirectory, "Mirel.ContentTool.dll");
        var key = Path.Combine(RepoContent, "..", "tools", "dev-signing", "dev-content-signing.private.pem");
        // The umask belongs to a process, so the tool runs in one of its own, started by a shell
        // that sets it. After -c and the script, sh hands the remaining arguments over as $0 to
        // $3; quoted there, paths with spaces stay whole. Through exec the tool takes the shell's
        // place, so the exit code is its own.
        var psi = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-c", "umask 022 && exec dotnet \"$0\" build \"$1\" --out \"$2\" --platform Linux --signing-key \"$3\"", tool, RepoContent, outDir, key }) psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            // Both pipes are read at the same time; if one were left unread, the tool could block
            // on it once it was full.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = await p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the tool ends");
            Assert.True(p.ExitCode == 0, await output + error);
        }

        var files = Directory.EnumerateFiles(outDir, "*", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        // 0644 is what umask 022 leaves of 0666. A file created with tighter rights, readable by
        // its owner alone, would fail here.
        foreach (var f in files) Assert.True(File.GetUnixFileMode(f) == (UnixFileMode)0b110_100_100, f + " is " + File.GetUnixFileMode(f));
        // The enumeration leaves out the folder it starts from, so outDir is appended. Folders
        // must have 0755, which is 0777 without the bits of 022.
        foreach (var d in Directory.EnumerateDirectories(outDir, "*", SearchOption.AllDirectories).Append(outDir))
        {
            Assert.True(File.GetUnixFileMode(d) == (UnixFileMode)0b111_101_101, d + " is " + File.GetUnixFileMode(d));
        }

        // trust: only the signing key's public half, plus keys kept during a rotation.
        var settings = Path.Combine(_root, "AppConfigs.txt");
        File.WriteAllText(settings, "[Orvex]\nA = 1\n[Orvex.Content]\nSigningPublicKeys = old\nMaxRecordEntries = 9\n[Tambric.Lua]\nLuaPath = Lua\n");
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var otherSpki = Convert.ToBase64String(other.ExportSubjectPublicKeyInfo());
        Assert.Equal(0, Program.Main(["trust", "--settings", settings, "--signing-key", key, "--also", otherSpki]));
        var devSpki = string.Concat(File.ReadAllLines(Path.Combine(RepoContent, "..", "tools", "dev-signing", "dev-content-signing.public.pem")).Where(l => !l.StartsWith("-----", StringComparison.Ordinal)));
        // The whole text is compared: only the value of SigningPublicKeys may change. The old
        // value goes, the signing key's public half comes first and the key given with --also
        // follows after a comma.
        Assert.Equal("[Orvex]\nA = 1\n[Orvex.Content]\nSigningPublicKeys = " + devSpki + "," + otherSpki + "\nMaxRecordEntries = 9\n[Tambric.Lua]\nLuaPath = Lua\n", File.ReadAllText(settings));
        Assert.Equal(1, Program.Main(["trust", "--settings", settings, "--signing-key", key, "--also", "not-a-key"]));
    }
}
