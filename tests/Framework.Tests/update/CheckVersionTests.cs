using Mirel.DevServer.Content;
using PellamCode;

namespace Framework.Tests.update;

[Collection("Host")]
public sealed class CheckVersionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test object for each test and each row of a theory, so server, folders and
    /// installed content are not carried over.
    /// </summary>
    private readonly UpdateKit _k = new();

    public CheckVersionTests()
    {
        _k.Package("1.0.0.1", ("a.bytes", "a"), ("b.bytes", "b"), ("old.bytes", "o"));
        _k.Install("1.0.0.2", ("a.bytes", "a"), ("b.bytes", "b"), ("old.bytes", "o"));
    }

    public void Dispose() => _k.Dispose();

    private string Pending => CheckVersion.PendingRecordPath;

    [Fact]
    public void A_newer_server_lists_changed_and_new_files_and_keeps_its_record_as_pending()
    {
        // Compared with the installed files, a is the same, b has changed, c is new, and old.bytes
        // is no longer served. Only b and c have to be fetched; a file that is missing on the
        // server is not listed.
        var served = _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "b2"), ("Lua/c.lua.bytes", "c"));
        using var log = _k.T.CaptureLog();

        Assert.Equal((true, "版本比较完成"), _k.Check());

        var check = CheckVersion.Instance;
        Assert.Equal([UpdateKit.N("b.bytes"), UpdateKit.N("Lua/c.lua.bytes")], check.NeedToUpdateRes.Select(e => e.fileName));
        Assert.Equal(_k.Server.BaseUrl, check.UpdateUrl);
        Assert.Equal([(0, 3, "正在进行版本比对"), (1, 3, "正在进行版本比对"), (2, 3, "正在进行版本比对"), (3, 3, "正在进行版本比对")], _k.Progress);
        // The pending record must match the served one byte for byte, because the signature covers
        // those bytes and the download checks them again.
        Assert.Equal(served, File.ReadAllBytes(Pending));
        Assert.True(log.Any("当前版本：1.0.0.2.0  最新版本:1.0.0.3.0"));
        Assert.True(log.Any("需要下载" + UpdateKit.N("b.bytes")));
        Assert.Equal(UpdateKit.CheckRequests, _k.Server.Requests);
    }

    [Fact]
    public void A_server_of_the_same_version_and_files_needs_nothing_but_its_record_is_still_pending()
    {
        // Only the address and the order of the files differ from the installed record.
        // WriteRecord signs the result, so the check accepts the equal version, while the same
        // version with other files is refused in a test below.
        var same = DevContentPublisher.ReadRecord(_k.InstalledRecordPath);
        same.updateUrl = "https://cdn.example/";
        same.resFiles.Reverse(); // order aside
        var served = UpdateKit.WriteRecord(_k.ServerRoot, same);
        Assert.Equal((true, "版本比较完成"), _k.Check());
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        // Progress goes straight from 0 to 3, with no steps between, when version and files agree.
        Assert.Equal([(0, 3, "正在进行版本比对"), (3, 3, "正在进行版本比对")], _k.Progress);
        Assert.Equal(served, File.ReadAllBytes(Pending));
    }

    /// <summary>
    /// A reply with an error status gives the message about a failed request, while a connection
    /// cut off midway gives the one about an unknown error.
    /// </summary>
    [Theory]
    [InlineData(ContentFault.NotFound, "文件服务器请求数据出错,请退出重试！")]
    [InlineData(ContentFault.ServerError, "文件服务器请求数据出错,请退出重试！")]
    [InlineData(ContentFault.CutOff, "文件服务器发生未知错误,请联系管理员！")]
    public void A_failed_request_reports_its_end_state_and_writes_no_pending_record(ContentFault fault, string message)
    {
        _k.Serve("1.0.0.3", ("b.bytes", "b2"));
        _k.Server.Faults[UpdateKit.RecordName] = fault;
        Assert.Equal((false, message), _k.Check());
        Assert.False(File.Exists(Pending));
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        // Address, list and progress all stay empty, since the comparison is never reached.
        Assert.Equal(string.Empty, CheckVersion.Instance.UpdateUrl);
        Assert.Empty(_k.Progress);
    }

    [Fact]
    public void An_unreachable_server_is_an_unknown_error()
    {
        // The address is saved before the server is shut down. The callback is set by hand here
        // because the check is started directly with that address.
        var url = _k.Server.BaseUrl;
        _k.Server.Dispose();
        CheckVersion.Instance.OnComplete = _k.OnResult;
        CheckVersion.Instance.Check(_k.OnProgress, url);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal((false, "文件服务器发生未知错误,请联系管理员！"), _k.Results[0]);
    }

    [Theory]
    [InlineData("plain")]       // signed, but without the scramble
    [InlineData("unsafe")]      // a name that leaves the content folder
    [InlineData("local")]       // the installed record is unreadable
    public void A_record_that_does_not_parse_fails_the_check_before_anything_is_kept(string what)
    {
        var record = Path.Combine(_k.ServerRoot, UpdateKit.RecordName);
        // A good record is served first and then spoiled. The spoiled ones are signed as well, so
        // the signature passes and the parsing is what fails, which the message asserted below
        // tells apart from a refused signature.
        _k.Serve("1.0.0.3", ("b.bytes", "b2"));
        switch (what)
        {
            case "plain":
                UpdateKit.WriteSigned(record, "{\"version\":\"1.0.0.3\"}"u8.ToArray());
                break;
            case "unsafe":
                var c = DevContentPublisher.ReadRecord(record);
                c.resFiles.Add(new BuildRecord("../../outside.bytes", 1, "x"));
                UpdateKit.WriteRecord(_k.ServerRoot, c);
                break;
            default:
                UpdateKit.WriteSigned(_k.InstalledRecordPath, "{\"version\":\"1.0.0.3\"}"u8.ToArray());
                break;
        }

        Assert.Equal((false, "配置文件解析错误"), _k.Check());
        Assert.False(File.Exists(Pending));
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
    }

    [Theory]
    [InlineData("unsigned")]     // no signature beside the record
    [InlineData("wrong key")]    // signed, but not with a key the client trusts
    [InlineData("tampered")]     // the record changed after it was signed
    [InlineData("other record")] // a genuine signature of another record
    [InlineData("garbage")]      // the signature file is not one
    [InlineData("replay")]       // a genuine, older record
    [InlineData("same version")] // signed, the installed version, other files
    [InlineData("1.0.0")]        // versions that would read as the installed one
    [InlineData("1.0.0.2.zzz")]
    [InlineData("1.0.0.4294967298")]
    [InlineData("1.0.0.+3")]
    public void A_hostile_record_is_refused_and_the_installed_content_stays(string attack)
    {
        var installed = File.ReadAllBytes(_k.InstalledRecordPath);
        var record = Path.Combine(_k.ServerRoot, UpdateKit.RecordName);
        var signature = record + ".sig";
        var version = attack switch
        {
            "replay" => "1.0.0.1",
            "same version" => "1.0.0.2",
            _ when char.IsDigit(attack[0]) => attack,
            _ => "1.0.0.3",
        };
        _k.Serve(version, ("a.bytes", "a"), ("b.bytes", "evil"), ("Lua/Main.lua.bytes", "os.execute('x')"));
        // Replay, same version and the malformed versions need no case here: their signatures are
        // genuine, and the version alone must get them refused.
        switch (attack)
        {
            case "unsigned":
                File.Delete(signature);
                break;
            case "wrong key":
                // The new key gives a well-formed signature over the right bytes, so only the
                // choice of key is wrong.
                using (var key = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                {
                    File.WriteAllBytes(signature, ContentSignature.Sign(File.ReadAllBytes(record), key));
                }

                break;
            case "tampered":
                var bytes = File.ReadAllBytes(record);
                // Flipping one bit keeps the length of the record but no longer fits the signature
                // made before.
                bytes[^3] ^= 1;
                File.WriteAllBytes(record, bytes);
                break;
            case "other record":
                File.Copy(_k.InstalledRecordPath + ".sig", signature, overwrite: true);
                break;
            case "garbage":
                File.WriteAllText(signature, "{\"format\":[1,2,3]}");
                break;
        }

        using var log = _k.T.CaptureLog();
        // The player sees the same message for every attack; the reason is found only in the log.
        Assert.Equal((false, "资源校验失败,已拒绝本次更新！"), _k.Check());
        Assert.True(log.Any("版本记录被拒绝: "));
        if (attack == "same version") Assert.True(log.Any("version not raised"));
        if (char.IsDigit(attack[0])) Assert.True(log.Any("is not four whole numbers"));
        Assert.False(File.Exists(Pending));
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        Assert.Equal(installed, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.Equal("b", UpdateKit.Text(_k.Installed("b.bytes")));
    }

    [Fact]
    public void A_pending_record_changed_on_disk_is_not_installed()
    {
        var installed = File.ReadAllBytes(_k.InstalledRecordPath);
        // The served files equal the installed ones, so there is nothing to fetch and the download
        // only has the pending record to install.
        _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "b"), ("old.bytes", "o"));
        Assert.Equal((true, "版本比较完成"), _k.Check());
        var pending = File.ReadAllBytes(Pending);
        // One bit is changed after the check has accepted the record, so the download must verify
        // it again and not rely on the earlier result.
        pending[^2] ^= 1;
        File.WriteAllBytes(Pending, pending);
        DownLoadFile.Instance.OnComplete = _k.OnResult;
        DownLoadFile.Instance.Down(null);
        // The check already left the first result, so the download's own is the second, at index
        // 1.
        Assert.True(_k.Pump(() => _k.Results.Count == 2));
        Assert.Equal((false, "资源校验失败,已拒绝本次更新！"), _k.Results[1]);
        Assert.Equal(installed, File.ReadAllBytes(_k.InstalledRecordPath));
    }

    [Fact]
    public void A_name_listed_twice_is_compared_and_listed_once()
    {
        var local = DevContentPublisher.ReadRecord(_k.InstalledRecordPath);
        // Index 1 is b because the records keep the order in which the files were given: a, b,
        // old. The served record gets the same double entry below.
        local.luaFiles.Add(local.resFiles[1]); // b listed in both lists
        UpdateKit.WriteRecord(_k.T.Persistent, local);
        var record = Path.Combine(_k.ServerRoot, UpdateKit.RecordName);
        _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "b2"));
        var served = DevContentPublisher.ReadRecord(record);
        served.luaFiles.Add(served.resFiles[1]);
        UpdateKit.WriteRecord(_k.ServerRoot, served);

        Assert.Equal((true, "版本比较完成"), _k.Check());
        Assert.Equal([UpdateKit.N("b.bytes")], CheckVersion.Instance.NeedToUpdateRes.Select(e => e.fileName));
        Assert.Equal((3, 3, "正在进行版本比对"), _k.Progress[^1]);
    }

    [Fact]
    public void A_changed_file_is_listed_when_the_records_give_no_md5()
    {
        // MD5 is optional in a signed record; the SHA-256 digest tells the files apart.
        var local = DevContentPublisher.ReadRecord(_k.InstalledRecordPath);
        // With the MD5 blank in both records, a comparison by MD5 alone would find b equal and
        // miss its change.
        foreach (var e in local.AllFiles()) e.md5 = string.Empty;
        UpdateKit.WriteRecord(_k.T.Persistent, local);
        _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "b2"), ("old.bytes", "o"));
        var served = DevContentPublisher.ReadRecord(Path.Combine(_k.ServerRoot, UpdateKit.RecordName));
        foreach (var e in served.AllFiles()) e.md5 = string.Empty;
        UpdateKit.WriteRecord(_k.ServerRoot, served);

        Assert.Equal((true, "版本比较完成"), _k.Check());
        Assert.Equal([UpdateKit.N("b.bytes")], CheckVersion.Instance.NeedToUpdateRes.Select(e => e.fileName));
    }

    [Fact]
    public void A_new_check_starts_from_an_empty_list()
    {
        _k.Serve("1.0.0.3", ("b.bytes", "b2"));
        _k.Check();
        Assert.Single(CheckVersion.Instance.NeedToUpdateRes);
        _k.Server.Faults[UpdateKit.RecordName] = ContentFault.NotFound;
        // The list and address are read right after this call, without waiting for a reply, so
        // Check itself must clear them at the start. Otherwise the file found by the first check
        // would still be listed.
        CheckVersion.Instance.Check(null, _k.Server.BaseUrl);
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        Assert.Equal(string.Empty, CheckVersion.Instance.UpdateUrl);
    }
}
