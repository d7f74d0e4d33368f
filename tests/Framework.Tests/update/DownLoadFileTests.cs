/*
 * Exercises DownLoadFile against the fixture's content server and judges each run by its
 * callbacks, the requests the server counted and the bytes left on disk. The constructor puts an
 * older package and a newer installed version in place, then ServeThree publishes a third version
 * and runs the version check. That check must come before Down, because it fills
 * CheckVersion.Instance.NeedToUpdateRes and leaves the pending record that a run installs last.
 * Both classes are reached through shared instances, so callbacks and lists carry over from one
 * call to the next within a test. Failure cases compare the installed record with the bytes saved
 * at construction.
 */
using System.Globalization;
using Engine;
using Mirel.DevServer.Content;
using PellamCode;

namespace Framework.Tests.update;

[Collection("Host")]
public sealed class DownLoadFileTests : IDisposable
{
    private readonly UpdateKit _k = new();
    private readonly byte[] _installedRecord;

    public DownLoadFileTests()
    {
        _k.Package("1.0.0.1", ("keep.bytes", "k"));
        _installedRecord = _k.Install("1.0.0.2", ("keep.bytes", "k"), ("one.bytes", "old one"), ("two.bytes", "old two"));
    }

    public void Dispose() => _k.Dispose();

    private static string Desc(string size) => string.Format(CultureInfo.InvariantCulture, "从服务器下载资源，本次更新({0})", size);

    /// <summary>Serves three changed files of 1000, 2000 and 1048576 bytes and runs the check.</summary>
    private byte[] ServeThree()
    {
        // keep.bytes has the installed text, so the check leaves it out and lists three files.
        // Their sizes add up to 1000 + 2000 + 1048576 = 1051576 bytes, which reads as "1MB" in the
        // progress text.
        var served = _k.Serve("1.0.0.3", ("keep.bytes", "k"), ("one.bytes", new string('1', 1000)), ("two.bytes", new string('2', 2000)),
            ("Lua/three.lua.bytes", new string('3', 1048576)));
        Assert.Equal((true, "版本比较完成"), _k.Check());
        Assert.Equal(3, CheckVersion.Instance.NeedToUpdateRes.Count);
        // The check reports through the same lists, so they are emptied here to let the tests
        // compare the whole list with what the download run alone reported.
        _k.Progress.Clear();
        _k.Results.Clear();
        return served;
    }

    private (bool Ok, string Message) Down(int timeoutMs = 60_000)
    {
        var d = DownLoadFile.Instance;
        d.OnComplete = _k.OnResult;
        // Taken before Down is called, because a run can report its result inside that call;
        // counting afterwards would then wait for a second result that does not come.
        int before = _k.Results.Count;
        d.Down(_k.OnProgress);
        Assert.True(_k.Pump(() => _k.Results.Count > before, timeoutMs), "the run ends");
        return _k.Results[^1];
    }

