/*
 * Packs a content folder into the files a client downloads: bundles, a dependency manifest,
 * encrypted scripts and a version record that may be signed. Build first gathers the sources into
 * groups, adds the compiled protocol as one more group and resolves the references between groups.
 * It then collects each output in memory under its path relative to the output root, so the record
 * can hash the exact bytes that will be stored. Disk is touched last, in WriteOutputs, so sources
 * rejected earlier leave the previous build as it was. Sorted names and a fixed time stamp keep
 * the result independent of file system order and clock.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Tambric;

namespace Mirel.ContentTool;

/// <summary>
/// Builds packaged content from a content folder: every asset group under <c>Bundles/</c> (the files of one
/// folder whose names agree up to their first dot: "Tile.json", "Tile.mesh.json") becomes one bundle named by its lower-cased path plus the bundle extension; the
/// platform manifest bundle lists every bundle's dependencies; Lua files under <c>Lua/</c> are encrypted with
/// the script cipher into the script folder of the platform folder, where the client reads them; the scrambled version record "ResConfig.json" lists every file's size and MD5.
/// The same input always gives the same bytes.
/// </summary>
public sealed class ContentBuilder(BuildSettings settings)
{
    /// <summary>
    /// The earliest time a ZIP entry can hold. With the real time in its place, two builds of the
    /// same sources would differ in bytes and so in hash.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Which file of a group is its main asset, best first.
    private static readonly string[] MainRank =
    [
        ContentKinds.Scene, ContentKinds.Template, ContentKinds.Model, ContentKinds.Atlas, ContentKinds.Material, ContentKinds.Shader,
        ContentKinds.Mesh, ContentKinds.Font, ContentKinds.Audio, ContentKinds.Texture, ContentKinds.Text,
    ];

    /// <summary>
    /// The settings are checked when the builder is made, so a null fails there and not halfway
    /// through a build.
    /// </summary>
    private readonly BuildSettings _s = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>
    /// Names looked for directly inside the content folder. All four may be absent: a missing
    /// folder adds nothing to the build, and a missing version file falls back to the default
    /// version.
    /// </summary>
    public const string SourceBundlesFolder = "Bundles";
    public const string SourceLuaFolder = "Lua";
    public const string SourceProtoFolder = "Proto";
    public const string VersionFile = "version.txt";

    /// <summary>Builds <paramref name="contentDir"/> into <paramref name="outDir"/>.</summary>
    /// <exception cref="ContentBuildException">The sources are invalid; nothing of the record is replaced.</exception>
    public BuildResult Build(string contentDir, string outDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDir);
        ArgumentException.ThrowIfNullOrEmpty(outDir);
        if (!Directory.Exists(contentDir)) throw new ContentBuildException($"Content folder '{contentDir}' does not exist.");
        // The order matters: AddProtocol compares its bundle name with the groups already read,
        // and ResolveDependencies must see the protocol group as well, or a reference to it would
        // count as missing.
        var groups = ReadGroups(Path.Combine(contentDir, SourceBundlesFolder));
        AddProtocol(groups, Path.Combine(contentDir, SourceProtoFolder));
        var deps = ResolveDependencies(groups);
        // Keys are paths relative to outDir with forward slashes. The ordinal order of this
        // dictionary also becomes the order of resFiles in the record.
        var outputs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var platformDir = _s.BundlesFolder + "/" + _s.PlatformName + "/";

        foreach (var g in groups.Values)
        {
            // The scrambled bytes are what is kept, so the sizes and hashes in the record describe
            // the file as it is stored, not the plain archive.
            outputs[platformDir + g.BundleName] = _s.Scramble(WriteBundle(g.BundleName, g.MainName, g.IsScene, g.Assets));
        }

        // The manifest bundle is named like its folder: with the platform "Linux" its path ends in
        // "Linux/Linux". ReadGroups keeps that name free.
        var manifestPath = platformDir + _s.PlatformName;
        outputs[manifestPath] = WriteManifestBundle(deps); // read unscrambled by the client

        var luaFiles = new List<string>();
        var luaRoot = Path.Combine(contentDir, SourceLuaFolder);
        if (Directory.Exists(luaRoot))
        {
            // File system enumeration has no promised order; sorting here fixes the order of
            // luaFiles and thereby the bytes of the record.
            foreach (var file in Directory.EnumerateFiles(luaRoot, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(luaRoot, file).Replace('\\', '/');
                if (IsHidden(rel)) continue;
                var encrypted = _s.EncryptScript(File.ReadAllBytes(file)) ?? throw new ContentBuildException($"Lua file '{rel}' could not be encrypted.");
                // The script's path keeps its case and its ".lua", with the bundle extension added
                // after it: "ui/lobby.lua" becomes "ui/lobby.lua" plus BundleExt. Bundle names, in
                // contrast, are lower-cased.
                var name = platformDir + _s.LuaFolder + "/" + rel + _s.BundleExt;
                outputs[name] = encrypted;
                luaFiles.Add(name);
            }
        }

        // Scripts lie under the platform folder too, so they are taken out here to be listed once,
        // as luaFiles. The record itself is not in outputs yet and therefore does not list itself.
        var resFiles = outputs.Keys.Where(k => k.StartsWith(platformDir, StringComparison.Ordinal) && !luaFiles.Contains(k)).ToList();
        var version = _s.Version;
        var versionFile = Path.Combine(contentDir, VersionFile);
        // The version from the settings wins, then the trimmed text of the version file; a blank
        // file counts as absent and leaves the default below.
        if (version is null && File.Exists(versionFile) && File.ReadAllText(versionFile).Trim() is { Length: > 0 } v) version = v;
        version ??= "1.0.0.0";
        if (!PellamCode.RecordVersion.IsWellFormed(version)) throw new ContentBuildException($"The content version '{version}' is not four whole numbers (for example 1.0.0.3).");
        var record = WriteRecord(_s.UpdateUrl, version, resFiles, luaFiles, outputs);
        var resConfigPath = platformDir + "ResConfig.json";
        // This has to come before WriteOutputs replaces the previous record, and before the next
        // line scrambles the new one in place, because it parses the plain JSON.
        CheckVersionRaised(Path.Combine(outDir, resConfigPath), record, versionFile);
        outputs[resConfigPath] = _s.Scramble(record);
        // The signature covers the scrambled bytes, so it can be checked against the file as
        // stored, before anything is unscrambled.
        if (_s.SigningKey is { } key) outputs[resConfigPath + PellamCode.ContentSignature.Suffix] = PellamCode.ContentSignature.Sign(outputs[resConfigPath], key);

        // Output paths all start with the platform folder, so whatever is found in a separate
        // script folder at the output root counts as stale and is removed.
        int written = WriteOutputs(outDir, outputs, [_s.BundlesFolder + "/" + _s.PlatformName, _s.LuaFolder]);
        return new BuildResult(deps, resFiles, luaFiles, manifestPath, resConfigPath, written);
    }

    // Clients take a record of the installed version only when it lists the same files: content that changed
    // must carry a higher version than the build already in the output folder, or no client would install it.
    private void CheckVersionRaised(string previousPath, byte[] record, string versionFile)
    {
        // There is nothing to compare on a first build into an empty folder, or when the settings
        // give no way to read the old record.
        if (_s.AllowUnraisedVersion || _s.Unscramble is null || !File.Exists(previousPath)) return;
        PellamCode.AppVersionConfig previous;
        try
        {
            previous = PellamCode.AppVersionConfig.Parse(_s.Unscramble(File.ReadAllBytes(previousPath)));
        }
        catch (FormatException)
        {
            return; // not a record this tool wrote: nothing to compare with
        }

        var next = PellamCode.AppVersionConfig.Parse(record);
        // Unchanged files pass under any version, even a lower one, so a plain rebuild needs no
        // new number.
        if (!PellamCode.RecordVersion.IsWellFormed(previous.version) || PellamCode.RecordVersion.SameFiles(next, previous)) return;
        if (new Orvex.AppVersion(next.version).CompareTo(new Orvex.AppVersion(previous.version), 4) > 0) return;
        throw new ContentBuildException(
            $"version not raised: the content changed since the build in the output folder (version {previous.version}), but its version {next.version} is not higher. "
            + $"Raise {versionFile} or pass --version; clients refuse changed content under a version they have installed.");
    }

    /// <summary>
    /// Every .proto under the folder becomes one descriptor set (imports included), checked by building its types
    /// the way the client's codec does, and packed as the asset group of <see cref="ProtoDescriptorAsset.AssetPath"/>.
    /// </summary>
    private void AddProtocol(Dictionary<string, Group> groups, string protoRoot)
    {
        // No folder, or below no .proto file outside hidden paths, leaves the groups as they are,
        // and the compiler is not called.
        if (!Directory.Exists(protoRoot)) return;
        var files = Directory.EnumerateFiles(protoRoot, "*.proto", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(protoRoot, f).Replace('\\', '/'))
            .Where(rel => !IsHidden(rel))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) return;
        var set = _s.CompileProtos(protoRoot, files);
        try
        {
            // The built types are thrown away; the call is here for its exceptions, so that a set
            // that cannot be loaded stops the build.
            ProtoSchema.Build(ProtoSchema.ReadSet(set));
        }
        catch (Exception e) when (e is ArgumentException or Google.Protobuf.InvalidProtocolBufferException)
        {
            throw new ContentBuildException("The descriptor set of " + SourceProtoFolder + "/ does not load: " + e.Message, e);
        }

        const string key = ProtoDescriptorAsset.AssetPath;
        var bundleName = key.ToLowerInvariant() + _s.BundleExt;
        // The comparison is by bundle name and not by key, because keys that differ only in case
        // lower to the same bundle.
        if (groups.Values.FirstOrDefault(g => g.BundleName == bundleName) is { } taken)
        {
            throw new ContentBuildException($"Asset group '{taken.Key}' takes bundle name '{bundleName}', which holds the descriptor set of {SourceProtoFolder}/.");
        }

        // The set goes through ReadGroup like a file from disk, so it gets the same kind
        // detection, validation and naming.
        groups[key] = ReadGroup(key, bundleName, [(ProtoDescriptorAsset.FileName, () => set)]);
    }

    /// <summary>
    /// One dotted segment hides the whole path: ".git/x.json" and "ui/.cache/a.png" are skipped,
    /// while "ui/Tile.mesh.json" is kept.
    /// </summary>
    private static bool IsHidden(string rel) => rel.Split('/').Any(p => p.StartsWith('.'));

    /// <summary>
    /// Collects the file names first and reads contents later through the stored delegates. The
    /// sorted collections make the order of groups, and which error is met first, independent of
    /// the file system.
    /// </summary>
    private Dictionary<string, Group> ReadGroups(string root)
    {
        var groups = new SortedDictionary<string, List<(string FileName, Func<byte[]> Read)>>(StringComparer.Ordinal);
        var spriteFolders = new SortedSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (IsHidden(rel)) continue;
                var dir = Path.GetDirectoryName(rel)?.Replace('\\', '/');
                // Files in a sprite folder, at any depth, are left to the atlas packer and form no
                // groups of their own.
                if (SpriteFolderOf(dir) is { } sprites)
                {
                    spriteFolders.Add(sprites);
                    continue;
                }

                var fileName = Path.GetFileName(rel);
                // "Cards/Tile.json" and "Cards/Tile.mesh.json" both give the key "Cards/Tile"; a
                // name without a dot, such as "Cards/README", is its own key. Hidden names are
                // already gone, so a dot cannot be the first character.
                int dot = fileName.IndexOf('.', 1);
                var key = (string.IsNullOrEmpty(dir) ? string.Empty : dir + "/") + (dot > 0 ? fileName[..dot] : fileName);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
                var path = file;
                list.Add((fileName, () => File.ReadAllBytes(path)));
            }
        }

        // A folder "Name.sprites" of images becomes the atlas group "Name": one packed texture and its sprite table.
        foreach (var folder in spriteFolders)
        {
            // "Atlas/Icons.sprites" gives the key "Atlas/Icons", the same key that a file
            // "Atlas/Icons.png" would give, hence the check for a clash.
            var key = folder[..^AtlasPacker.FolderSuffix.Length];
            if (groups.ContainsKey(key)) throw new ContentBuildException($"Asset group '{key}' has files and a sprite folder; keep one.");
            var stem = Path.GetFileName(key);
            // Packing happens once, here; the two delegates below just hand out the finished
            // bytes, so the atlas group can be treated like files read from disk.
            var (png, atlas) = AtlasPacker.Pack(Path.Combine(root, folder), stem + ".png");
            groups[key] = [(stem + ".json", () => atlas), (stem + ".png", () => png)];
        }

        var result = new Dictionary<string, Group>(StringComparer.Ordinal);
        var byBundle = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, files) in groups)
        {
            var bundleName = key.ToLowerInvariant() + _s.BundleExt;
            // Lower-casing can make two keys meet: "UI/Lobby" and "ui/lobby" are separate groups
            // but one bundle name. The lower-cased platform name is reserved for the manifest
            // bundle, which has no entry in byBundle, hence the fallback text in the message.
            if (bundleName == _s.PlatformName.ToLowerInvariant() || byBundle.ContainsKey(bundleName))
            {
                throw new ContentBuildException($"Asset group '{key}' gives bundle name '{bundleName}', which is taken (by '{byBundle.GetValueOrDefault(bundleName, "the manifest")}').");
            }

            byBundle[bundleName] = key;
            result[key] = ReadGroup(key, bundleName, files);
        }

        return result;
    }

    /// <summary>The sprite folder ("Atlas/Name.sprites") a directory lies in, or null.</summary>
    private static string? SpriteFolderOf(string? dir)
    {
        // Files directly in the bundle root have an empty directory and cannot belong to a sprite
        // folder.
        if (string.IsNullOrEmpty(dir)) return null;
        var parts = dir.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            // The outermost match wins: "Atlas/Name.sprites/sub/More.sprites" gives
            // "Atlas/Name.sprites". The length test refuses a folder that is nothing but the
            // suffix, since its group would have no name.
            if (parts[i].EndsWith(AtlasPacker.FolderSuffix, StringComparison.Ordinal) && parts[i].Length > AtlasPacker.FolderSuffix.Length)
            {
                return string.Join('/', parts.Take(i + 1));
            }
        }

        return null;
    }

    /// <summary>
    /// Reads and validates a group's files, picks the main asset and fixes the names the assets are
    /// listed under. The list must not be empty; callers create a group together with its first
    /// file.
    /// </summary>
    private static Group ReadGroup(string key, string bundleName, List<(string FileName, Func<byte[]> Read)> files)
    {
        var stem = Path.GetFileName(key);
        var assets = new List<SourceAsset>();
        foreach (var (fileName, read) in files.OrderBy(f => f.FileName, StringComparer.Ordinal))
        {
            var bytes = read();
            var kind = ContentKinds.KindOf(fileName, bytes);
            Validate(key, fileName, kind, bytes);
            assets.Add(new SourceAsset(fileName, kind, bytes));
        }

        // The lowest position in MainRank wins. A material (4) with two textures (9) has the
        // material as its main asset, and the second texture does no harm; two textures alone tie
        // at 9 and are refused below.
        var best = assets.MinBy(a => Array.IndexOf(MainRank, a.Kind))!;
        int bestRank = Array.IndexOf(MainRank, best.Kind);
        if (assets.Count(a => Array.IndexOf(MainRank, a.Kind) == bestRank) > 1)
        {
            throw new ContentBuildException($"Asset group '{key}' has more than one {best.Kind} file; its main asset is ambiguous.");
        }

        var mainName = stem.ToLowerInvariant();
        // The main asset is listed under the bare stem and the others under their full file names:
        // in the group "Tile" the names are "tile" for the main one and, say, "tile.mesh.json" for
        // another. FileName keeps its case for the archive entry.
        var entries = assets.Select(a => a with { Name = ReferenceEquals(a, best) ? mainName : a.FileName.ToLowerInvariant() }).ToList();
        return new Group(key, bundleName, mainName, best.Kind == ContentKinds.Scene, entries);
    }

    /// <summary>Decodes the self-contained kinds so that a damaged file fails the build, not the client.</summary>
    private static void Validate(string key, string fileName, string kind, byte[] bytes)
    {
        try
        {
            switch (kind)
            {
                case ContentKinds.Texture:
                case ContentKinds.Audio:
                case ContentKinds.Mesh:
                case ContentKinds.Model:
                case ContentKinds.Manifest:
                    // The decoded object is dropped; a damaged file shows itself by the exception,
                    // which is wrapped below with the group and file name.
                    ContentKinds.Decode(kind, fileName, bytes, null);
                    return;
                // A font written as JSON does not match this case and falls to the syntax check in
                // the default branch.
                case ContentKinds.Font when !JsonProbe.IsJson(bytes):
                    ContentKinds.Decode(kind, fileName, bytes, null);
                    return;
                default:
                    // The remaining kinds are checked for JSON syntax alone, and files that do not
                    // look like JSON pass unread. The parse options match those in
                    // ResolveDependencies, so a file accepted here parses there too.
                    if (JsonProbe.IsJson(bytes)) JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).Dispose();
                    return;
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or FormatException)
        {
            throw new ContentBuildException($"'{key}/{fileName}' is not a valid {kind} asset: {e.Message}", e);
        }
    }

    /// <summary>
    /// Finds the references in each group's JSON files, checks that their targets exist and
    /// returns, for each bundle, its direct and indirect dependencies in load order. The direct
    /// ones are left in Direct for the manifest.
    /// </summary>
    private Dictionary<string, string[]> ResolveDependencies(Dictionary<string, Group> groups)
    {
        var direct = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // References match groups without regard to case. ToDictionary would throw on two equal
        // lower-cased keys, but such groups were refused when their bundle names were given out.
        var byLowerKey = groups.Values.ToDictionary(g => g.Key.ToLowerInvariant(), g => g, StringComparer.Ordinal);
        foreach (var g in groups.Values)
        {
            var set = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var a in g.Assets)
            {
                if (!JsonProbe.IsJson(a.Bytes)) continue;
                using var doc = JsonDocument.Parse(a.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                foreach (var r in AssetReference.FindAll(doc.RootElement))
                {
                    // A reference without a bundle points into its own group: its file must be
                    // there, and no dependency arises.
                    if (r.Bundle is null)
                    {
                        if (r.File is { } f && !g.Assets.Any(x => x.FileName.Equals(f, StringComparison.OrdinalIgnoreCase)))
                        {
                            throw new ContentBuildException($"'{g.Key}/{a.FileName}' refers to file '{f}', which is not in its group.");
                        }

                        continue;
                    }

                    // Different spellings of a reference are brought to the form of the lookup
                    // keys: "\UI\Lobby/" becomes "ui/lobby".
                    var target = r.Bundle.Replace('\\', '/').Trim('/').ToLowerInvariant();
                    if (!byLowerKey.TryGetValue(target, out var dep)) throw new ContentBuildException($"'{g.Key}/{a.FileName}' refers to group '{r.Bundle}', which does not exist.");
                    if (r.File is { } df && !dep.Assets.Any(x => x.FileName.Equals(df, StringComparison.OrdinalIgnoreCase)))
                    {
                        throw new ContentBuildException($"'{g.Key}/{a.FileName}' refers to file '{df}' of group '{r.Bundle}', which does not exist.");
                    }

                    // A group may name itself in full; recorded as a dependency, that would be
                    // reported as a circle below.
                    if (dep != g) set.Add(dep.BundleName);
                }
            }

            direct[g.BundleName] = set;
        }

        // Every dependency, each before the bundles that need it (depth first, names in ordinal order).
        var all = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // If A needs B and C, and B needs C, the walk from A goes to B, then C, and gives [C, B];
        // C is then found in the list and not added again.
        foreach (var name in direct.Keys.Order(StringComparer.Ordinal))
        {
            var order = new List<string>();
            // Holds the bundles on the current path, not those already finished, so two bundles
            // sharing a dependency are not taken for a circle.
            var visiting = new HashSet<string>(StringComparer.Ordinal);
            void Visit(string n, string path)
            {
                foreach (var d in direct[n])
                {
                    // The starting bundle is not in visiting, so it is compared by name: with A
                    // needing B and B needing A, the walk from A stops at "A -> B -> A".
                    if (d == name || visiting.Contains(d)) throw new ContentBuildException($"Bundles depend on each other in a circle: {path} -> {d}.");
                    if (order.Contains(d)) continue;
                    visiting.Add(d);
                    Visit(d, path + " -> " + d);
                    visiting.Remove(d);
                    // Added after the visit returns, when everything d needs is already in the
                    // list; adding it earlier would put a bundle before its own dependencies.
                    order.Add(d);
                }
            }

            Visit(name, name);
            all[name] = [.. order];
        }

        Direct = direct.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
        return all;
    }

    /// <summary>
    /// Set by ResolveDependencies and read by WriteManifestBundle, which must therefore run after
    /// it. Build replaces the value on each run, so builds that run at the same time need a
    /// ContentBuilder each.
    /// </summary>
    private Dictionary<string, string[]> Direct { get; set; } = [];

    /// <summary>
    /// Writes, for each bundle, the full load order as "all" and the bundles it names itself as
    /// "direct", then packs that JSON as a bundle with a single asset.
    /// </summary>
    private byte[] WriteManifestBundle(Dictionary<string, string[]> all)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("kind", ContentKinds.Manifest);
            w.WriteStartObject("bundles");
            foreach (var name in all.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(name);
                w.WriteStartArray("all");
                foreach (var d in all[name]) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteStartArray("direct");
                foreach (var d in Direct[name]) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        // The name is set explicitly because the default would lower-case it and add the
        // extension; it also serves as the bundle's main asset name.
        var asset = new SourceAsset("AssetBundleManifest.json", ContentKinds.Manifest, ms.ToArray()) { Name = "AssetBundleManifest" };
        return WriteBundle(_s.PlatformName, asset.Name, false, [asset]);
    }

    /// <summary>A bundle archive: "bundle.json" first, then the files in order, with fixed times.</summary>
    internal static byte[] WriteBundle(string name, string? mainAsset, bool isScene, IReadOnlyList<SourceAsset> assets)
    {
        using var ms = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so the bytes must be
        // taken after this block, not inside it.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var descriptor = new MemoryStream();
            using (var w = new Utf8JsonWriter(descriptor, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                if (mainAsset is null) w.WriteNull("mainAsset");
                else w.WriteString("mainAsset", mainAsset);
                w.WriteBoolean("isScene", isScene);
                w.WriteStartArray("assets");
                // The "name" is what an asset is listed under and "file" is the archive entry
                // holding its bytes; they differ in case, and for the main asset also in
                // extension.
                foreach (var a in assets)
                {
                    w.WriteStartObject();
                    w.WriteString("name", a.Name);
                    w.WriteString("type", a.Kind);
                    w.WriteString("file", a.FileName);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            AddEntry(zip, AssetBundle.DescriptorName, descriptor.ToArray());
            foreach (var a in assets.OrderBy(a => a.FileName, StringComparer.Ordinal)) AddEntry(zip, a.FileName, a.Bytes);
        }

        return ms.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] bytes)
    {
        var e = zip.CreateEntry(name, CompressionLevel.Optimal);
        // The time has to be set before the entry is opened: in create mode the entry's header is
        // written with its data and the time can no longer be changed.
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(bytes);
    }

    private static byte[] WriteRecord(string updateUrl, string version, List<string> resFiles, List<string> luaFiles, SortedDictionary<string, byte[]> outputs)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("updateUrl", updateUrl);
            w.WriteString("version", version);
            WriteList(w, "resFiles", resFiles, outputs);
            WriteList(w, "luaFiles", luaFiles, outputs);
            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    /// <summary>
    /// Each name must be a key of outputs. Size and both hashes come from those stored bytes, after
    /// scrambling or encryption, so they can be compared directly with a downloaded file.
    /// </summary>
    private static void WriteList(Utf8JsonWriter w, string key, List<string> files, SortedDictionary<string, byte[]> outputs)
    {
        w.WriteStartArray(key);
        foreach (var f in files)
        {
            w.WriteStartObject();
            w.WriteString("fileName", f);
            w.WriteNumber("size", outputs[f].Length);
            w.WriteString("md5", Convert.ToHexStringLower(MD5.HashData(outputs[f])));
            w.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(outputs[f])));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>Writes changed files (each through a temporary file) and removes stale ones from the managed folders.</summary>
    private static int WriteOutputs(string outDir, SortedDictionary<string, byte[]> outputs, string[] managed)
    {
        // Counts files whose content changed; building the same sources again into the same folder
        // gives 0.
        int written = 0;
        // The version record and its signature go last, so that they never describe files that are not written yet.
        foreach (var (rel, bytes) in outputs.OrderBy(kv => kv.Key.EndsWith("/ResConfig.json", StringComparison.Ordinal) ? 1 : kv.Key.EndsWith("/ResConfig.json.sig", StringComparison.Ordinal) ? 2 : 0))
        {
            var path = Path.Combine(outDir, rel);
            // The length is compared first, so a file of another size is rewritten without being
            // read. Files that match are left alone and keep their time stamps.
            if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            OutputFile.Write(path, bytes);
            written++;
        }

        // Stale files go after all writes, so an interrupted build can leave extra files behind
        // but has not yet removed any. A build without a signing key also drops an old signature
        // here, since outputs has no entry for it.
        foreach (var m in managed)
        {
            var dir = Path.Combine(outDir, m);
            if (!Directory.Exists(dir)) continue;
            // The list is completed first because the loop deletes files from the folder being
            // enumerated.
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToList())
            {
                var rel = Path.GetRelativePath(outDir, file).Replace('\\', '/');
                if (!outputs.ContainsKey(rel)) File.Delete(file);
            }
        }

        return written;
    }

    /// <summary>
    /// One file of a group. FileName keeps the source's case and names the archive entry;
    /// references compare it without regard to case.
    /// </summary>
    internal sealed record SourceAsset(string FileName, string Kind, byte[] Bytes)
    {
        /// <summary>
        /// The default suits assets that are not the main one; ReadGroup and WriteManifestBundle
        /// set their own names over it.
        /// </summary>
        public string Name { get; init; } = FileName.ToLowerInvariant();
    }

    /// <summary>
    /// Key keeps the case of the source path, for messages and lookups; BundleName is its
    /// lower-cased form with the extension and is what dependencies are recorded by.
    /// </summary>
    private sealed record Group(string Key, string BundleName, string MainName, bool IsScene, List<SourceAsset> Assets);
}
