/*
 * Runs the client's updater and a plain HttpClient loop against the same local server. Setup
 * generates the files once, publishes their record on the server and installs an older record
 * locally, so a version check finds every file changed. Before an iteration of the updater
 * benchmark, Check restores that older record and repeats the check, which fills the list the
 * download works from. Both client singletons report through callbacks that set the same two
 * fields, and Pump steps the host until the result counter moves.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Mirel.DevServer.Content;
using Orvex;
using PellamCode;

namespace Benchmarks;

/// <summary>
/// A whole content update run (<see cref="DownLoadFile.Down"/>) of 200 changed files of 100 KB from the dev
/// content server on loopback, with the headless host paced at the game's 30 frames a second (the
/// half-second wait before the end report included). Each iteration starts from a fresh version check. The
/// files go through the staging folder (verified there, then moved into place with the record). The peer is a
/// plain sequential download of the same files with one HttpClient into a folder, no checks, same server.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ContentDownloadBenchmarks
{
    private const int Files = 200;
    private const int FileSize = 100 * 1024;
    private const double FrameSeconds = 1.0 / 30;

    private BenchHost _host = null!;
    private DevContentServer _server = null!;
    private string _served = null!;
    /// <summary>
    /// Bytes of the persistent record as first installed; Check writes them back because a finished
    /// update replaces that record.
    /// </summary>
    private byte[] _installedRecord = null!;
    private bool _ok;
    /// <summary>
    /// Counts completions of checks and downloads alike. Callers copy it before starting a run and
    /// wait for it to grow, so a callback that fires during the start call is not missed.
    /// </summary>
    private int _results;
    private HttpClient _plain = null!;
    private List<string> _names = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new BenchHost();
        _served = Path.Combine(_host.Root, "served");
        var persistent = Application.PersistentDataPath;
        var bundles = KResourceModule.BundlesPathRelative;
        var rng = new Random(1);
        var installed = new AppVersionConfig { version = "1.0.0.1" };
        var server = new AppVersionConfig { version = "1.0.0.2" };
        for (int i = 0; i < Files; i++)
        {
            var name = bundles + "f" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + ".bytes";
            var data = new byte[FileSize];
            rng.NextBytes(data);
            Write(_served, name, data);
            server.resFiles.Add(DevContentPublisher.Describe(_served, name));
            // Same name as the served entry but other values, including a hash of 64 zeros, so the
            // check has to list the file as changed.
            installed.resFiles.Add(new BuildRecord(name, 1, "old", new string('0', 64)));
        }

        DevContentPublisher.WriteRecord(Path.Combine(_served, KResourceModule.ResConfig), server);
        DevContentPublisher.WriteRecord(Path.Combine(_host.Streaming, KResourceModule.ResConfig), installed);
        DevContentPublisher.WriteRecord(Path.Combine(persistent, KResourceModule.ResConfig), installed);
        _installedRecord = File.ReadAllBytes(Path.Combine(persistent, KResourceModule.ResConfig));
        _server = new DevContentServer(_served);
        _server.Start();
        _plain = new HttpClient();
        _names = server.resFiles.Select(e => e.fileName).ToList();
        DownLoadFile.Instance.OnComplete = (ok, _) => { _ok = ok; _results++; };
        CheckVersion.Instance.OnComplete = (ok, _) => { _ok = ok; _results++; };
    }

    [IterationSetup(Target = nameof(Down))]
    public void Check()
    {
        var record = Path.Combine(Application.PersistentDataPath, KResourceModule.ResConfig);
        File.WriteAllBytes(record, _installedRecord);
        foreach (var sig in Directory.EnumerateFiles(Path.GetDirectoryName(record)!, "ResConfig.json.*")) File.Delete(sig);
        if (File.Exists(Path.Combine(_host.Streaming, KResourceModule.ResConfig + ".sig")))
        {
            // File.Copy without overwrite throws if the target exists, so an earlier signature
            // must be deleted first.
            File.Copy(Path.Combine(_host.Streaming, KResourceModule.ResConfig + ".sig"), record + ".sig");
        }

        int before = _results;
        CheckVersion.Instance.Check(null, _server.BaseUrl);
        Pump(() => _results > before, paced: false);
        // Without this guard a check that listed fewer files would make Down look faster than it
        // is.
        if (!_ok || CheckVersion.Instance.NeedToUpdateRes.Count != Files) throw new InvalidOperationException("The check did not list the files.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _server.Dispose();
        // Disposed last because it deletes the root folder, which holds the files the server
        // serves.
        _host.Dispose();
    }

    [Benchmark(Description = "DownLoadFile.Down, 200 x 100 KB at 30 fps")]
    public int Down()
    {
        int before = _results;
        DownLoadFile.Instance.Down(null);
        Pump(() => _results > before, paced: true);
        if (!_ok) throw new InvalidOperationException("The download run failed.");
        return _results;
    }

    [Benchmark(Baseline = true, Description = "plain sequential HttpClient GET of the same files to disk")]
    public async Task<long> PlainSequential()
    {
        long bytes = 0;
        var dir = Path.Combine(_host.Root, "plain");
        foreach (var name in _names)
        {
            // The address is joined as plain text, so the base URL and the name must supply the
            // slash between them.
            var body = await _plain.GetByteArrayAsync(new Uri(_server.BaseUrl + name)).ConfigureAwait(false);
            var path = Path.Combine(dir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await File.WriteAllBytesAsync(path, body).ConfigureAwait(false);
            bytes += body.Length;
        }

        return bytes;
    }

    /// <summary>
    /// Steps the host on the calling thread until done returns true, testing it before each step;
    /// gives up with a TimeoutException after two minutes.
    /// </summary>
    private void Pump(Func<bool> done, bool paced)
    {
        var total = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        while (!done())
        {
            if (total.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("The run did not end.");
            frame.Restart();
            _host.Host.Step();
            if (!paced) continue;
            // A step of 5 ms leaves about 28 ms to sleep; one of 40 ms leaves a negative rest, so
            // the next frame starts at once and the lost time is not made up.
            var left = FrameSeconds - frame.Elapsed.TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }

    private static void Write(string root, string name, byte[] data)
    {
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
