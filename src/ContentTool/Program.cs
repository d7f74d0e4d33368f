/*
 * Turns command line arguments into one content-tool action and an exit code. Main answers help
 * requests, sends three commands to their own methods by the first argument, and carries out the
 * build command itself. The build, font and trust paths walk their options by hand, check that the
 * required ones are there, and only then start work. A bad command line ends in Fail and gives 2,
 * a failure caught while working prints one error line and gives 1, and success gives 0. The build
 * path sets up process-wide state before it reads any settings, while build and trust both load
 * their private key through LoadSigningKey.
 */
using Engine;
using Orvex;

namespace Mirel.ContentTool;

/// <summary>The content tool's command line.</summary>
public static class Program
{
    /// <summary>
    /// The closing quotes set how much indentation is stripped from each line, so a line indented
    /// less than they are does not compile. Defaults quoted here, such as "ui" and 32 for
    /// bake-font, are plain text and must be kept in step with the parsing code.
    /// </summary>
    private const string Usage = """
        Mirel content tool: builds packaged content from content sources.

        Usage:
          ContentTool build <content-dir> --out <dir> [--signing-key <file>] [--platform <name>] [--version <version>] [--allow-unraised-version]
          ContentTool bake-font --out <dir> --scan <dir> [--scan <dir>...] [--font <file>] [--size <px>] [--name <name>]
          ContentTool trust --settings <AppConfigs.txt> --signing-key <file> [--also <public key>...]
          ContentTool lua-api --out <dir>
          ContentTool --help

        build     Turns <content-dir> into packaged content under <dir>:
                    <Bundles>/<Platform>/<group>.bytes   one bundle per asset group of <content-dir>/Bundles
                    <Bundles>/<Platform>/<Platform>      the manifest bundle (dependencies of every bundle)
                    <Bundles>/<Platform>/ResConfig.json  the scrambled version record
                    <Bundles>/<Platform>/ResConfig.json.sig  its signature (with --signing-key)
                    <Bundles>/<Platform>/<Lua>/<name>.lua.bytes  the scripts of <content-dir>/Lua, encrypted
                    <Bundles>/<Platform>/proto/protocol.bytes  the descriptor set of every <content-dir>/Proto/*.proto (protoc)
                  Folder names, the bundle extension and the cipher settings come from
                  <content-dir>/Resources/AppConfigs.txt, the same settings text the client reads.
                  The same input always gives the same bytes; unchanged files are not rewritten.

        bake-font Bakes the bitmap font <name>.json + <name>.png (default name "ui", size 32) for every
                  character used in the files under the --scan folders plus printable ASCII, from
                  --font or else a Chinese font found on this machine (fontconfig).

        trust     Makes the settings text trust only the public half of --signing-key (and each --also
                  key, base64 SubjectPublicKeyInfo, kept while clients move from an old key to a new one):
                  rewrites [Orvex.Content] SigningPublicKeys. A release publish runs it on its AppConfigs.

        lua-api   Writes the scripts' API for editors into <dir> (docs/lua-api in this repository): Lua
                  language-server annotations (---@meta) of every exported class, value kind and built-in
                  module, and the luacheck configuration .luacheckrc with the exported globals. Made from the
                  framework's export tables; run it after changing what scripts can reach.

        Options:
          --out <dir>          output folder (required)
          --platform <name>    platform folder: Linux, Windows, MacOS, Android or iOS (default: this machine's)
          --version <version>  content version of the record, four numbers (default: <content-dir>/version.txt, else
                               1.0.0.0). When the files differ from the build already in --out, the version must be
                               higher than that build's, or the build fails ("version not raised").
          --allow-unraised-version  write the record anyway (tests and local development only: clients refuse such
                               content where they have that version installed)
          --signing-key <file> PEM file of the ECDSA P-256 private key that signs the version record; keep a
                               release key outside the repository. Without it the content is unsigned and
                               clients refuse it. tools/dev-signing/ holds the development key.
          -h, --help           show this text
        """;

