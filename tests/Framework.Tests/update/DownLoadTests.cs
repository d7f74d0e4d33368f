/*
 * Tests a single DownLoad against the local content server: where it may write, what it logs, when
 * it calls back and when it keeps a body off the disk. Creating the object starts the request, and
 * the test then pumps frames until IsComplete turns true before it looks at the outcome. Cases
 * that must not write first put the text "before" into the target and check afterwards that it is
 * still there.
 */
using Engine;
using Mirel.DevServer.Content;
using PellamCode;

namespace Framework.Tests.update;

[Collection("Host")]
public sealed class DownLoadTests : IDisposable
{
    private readonly UpdateKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void A_script_cannot_download_into_a_file_outside_the_data_and_cache_folders()
    {
        TestHost.WriteFile(_k.ServerRoot, "payload.bytes", "planted");
        var outside = Path.Combine(_k.T.Root, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(_k.T.Persistent);
        // The link sits inside the data folder but leads out of it, so a check on the text of the
        // path alone would accept it.
        File.CreateSymbolicLink(Path.Combine(_k.T.Persistent, "out"), outside);
        // The script receives the URL, the outside folder and the data folder as varargs, in the
        // order of the array at the end. pcall turns a refused constructor into the text "error",
        // so one script can try a direct path, a path through the link, a path with ".." and an
        // allowed one. The last shows that the refusals come from the target and not from the call
        // as such.
        var r = Tambric.LuaModule.Instance.getEvn().DoString("""
            local url, outside, data = ...
            local function try(...) local ok, v = pcall(PellamCode.DownLoad, ...) return ok and v or "error" end
            return try(url, true, outside .. "/planted.bytes", false), try(url, true, data .. "/out/planted.bytes", false),
              try(url, true, data .. "/../outside/planted.bytes", false), try(url, true, data .. "/mine.bytes", false)
            """, "=attack.lua", [_k.Server.BaseUrl + "payload.bytes", outside, _k.T.Persistent]);
        Assert.Equal(["error", "error", "error"], r[..3]);
        var mine = Assert.IsType<DownLoad>(r[3]);
        Assert.True(_k.Pump(() => mine.IsComplete));
        Assert.Equal("planted", File.ReadAllText(Path.Combine(_k.T.Persistent, "mine.bytes")));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        // Only the allowed download reached the server; the three others were refused before
        // sending a request.
        Assert.Equal(1, _k.Server.RequestCount("payload.bytes"));
    }

    [Fact]
    public void A_success_body_is_written_and_logged_and_the_callbacks_run_once()
    {
        TestHost.WriteFile(_k.ServerRoot, "dir/file.zip", new string('z', 200_000));
        // The test does not create the folder "got", so the download has to make it.
        var target = Path.Combine(_k.T.Persistent, "got/file.zip");
        using var log = _k.T.CaptureLog();
        // The last argument is false here and in the two reads further down, which leaves the
        // cache on.
        var down = new DownLoad(_k.Server.BaseUrl + "dir/file.zip", true, target, false);
        var progress = new List<long>();
        int finished = 0;
        down.delegateProgress = (_, done, _) => progress.Add(done);
        down.delegateFinished = (req, rep) =>
        {
            finished++;
            Assert.Same(down.Req, req);
            // Completion is set before the callback runs, so a handler can rely on it.
            Assert.True(down.IsComplete);
            // The body streamed to disk, never held whole in memory.
            Assert.Null(rep!.Data);
            Assert.Equal(200_000, rep.BodyLength);
        };
        Assert.Equal("file.zip", down.FileName);
        Assert.Equal(target, down.FilePath);
        Assert.False(down.IsComplete);

        Assert.True(_k.Pump(() => down.IsComplete));
        Assert.Equal(1, finished);
        // The callback is dropped after its one call, so it cannot run a second time.
        Assert.Null(down.delegateFinished);
        Assert.Equal(200_000, progress[^1]);
        Assert.Equal(200_000, new FileInfo(target).Length);
        Assert.True(log.Any("下载文件完成 OnDownLoadFinsh FilePath :" + target));
        Assert.True(log.Any("下载文件完成 OnDownLoadFinsh IsWriteIn :True"));
        Assert.True(log.Any("下载文件完成 OnDownLoadFinsh :file.zip"));
        Assert.True(log.Any("file.zip 已经下载完毕! 是否是读取缓存: False"));

        // Read into memory with the cache on, then again: the server's 304 serves the stored body.
        var first = new DownLoad(_k.Server.BaseUrl + "dir/file.zip", false, string.Empty, false);
        Assert.True(_k.Pump(() => first.IsComplete));
        var again = new DownLoad(_k.Server.BaseUrl + "dir/file.zip", false, string.Empty, false);
        Assert.True(_k.Pump(() => again.IsComplete));
        Assert.True(again.Req.Response!.IsFromCache);
        Assert.True(log.Any("file.zip 已经下载完毕! 是否是读取缓存: True"));
    }

    [Fact]
    public void Failures_are_logged_by_end_state_and_never_write_the_target()
    {
        TestHost.WriteFile(_k.ServerRoot, "a.bytes", "body");
        TestHost.WriteFile(_k.ServerRoot, "stall.bytes", "body");
        _k.Server.Faults["stall.bytes"] = ContentFault.Stall;
        var target = Path.Combine(_k.T.Persistent, "a.bytes");
        File.WriteAllText(target, "before");
        using var log = _k.T.CaptureLog();

        var missing = new DownLoad(_k.Server.BaseUrl + "missing.bytes", true, target, true);
        var stalled = new DownLoad(_k.Server.BaseUrl + "stall.bytes", true, target, true);
        // Waits until the server has counted the stalled request, so that Abort ends one that is
        // under way and not one still to be sent.
        Assert.True(_k.Pump(() => missing.IsComplete && _k.Server.RequestCount("stall.bytes") == 1));
        stalled.Req.Abort();
        Assert.True(_k.Pump(() => stalled.IsComplete));

        Assert.Equal("before", File.ReadAllText(target));
        Assert.True(log.Any("missing.bytes 请求成功,但是资源服务器发送错误. Status Code: 404-Not Found"));
        Assert.True(log.Any("stall.bytes 用户请求终止!"));
        // This entry belongs to the aborted request, which ends without a response; the missing
        // file does get one, with status 404.
        Assert.True(log.Any("下载文件完成 OnDownLoadFinsh rep == null "));
        Assert.Equal(WebRequestState.Aborted, stalled.Req.State);
    }

    /// <summary>
    /// The file holds the 4 bytes of "body". A signed size of 5 does not match what arrives, a size
    /// of 3 ends the request with an exception, and the last three rows keep the size right so that
    /// only a digest can fail.
    /// </summary>
    [Theory]
    [InlineData("size", 5)]       // the server sends fewer bytes than signed
    [InlineData("short", 3)]      // more than signed: refused before the body is read
    [InlineData("md5", 4)]
    [InlineData("sha256", 4)]
    [InlineData("unsigned", 4)]   // an entry without a SHA-256 digest is never trusted
    public void A_body_that_does_not_match_the_expected_entry_is_not_written(string wrong, int size)
    {
        TestHost.WriteFile(_k.ServerRoot, "a.bytes", "body");
        var target = Path.Combine(_k.T.Persistent, "a.bytes");
        File.WriteAllText(target, "before");
        var good = DevContentPublisher.Describe(_k.ServerRoot, "a.bytes");
        // Spoils at most one digest per row and takes the rest from the real file, so each row
        // fails for a single reason.
        var entry = new BuildRecord("a.bytes", size, wrong == "md5" ? "00" : good.md5,
            wrong switch { "sha256" => new string('0', 64), "unsigned" => string.Empty, _ => good.sha256 });
        var bad = new DownLoad(_k.Server.BaseUrl + "a.bytes", true, target, true, entry);
        Assert.True(_k.Pump(() => bad.IsComplete));
        if (wrong == "short") Assert.IsType<WebBodyTooLargeException>(bad.Req.Exception);
        else Assert.False(bad.IsVerified);
        Assert.Equal("before", File.ReadAllText(target));
        Assert.Single(Directory.EnumerateFiles(_k.T.Persistent)); // no temporary file left

        // The same file with a matching entry is written, which shows that the entry alone caused
        // the refusal above. The MD5 text is upper-cased to show that letter case does not matter
        // in the comparison.
        var right = new DownLoad(_k.Server.BaseUrl + "a.bytes", true, target, true, new BuildRecord("a.bytes", 4, good.md5.ToUpperInvariant(), good.sha256));
        Assert.True(_k.Pump(() => right.IsComplete));
        Assert.True(right.IsVerified);
        Assert.Equal("body", File.ReadAllText(target));
    }
}