    [Fact]
    public void Every_changed_file_is_downloaded_once_then_the_server_record_is_installed()
    {
        var served = ServeThree();
        var d = DownLoadFile.Instance;
        d.OnComplete = _k.OnResult;
        Action<int, int, string> action = _k.OnProgress;
        // Cleared first, so that the Assert.Same below can pass only if Down itself stored the
        // callback.
        d.OnProcess = null;
        d.Down(action);
        Assert.Same(action, d.OnProcess); // Down keeps its argument as the run's progress callback
        Assert.True(_k.Pump(() => _k.Results.Count == 1));

        Assert.Equal([(true, "文件已经全部下载")], _k.Results);
        var t = Desc("1MB");
        // Three files give four reports, 0/3 to 3/3, the first coming before any file is done. The
        // closing 1/1 report follows once the run is complete.
        Assert.Equal([(0, 3, t), (1, 3, t), (2, 3, t), (3, 3, t), (1, 1, "下载完成")], _k.Progress);
        Assert.Equal(served, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.Equal(new string('1', 1000), UpdateKit.Text(_k.Installed("one.bytes")));
        Assert.Equal(1048576, new FileInfo(_k.Installed("Lua/three.lua.bytes")).Length);
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        // Exactly one request per changed file rules out both a skipped file and a repeated
        // download.
        Assert.All(new[] { "one.bytes", "two.bytes", "Lua/three.lua.bytes" }, n => Assert.Equal(1, _k.Server.RequestCount(UpdateKit.N(n))));
        Assert.Equal(0, _k.Server.RequestCount(UpdateKit.N("keep.bytes")));

        // The next check finds nothing to do.
        _k.Progress.Clear();
        Assert.Equal((true, "版本比较完成"), _k.Check());
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
    }

    [Theory]
    [InlineData(ContentFault.NotFound, "文件服务器请求数据出错,请退出重试！")]
    [InlineData(ContentFault.ServerError, "文件服务器请求数据出错,请退出重试！")]
    [InlineData(ContentFault.CutOff, "文件服务器发生未知错误,请联系管理员！")]
    [InlineData(ContentFault.Corrupt, "更新文件校验失败，已保留当前版本")]
    [InlineData(ContentFault.Oversized, "更新文件校验失败，已保留当前版本")]
    public void A_failure_on_the_second_file_installs_nothing_and_a_healthy_run_then_completes(ContentFault fault, string message)
    {
        ServeThree();
        // Only the second file is faulty, so the run has one file fetched whole before the failure
        // and one still to come after it.
        _k.Server.Faults[UpdateKit.N("two.bytes")] = fault;
        using (var log = _k.T.CaptureLog())
        {
            Assert.Equal((false, message), Down());
            Assert.True(log.Any("更新未安装: two.bytes"), "the reason is in the log");
        }

        var t = Desc("1MB");
        // The reports stop at 1/3: the first file counted, the failing one did not, and no closing
        // report is sent.
        Assert.Equal([(0, 3, t), (1, 3, t)], _k.Progress);
        // Nothing of the update is installed: not even the file that arrived whole before the bad one.
        Assert.Equal("old one", UpdateKit.Text(_k.Installed("one.bytes")));
        Assert.Equal("old two", UpdateKit.Text(_k.Installed("two.bytes")));
        Assert.False(File.Exists(_k.Installed("Lua/three.lua.bytes")));
        // The search covers the whole persistent folder, so a partial download left in the staging
        // area would be found as well as one beside the installed files.
        Assert.Empty(Directory.EnumerateFiles(_k.T.Persistent, "*.tmp*", SearchOption.AllDirectories));
        // The run ends at the failing file and does not go on to request the third.
        Assert.Equal(0, _k.Server.RequestCount(UpdateKit.N("Lua/three.lua.bytes")));
        Assert.Equal(_installedRecord, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.Equal(3, CheckVersion.Instance.NeedToUpdateRes.Count);

        // Once the server is mended, a new check and run finish the update; the file staged before is not fetched again.
        _k.Server.Faults.Clear();
        _k.Progress.Clear();
        Assert.Equal((true, "版本比较完成"), _k.Check());
        // Still three, although one.bytes is already staged: the check compares with the installed
        // content, which has not changed.
        Assert.Equal(3, CheckVersion.Instance.NeedToUpdateRes.Count);
        Assert.Equal((true, "文件已经全部下载"), Down());
        Assert.Equal(new string('1', 1000), UpdateKit.Text(_k.Installed("one.bytes")));
        Assert.Equal(new string('2', 2000), UpdateKit.Text(_k.Installed("two.bytes")));
        // The count spans both runs. One request in total shows that the second run took one.bytes
        // from the staging folder.
        Assert.Equal(1, _k.Server.RequestCount(UpdateKit.N("one.bytes")));
        Assert.False(Directory.Exists(Path.Combine(_k.T.Persistent, "Staging")));
    }

    [Fact]
    public void A_file_that_cannot_be_written_ends_the_run_and_the_files_fetched_ahead_are_not_installed()
    {
        ServeThree();
        File.Delete(_k.Installed("one.bytes"));
        Directory.CreateDirectory(_k.Installed("one.bytes")); // a folder where the file goes: the move fails

        Assert.Equal((false, "写入资源文件出错,请检查存储空间后重试！"), Down());
        // Frames, a real pause and more frames give late callbacks or background work time to act.
        // Without them the checks below could pass before a stray install happened.
        _k.T.Step(30);
        Thread.Sleep(300);
        _k.T.Step(30);

        Assert.Equal("old two", UpdateKit.Text(_k.Installed("two.bytes")));
        Assert.False(File.Exists(_k.Installed("Lua/three.lua.bytes")));
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(_k.Installed("two.bytes"))!, "*.tmp*", SearchOption.AllDirectories));
        Assert.Equal(_installedRecord, File.ReadAllBytes(_k.InstalledRecordPath));
    }

    [Fact]
    public void An_empty_list_installs_the_pending_record_after_the_end_of_the_frame_and_half_a_second()
    {
        // The same version and files, published again (another address inside): nothing to download.
        var same = DevContentPublisher.ReadRecord(_k.InstalledRecordPath);
        // A different address changes the record's bytes but neither its version nor its files.
        // The list is therefore empty, yet installing the new record can still be told from
        // keeping the old one.
        same.updateUrl = "https://cdn.example/";
        var served = UpdateKit.WriteRecord(_k.ServerRoot, same);
        Assert.Equal((true, "版本比较完成"), _k.Check());
        _k.Progress.Clear();
        _k.Results.Clear();
        var d = DownLoadFile.Instance;
        d.OnComplete = _k.OnResult;
        d.Down(_k.OnProgress);
        // No frame has run since Down, so the record is installed within the call itself; only the
        // result is delayed.
        Assert.Equal(served, File.ReadAllBytes(_k.InstalledRecordPath));
        // 14 frames at 1/30 s make about 0.47 s, just short of the half second, so no result may
        // have arrived yet.
        _k.T.Step(14); // 0.5 s at 1/30 s a frame
        Assert.Empty(_k.Results);
        Assert.True(_k.T.RunUntil(() => _k.Results.Count == 1, 3));
        Assert.Equal([(true, "无更新文件")], _k.Results);
        Assert.Equal([(1, 1, "下载完成")], _k.Progress);
    }