    private static int LuaApi(string[] args)
    {
        // Searches for the option instead of walking the arguments, so other arguments are
        // ignored. For "lua-api --out docs" the index is 1 and the value is args[2]; for "lua-api
        // --out" index 2 is past the end, and the command fails.
        int at = Array.IndexOf(args, "--out");
        if (at < 0 || at + 1 >= args.Length) return Fail("lua-api needs --out <dir>.");
        int n = Tambric.LuaApiWriter.Write(args[at + 1]);
        Console.WriteLine($"lua-api: {n} files in {args[at + 1]}");
        return 0;
    }

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // This looks at the whole line before any command is chosen, so a help flag wins even
        // after a command or in the place of an option's value.
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            // Running with no arguments counts as a usage error and gives 2, though it prints the
            // same text to standard output as a help request, which gives 0.
            return args.Length == 0 ? 2 : 0;
        }

        // The handlers receive the full array, command word included, which is why their loops
        // start at index 1.
        if (args[0] == "bake-font") return BakeFont(args);
        if (args[0] == "trust") return Trust(args);
        if (args[0] == "lua-api") return LuaApi(args);
        if (args[0] != "build") return Fail($"Unknown command '{args[0]}'.");
        string? content = null, outDir = null, platform = null, version = null, signingKey = null;
        bool allowUnraised = false;
        for (int i = 1; i < args.Length; i++)
        {
            // The guards require a following argument. In "build content --out" the option sits at
            // index 2 of 3, so its case does not match and the default reports it as unexpected. A
            // value is taken as it stands, even if it begins with a dash, and a repeated option
            // keeps its last value.
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--platform" when i + 1 < args.Length: platform = args[++i]; break;
                case "--version" when i + 1 < args.Length: version = args[++i]; break;
                case "--signing-key" when i + 1 < args.Length: signingKey = args[++i]; break;
                case "--allow-unraised-version": allowUnraised = true; break;
                default:
                    // One positional argument is accepted as the content folder; a second one is
                    // an error and does not replace the first.
                    if (args[i].StartsWith('-') || content is not null) return Fail($"Unexpected argument '{args[i]}'.");
                    content = args[i];
                    break;
            }
        }

        if (content is null || outDir is null) return Fail("build needs <content-dir> and --out <dir>.");
        // Names match by exact case, so "linux" is unknown. The cast in the last arm makes the
        // result nullable, which lets null stand for an unrecognised name.
        var runtime = platform switch
        {
            null => ApplicationConfig.CurrentDesktopPlatform(),
            "Linux" => RuntimePlatform.LinuxPlayer,
            "Windows" => RuntimePlatform.WindowsPlayer,
            "MacOS" => RuntimePlatform.OSXPlayer,
            "Android" => RuntimePlatform.Android,
            "iOS" => RuntimePlatform.IPhonePlayer,
            _ => (RuntimePlatform?)null,
        };
        if (runtime is null) return Fail($"Unknown platform '{platform}'.");

        var resources = Path.Combine(content, "Resources");
        if (!File.Exists(Path.Combine(resources, "AppConfigs.txt"))) return Fail($"No settings text at {Path.Combine(resources, "AppConfigs.txt")}.");
        // The process id keeps the scratch folders of builds running at the same time apart.
        var scratch = Path.Combine(Path.GetTempPath(), "mirel-content-" + Environment.ProcessId);
        try
        {
            // This must come before the settings are read: the calls below are handed a platform
            // name but no folder, so the resources path reaches them through this state.
            ProcessState.Reset(new ApplicationConfig
            {
                Platform = runtime.Value,
                // Packaged content is shared by every user of an install: it follows the umask.
                PrivateFiles = false,
                Paths = new ApplicationPaths
                {
                    ResourcesPath = Path.GetFullPath(resources),
                    PersistentDataPath = Path.Combine(scratch, "persistent"),
                    TemporaryCachePath = Path.Combine(scratch, "cache"),
                },
            }, new ManualClock());
            Engine.Debug.ConsoleEnabled = false;
            var settings = BuildSettings.FromAppConfigs(KResourceModule.GetBuildPlatformName());
            // A version from the command line replaces the one the settings came with; without the
            // option that one stays.
            if (version is not null) settings = settings with { Version = version };
            // The key stays alive until the try block ends, so the builder can sign with it. With
            // no key the variable is null, which a using declaration accepts, and the build goes
            // on after a warning.
            using var key = signingKey is null ? null : LoadSigningKey(signingKey);
            if (key is null) Console.Error.WriteLine("warning: no --signing-key: the version record is unsigned and clients will refuse it.");
            var result = new ContentBuilder(settings with { SigningKey = key, AllowUnraisedVersion = allowUnraised }).Build(content, outDir);
            Console.WriteLine($"Built {result.Bundles.Count} bundles and {result.LuaFiles.Count} scripts into {outDir} ({result.FilesWritten} files written).");
            // Exceptions outside this list are not turned into an error line; they leave Main
            // after the cleanup in the finally block has run.
            return 0;
        }
        catch (Exception e) when (e is ContentBuildException or InvalidOperationException or IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        finally
        {
            // A failed cleanup is swallowed for these two exception types, so a leftover scratch
            // folder does not change the exit code or hide an earlier error.
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads an ECDSA P-256 private key from a PEM file.</summary>
    /// <exception cref="FormatException">The file holds no such key.</exception>
    internal static System.Security.Cryptography.ECDsa LoadSigningKey(string file)
    {
        // On success the caller owns the key and must dispose it, as build and trust do with a
        // using declaration. Errors from reading the file are not wrapped below; both callers
        // catch IOException and UnauthorizedAccessException themselves.
        var key = System.Security.Cryptography.ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(file));
            // The size is in bits, so a P-384 key is turned away here. The throw is caught just
            // below, which adds the option and file name to the message.
            if (key.KeySize != 256) throw new FormatException("not a P-256 key");
            // The exported value is discarded; the call is made for the exception it raises when
            // the private part is missing.
            key.ExportParameters(true); // a public key alone cannot sign
            return key;
        }
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException or FormatException)
        {
            key.Dispose();
            throw new FormatException($"--signing-key {file}: not an ECDSA P-256 private key in PEM form ({e.Message}).", e);
        }
    }

    private static int BakeFont(string[] args)
    {
        string? outDir = null, font = null, name = "ui";
        int size = 32;
        var scan = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--scan" when i + 1 < args.Length: scan.Add(args[++i]); break;
                case "--font" when i + 1 < args.Length: font = args[++i]; break;
                case "--name" when i + 1 < args.Length: name = args[++i]; break;
                case "--size" when i + 1 < args.Length:
                    // Both limits are allowed: 8 and 256 pass, 7 and 257 do not. A failed parse
                    // sets size to 0, but the method returns before that can be used.
                    if (!int.TryParse(args[++i], out size) || size < 8 || size > 256) return Fail("--size must be a number from 8 to 256.");
                    break;
                default: return Fail($"Unexpected argument '{args[i]}'.");
            }
        }

        if (outDir is null || scan.Count == 0) return Fail("bake-font needs --out <dir> and at least one --scan <dir>.");
        // The name is later joined to the output folder to form two file names, so it must not
        // lead elsewhere. The set of invalid characters depends on the operating system, and two
        // dots in a row are refused anywhere, even in "ui..v2".
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)) return Fail("--name must be a plain file name.");
        try
        {
            int glyphs = FontBakeCommand.Run(scan, outDir, name, font, size);
            Console.WriteLine($"Baked {glyphs} glyphs into {Path.Combine(outDir, name)}.json/.png.");
            return 0;
        }
        catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    private static int Trust(string[] args)
    {
        string? settings = null, signingKey = null;
        var also = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--settings" when i + 1 < args.Length: settings = args[++i]; break;
                case "--signing-key" when i + 1 < args.Length: signingKey = args[++i]; break;
                // One value may hold several keys and the option may be repeated: "--also A,B
                // --also C" collects A, B and C.
                case "--also" when i + 1 < args.Length: also.AddRange(args[++i].Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries)); break;
                default: return Fail($"Unexpected argument '{args[i]}'.");
            }
        }

        if (settings is null || signingKey is null) return Fail("trust needs --settings <file> and --signing-key <file>.");
        try
        {
            using var key = LoadSigningKey(signingKey);
            var keys = new List<string> { Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()) };
            // The filter runs lazily while the list grows, so it drops repeats within the extra
            // keys as well as copies of the signing key. Calling ToList first would let "A,A"
            // through twice. Keys are compared as text.
            keys.AddRange(also.Where(k => !keys.Contains(k)));
            // The result is unused. Checking before the write means that a key rejected by an
            // exception leaves the settings file as it was.
            PellamCode.ContentSignature.ParseKeys(string.Join(",", keys)); // each must be a P-256 public key
            // The old text is read in full before the file is replaced. It is written back as
            // UTF-8 without a byte order mark, even if it had one.
            OutputFile.Write(settings, System.Text.Encoding.UTF8.GetBytes(TrustedKeysText.Replace(File.ReadAllText(settings), keys)));
            Console.WriteLine($"{settings}: trusts {keys.Count} content signing key(s): " + string.Join(", ", keys.Select(k => PellamCode.ContentSignature.KeyId(Convert.FromBase64String(k)))));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Returns the usage exit code instead of ending the process, so callers can report and leave
    /// in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        Console.Error.WriteLine("Run with --help for usage.");
        return 2;
    }
}
