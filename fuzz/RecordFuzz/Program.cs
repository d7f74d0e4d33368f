using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using PellamCode;
using SharpFuzz;

// Fuzzes the signed version record reader (signature file parser, signature check, record parser).
//   RecordFuzz --random <cases> [--seed <n>]   mutated records and signature files (no fuzzer needed)
//   RecordFuzz --corpus <dir>                  writes seed inputs for a coverage-guided run
//   RecordFuzz --replay <file>...              runs saved inputs
//   RecordFuzz                                 one input per run from a coverage-guided fuzzer (AFL, via SharpFuzz)
// A failure is an exception other than the documented refusal or parse error, a record accepted with bytes
// or a signature other than the ones signed, or an accepted record that breaks the reader's promises.
Console.SetError(TextWriter.Null);
using var host = new HeadlessHost(new HeadlessHostOptions
{
    Application = new ApplicationConfig { Paths = new ApplicationPaths { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), PersistentDataPath = Path.Combine(Path.GetTempPath(), "recordfuzz-" + Environment.ProcessId), TemporaryCachePath = Path.Combine(Path.GetTempPath(), "recordfuzz-" + Environment.ProcessId) } },
});
Engine.Debug.ConsoleEnabled = false;
using var key = ECDsa.Create();
key.ImportFromPem(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "dev-signing", "dev-content-signing.private.pem")));
var keys = ContentSignature.TrustedKeys();
var failures = new List<string>();
long accepted = 0, refused = 0, parseErrors = 0;

void Case(byte[] record, byte[] signature, bool genuine)
{
    try
    {
        var config = ContentSignature.Open(record, signature, keys);
        accepted++;
        if (!genuine) failures.Add("a record accepted with a signature that was not made for it: " + Convert.ToBase64String(record) + " / " + Encoding.UTF8.GetString(signature));
        foreach (var e in config.AllFiles())
        {
            if (e is null || !AppVersionConfig.IsSafeFileName(e.fileName) || e.size < 0 || double.IsNaN(e.size) || e.sha256.Length != 64)
            {
                failures.Add("an accepted record breaks the reader's promises: " + Convert.ToBase64String(record));
            }
        }

        if (string.IsNullOrEmpty(config.version) || config.resFiles is null || config.luaFiles is null) failures.Add("accepted without version or lists");
    }
    catch (VersionRecordRefusedException)
    {
        refused++;
    }
    catch (FormatException)
    {
        parseErrors++;
    }
    catch (Exception e)
    {
        failures.Add(e.GetType().Name + ": " + e.Message + " for " + Convert.ToBase64String(record) + " / " + Convert.ToBase64String(signature));
    }
}

byte[] Scramble(byte[] plain) => AssetBundleEncryptHelper.Instance.Encrypt((byte[])plain.Clone());
var good = Scramble(SeedRecord(2));
var goodSig = ContentSignature.Sign(good, key);

// One input: the first byte picks what is mutated; the rest is plain record text (signed here, so the parser is reached),
// or a signature file for a fixed genuine record.
void RunInput(byte[] input)
{
    if (input.Length == 0) return;
    var body = input[1..];
    switch (input[0] % 3)
    {
        case 0:
            var stored = Scramble(body);
            Case(stored, ContentSignature.Sign(stored, key), genuine: true);
            break;
        case 1:
            // ECDSA signatures are randomised: only the one signature made for the genuine record is known.
            bool same = ContentSignature.ParseSignatureFileOrNull(body) is { } parsed && parsed.Signature.AsSpan().SequenceEqual(ContentSignature.ParseSignatureFileOrNull(goodSig)!.Value.Signature);
            Case(good, body, genuine: same);
            break;
        default:
            var original = Scramble(SeedRecord(1));
            var sig = ContentSignature.Sign(original, key);
            var changed = Scramble(body);
            Case(changed, sig, genuine: changed.AsSpan().SequenceEqual(original));
            break;
    }
}

