using Mirel.DevServer.Content;
using PellamCode;

namespace Framework.Tests.update;

[Collection("Host")]
public sealed class CheckVersionTests : IDisposable
{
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
        var served = _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "b2"), ("Lua/c.lua.bytes", "c"));
        using var log = _k.T.CaptureLog();

        Assert.Equal((true, "版本比较完成"), _k.Check());

        var check = CheckVersion.Instance;
        Assert.Equal([UpdateKit.N("b.bytes"), UpdateKit.N("Lua/c.lua.bytes")], check.NeedToUpdateRes.Select(e => e.fileName));
        Assert.Equal(_k.Server.BaseUrl, check.UpdateUrl);
        Assert.Equal([(0, 3, "正在进行版本比对"), (1, 3, "正在进行版本比对"), (2, 3, "正在进行版本比对"), (3, 3, "正在进行版本比对")], _k.Progress);
        Assert.Equal(served, File.ReadAllBytes(Pending));
        Assert.True(log.Any("当前版本：1.0.0.2.0  最新版本:1.0.0.3.0"));
        Assert.True(log.Any("需要下载" + UpdateKit.N("b.bytes")));
        Assert.Equal([UpdateKit.RecordName], _k.Server.Requests);
    }

    [Theory]
    [InlineData("1.0.0.2")]
    [InlineData("1.0.0.2.release")]
    [InlineData("1.0.0.1")]
    public void A_server_that_is_not_newer_needs_nothing_but_its_record_is_still_pending(string version)
    {
        var served = _k.Serve(version, ("a.bytes", "changed"), ("b.bytes", "changed"));
        Assert.Equal((true, "版本比较完成"), _k.Check());
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        Assert.Equal([(0, 2, "正在进行版本比对"), (2, 2, "正在进行版本比对")], _k.Progress);
        Assert.Equal(served, File.ReadAllBytes(Pending));
    }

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
        Assert.Equal(string.Empty, CheckVersion.Instance.UpdateUrl);
        Assert.Empty(_k.Progress);
    }

    [Fact]
    public void An_unreachable_server_is_an_unknown_error()
    {
        var url = _k.Server.BaseUrl;
        _k.Server.Dispose();
        CheckVersion.Instance.OnComplete = _k.OnResult;
        CheckVersion.Instance.Check(_k.OnProgress, url);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal((false, "文件服务器发生未知错误,请联系管理员！"), _k.Results[0]);
    }

    [Theory]
    [InlineData("plain")]       // served without the scramble
    [InlineData("unsafe")]      // a name that leaves the content folder
    [InlineData("local")]       // the installed record is unreadable
    public void A_record_that_does_not_parse_fails_the_check_before_anything_is_kept(string what)
    {
        var record = Path.Combine(_k.ServerRoot, UpdateKit.RecordName);
        _k.Serve("1.0.0.3", ("b.bytes", "b2"));
        switch (what)
        {
            case "plain":
                File.WriteAllText(record, "{\"version\":\"1.0.0.3\"}");
                break;
            case "unsafe":
                var c = DevContentPublisher.ReadRecord(record);
                c.resFiles.Add(new BuildRecord("../../outside.bytes", 1, "x"));
                UpdateKit.WriteRecord(_k.ServerRoot, c);
                break;
            default:
                File.WriteAllText(_k.InstalledRecordPath, "{\"version\":\"1.0.0.3\"}");
                break;
        }

        Assert.Equal((false, "配置文件解析错误"), _k.Check());
        Assert.False(File.Exists(Pending));
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
    }

    [Fact]
    public void A_name_listed_twice_is_compared_and_listed_once()
    {
        var local = DevContentPublisher.ReadRecord(_k.InstalledRecordPath);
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
    public void A_new_check_starts_from_an_empty_list()
    {
        _k.Serve("1.0.0.3", ("b.bytes", "b2"));
        _k.Check();
        Assert.Single(CheckVersion.Instance.NeedToUpdateRes);
        _k.Server.Faults[UpdateKit.RecordName] = ContentFault.NotFound;
        CheckVersion.Instance.Check(null, _k.Server.BaseUrl);
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        Assert.Equal(string.Empty, CheckVersion.Instance.UpdateUrl);
    }
}