    [Fact]
    public void Over_mobile_data_nothing_is_downloaded_until_the_player_agrees()
    {
        ServeThree();
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var d = DownLoadFile.Instance;
        string? asked = null;
        Action? proceed = null;
        // Stores the size text and the continuation without calling it, which leaves the run
        // waiting until the test invokes proceed.
        d.ReachableViaCarrierDataNetwork = (size, go) => (asked, proceed) = (size, go);
        d.OnComplete = _k.OnResult;
        d.Down(_k.OnProgress);
        _k.T.Step(5);
        Assert.Equal("1MB", asked);
        Assert.Equal(UpdateKit.CheckRequests, _k.Server.Requests); // only the record of the check
        Assert.Empty(_k.Results);

        proceed!();
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal([(true, "文件已经全部下载")], _k.Results);
    }

    [Fact]
    public void Over_mobile_data_with_nobody_to_ask_the_run_downloads_instead_of_waiting_for_ever()
    {
        ServeThree();
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        DownLoadFile.Instance.ReachableViaCarrierDataNetwork = null;
        Assert.Equal((true, "文件已经全部下载"), Down(timeoutMs: 20_000));
    }

    [Fact]
    public void Without_a_network_the_run_fails_right_after_the_first_report()
    {
        ServeThree();
        Application.InternetReachability = NetworkReachability.NotReachable;
        var d = DownLoadFile.Instance;
        var seen = new List<string>();
        d.OnComplete = (ok, m) => seen.Add(ok + m);
        // Progress and result go into one list, so the assertion fixes their order too. It is made
        // before any frame runs, which means both arrive inside the Down call.
        d.Down((n, total, s) => seen.Add(n + "/" + total));
        Assert.Equal(["0/3", "False没有网络连接！"], seen);
        // A few frames later the request log must still hold just the check's requests, so nothing
        // was started in the background.
        _k.T.Step(3);
        Assert.Equal(UpdateKit.CheckRequests, _k.Server.Requests);
    }

    [Fact]
    public void A_run_without_a_pending_record_or_with_an_unsafe_name_downloads_nothing()
    {
        ServeThree();
        File.Delete(CheckVersion.PendingRecordPath);
        Assert.Equal((false, "加载本地配置文件出错"), Down());
        Assert.Equal(_installedRecord, File.ReadAllBytes(_k.InstalledRecordPath));

        // Serving and checking again restores the pending record deleted above, so the next
        // failure can come only from the name inserted below.
        ServeThree();
        // Placed first, so the run meets the name that climbs out of the content folder before any
        // valid file and must end without a download.
        CheckVersion.Instance.NeedToUpdateRes.Insert(0, new BuildRecord("../escape.bytes", 1, "x"));
        Assert.Equal((false, "文件服务器请求数据出错,请退出重试！"), Down());
        Assert.False(File.Exists(Path.Combine(_k.T.Root, "escape.bytes")));
        // The check has run twice by now; Distinct lets its requests repeat while any request for
        // a content file would still fail the comparison.
        Assert.Equal(UpdateKit.CheckRequests, _k.Server.Requests.Distinct());
        Assert.Equal(_installedRecord, File.ReadAllBytes(_k.InstalledRecordPath));
    }

    /// <summary>
    /// The unit is chosen before rounding, so 1048575 bytes stay in KB and read "1024KB". Halves go
    /// to the even number: 1536 / 1024 = 1.5 gives 2, and 2560 / 1024 = 2.5 also gives 2. PB is the
    /// last unit, so larger sizes just grow in number, as in "2048PB".
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1023, "1023B")]
    [InlineData(1536, "2KB")]
    [InlineData(2560, "2KB")]
    [InlineData(1048575, "1024KB")]
    [InlineData(5 * 1048576.0, "5MB")]
    [InlineData(3.5 * 1073741824, "4GB")]
    [InlineData(1125899906842624.0 * 2048, "2048PB")]
    public void Sizes_read_in_whole_units(double size, string text) => Assert.Equal(text, DownLoadFile.HumanReadableFilesize(size));
}