static byte[] SeedRecord(int files)
{
    var sb = new StringBuilder("{\"updateUrl\":\"\",\"version\":\"1.0.0.3\",\"resFiles\":[");
    for (int i = 0; i < files; i++)
    {
        if (i > 0) sb.Append(',');
        sb.Append(CultureInfo.InvariantCulture, $"{{\"fileName\":\"Bundles/Linux/f{i}.bytes\",\"size\":{100 + i},\"md5\":\"{new string('a', 32)}\",\"sha256\":\"{new string('b', 64)}\"}}");
    }

    return Encoding.UTF8.GetBytes(sb.Append("],\"luaFiles\":[]}").ToString());
}

static byte[] Mutate(byte[] data, Random rng)
{
    var list = data.ToList();
    int edits = rng.Next(1, 6);
    string[] tokens = ["null", "[]", "{}", "\"", ",", ":", "-1", "1e309", "NaN", "\"../x\"", "\"a\\u0000b\"", "[[[[[[", "]", "}", "\"resFiles\":null", "\"sha256\":5", "true"];
    for (int i = 0; i < edits && list.Count > 0; i++)
    {
        int at = rng.Next(list.Count);
        switch (rng.Next(5))
        {
            case 0: list[at] = (byte)rng.Next(256); break;
            case 1: list.RemoveAt(at); break;
            case 2: list.InsertRange(at, Encoding.UTF8.GetBytes(tokens[rng.Next(tokens.Length)])); break;
            case 3: list.RemoveRange(at, Math.Min(rng.Next(1, 20), list.Count - at)); break;
            default: list.InsertRange(at, list.Skip(rng.Next(list.Count)).Take(rng.Next(1, 30)).ToList()); break;
        }
    }

    return [.. list];
}

if (args.Length >= 2 && args[0] == "--random")
{
    int cases = int.Parse(args[1], CultureInfo.InvariantCulture);
    int seed = args.Length >= 4 && args[2] == "--seed" ? int.Parse(args[3], CultureInfo.InvariantCulture) : Environment.TickCount;
    var rng = new Random(seed);
    var sigSeed = goodSig;
    var watch = Stopwatch.StartNew();
    int i = 0;
    for (; i < cases && failures.Count == 0; i++)
    {
        byte kind = (byte)rng.Next(3);
        var basis = kind == 1 ? sigSeed : SeedRecord(rng.Next(0, 4));
        RunInput([kind, .. rng.Next(8) == 0 ? basis : Mutate(basis, rng)]);
    }

    Console.WriteLine($"seed {seed}: {i} cases in {watch.Elapsed.TotalSeconds:0.0} s ({i / watch.Elapsed.TotalSeconds:0} execs/s): {accepted} accepted, {refused} refused, {parseErrors} parse errors, {failures.Count} failures");
    foreach (var f in failures.Take(10)) Console.WriteLine("FAILURE: " + f);
    return failures.Count == 0 ? 0 : 1;
}

if (args.Length >= 2 && args[0] == "--corpus")
{
    Directory.CreateDirectory(args[1]);
    File.WriteAllBytes(Path.Combine(args[1], "record"), [0, .. SeedRecord(2)]);
    File.WriteAllBytes(Path.Combine(args[1], "signature"), [1, .. goodSig]);
    File.WriteAllBytes(Path.Combine(args[1], "tampered"), [2, .. SeedRecord(1)]);
    return 0;
}

if (args.Length >= 2 && args[0] == "--replay")
{
    foreach (var file in args.Skip(1)) RunInput(File.ReadAllBytes(file));
    foreach (var f in failures) Console.WriteLine("FAILURE: " + f);
    return failures.Count == 0 ? 0 : 1;
}

Fuzzer.Run(stream =>
{
    using var memory = new MemoryStream();
    stream.CopyTo(memory);
    RunInput(memory.ToArray());
    if (failures.Count > 0) throw new InvalidOperationException(failures[^1]);
});
return 0;
