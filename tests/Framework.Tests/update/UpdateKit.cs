using System.Diagnostics;
using System.Text;
using Engine;
using Mirel.DevServer.Content;
using Orvex;
using PellamCode;

namespace Framework.Tests.update;

/// <summary>
/// A headless host with packaged, installed and served content folders, the dev content server on
/// loopback over the served one, and recorders for the progress and completion callbacks.
/// </summary>
internal sealed class UpdateKit : IDisposable
{
    public UpdateKit()
    {
        T = new TestHost();
        ServerRoot = Path.Combine(T.Root, "server");
        Directory.CreateDirectory(ServerRoot);
        Server = new DevContentServer(ServerRoot);
        Server.Start();
    }

    public TestHost T { get; }

    public string ServerRoot { get; }

    public DevContentServer Server { get; }

    public List<(int Done, int Total, string Text)> Progress { get; } = [];

    public List<(bool Ok, string Message)> Results { get; } = [];

    public Action<int, int, string> OnProgress => (d, n, s) => Progress.Add((d, n, s));

    public Action<bool, string> OnResult => (ok, m) => Results.Add((ok, m));

    /// <summary>A content name: the platform bundles folder joined with <paramref name="name"/>.</summary>
    public static string N(string name) => KResourceModule.BundlesPathRelative + name;

    public static string RecordName => KResourceModule.ResConfig;

    /// <summary>What a version check asks the server for: the record, then its signature.</summary>
    public static string[] CheckRequests => [RecordName, RecordName + ".sig"];

    public string InstalledRecordPath => Path.Combine(T.Persistent, RecordName);

    public string Installed(string name) => Path.Combine(T.Persistent, N(name));

    /// <summary>Writes the files and a record listing them (names under "Lua/" as scripts) into a content root.</summary>
    public static byte[] WriteContent(string root, string version, params (string Name, string Text)[] files)
    {
        var config = new AppVersionConfig { version = version };
        foreach (var (name, text) in files)
        {
            TestHost.WriteFile(root, N(name), text);
            var entry = DevContentPublisher.Describe(root, N(name));
            (name.StartsWith("Lua/", StringComparison.Ordinal) ? config.luaFiles : config.resFiles).Add(entry);
        }

        return WriteRecord(root, config);
    }

    public static byte[] WriteRecord(string root, AppVersionConfig config)
    {
        var path = Path.Combine(root, RecordName);
        DevContentPublisher.WriteRecord(path, config);
        return File.ReadAllBytes(path);
    }

    /// <summary>Writes record bytes as they are (not scrambled) with a genuine development signature beside them.</summary>
    public static void WriteSigned(string path, byte[] stored)
    {
        File.WriteAllBytes(path, stored);
        File.WriteAllBytes(path + ContentSignature.Suffix, ContentSignature.Sign(stored, DevSigningKey.Instance));
    }

    public byte[] Package(string version, params (string Name, string Text)[] files) => WriteContent(T.Streaming, version, files);

    public byte[] Install(string version, params (string Name, string Text)[] files) => WriteContent(T.Persistent, version, files);

    public byte[] Serve(string version, params (string Name, string Text)[] files) => WriteContent(ServerRoot, version, files);

    /// <summary>Steps frames (sleeping a little between them) until the condition holds.</summary>
    public bool Pump(Func<bool> condition, int timeoutMs = 60_000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) return false;
            T.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Runs a version check against the dev server to its end.</summary>
    public (bool Ok, string Message) Check()
    {
        var check = CheckVersion.Instance;
        check.OnComplete = OnResult;
        int before = Results.Count;
        check.Check(OnProgress, Server.BaseUrl);
        Assert.True(Pump(() => Results.Count > before), "the check ends");
        return Results[^1];
    }

    public static string Text(string path) => Encoding.UTF8.GetString(File.ReadAllBytes(path));

    public void Dispose()
    {
        Server.Dispose();
        T.Dispose();
    }
}
