/*
 * Checks how packaged content reaches the persistent folder through ResInit and what start-up does
 * with content already there. CheckVersion answers whether the installed content must be wiped,
 * DeleteAllAssert does the wiping, and InitRes or CopyResConfig then copies from the package and
 * reports through OnComplete. The installed record marks a finished installation:
 * KResourceModule.IsFirstEnter stays true until it exists, so a failed or interrupted copy is
 * taken up again later. The copies end some frames after the call, so tests pump until the
 * expected number of results has arrived. Two tests go through the StartUp component to cover the
 * same decisions in a real start.
 */
using Orvex;
using PellamCode;

namespace Framework.Tests.update;

[Collection("Host")]
public sealed class ResInitTests : IDisposable
{
    private readonly UpdateKit _k = new();

    public void Dispose() => _k.Dispose();

    [Theory]
    [InlineData(null, false)]          // fresh installation: only the packaged record
    [InlineData("1.0.0.1", true)]      // package newer than the installed content
    [InlineData("1.0.0.2", false)]      // the same version
    [InlineData("1.0.0.2.other", true)] // not four numbers: refused like an unreadable record
    [InlineData("1.0.0.9", false)]     // updated from the server
    public void Check_compares_the_installed_record_with_the_package(string? installed, bool wipe)
    {
        _k.Package("1.0.0.2", ("a.bytes", "a"));
        // The installed set holds sub/b.bytes, which the package lacks. Equal versions still give
        // false, so the decision rests on the versions and not on the file lists. With null
        // nothing is installed and there is nothing to wipe.
        if (installed is not null) _k.Install(installed, ("a.bytes", "a"), ("sub/b.bytes", "b"));
        Assert.Equal(wipe, ResInit.Instance.CheckVersion());
    }

    [Theory]
    [InlineData("1.0.0.1", false)]
    [InlineData("1.0.0.3", true)]
    public void Start_up_wipes_installed_content_older_than_the_package(string installed, bool kept)
    {
        _k.Package("1.0.0.2", ("a.bytes", "packaged"));
        _k.Install(installed, ("a.bytes", "installed"));
        // Adding the component and running one frame is enough for start-up to make its decision
        // and create the Game object.
        new Engine.SceneObject("StartUp").AddComponent<StartUp>();
        _k.T.Step();
        Assert.NotNull(Engine.SceneObject.Find("Game"));
        Assert.Equal(kept, File.Exists(_k.Installed("a.bytes")));
        // A wipe removes the installed record together with the files, so the game counts as
        // entered for the first time again.
        Assert.Equal(!kept, KResourceModule.IsFirstEnter());
    }

    [Fact]
    public void An_unreadable_installed_record_means_a_wipe_and_the_wipe_keeps_the_folder_and_the_pending_record()
    {
        _k.Package("1.0.0.2", ("a.bytes", "a"));
        _k.Install("1.0.0.2", ("a.bytes", "a"), ("sub/b.bytes", "b"));
        TestHost.WriteFile(_k.T.Persistent, "Temporary/ResConfig.json", "pending");
        // Only the record is overwritten and its signature file stays, so the two no longer match.
        // The refusal comes from the signature, and the higher version 9.0 in the text has no
        // influence.
        File.WriteAllText(_k.InstalledRecordPath, "{\"version\":\"9.0\"}"); // plain, not scrambled
        using var log = _k.T.CaptureLog();

        Assert.True(ResInit.Instance.CheckVersion());
        Assert.True(log.Any("版本记录被拒绝: the record's signature does not verify"));
        ResInit.Instance.DeleteAllAssert();

        // The folder itself must survive the wipe, empty. The pending record lies under Temporary,
        // outside this folder, and so is not touched.
        var bundles = Path.Combine(_k.T.Persistent, KResourceModule.BundlesPathRelative);
        Assert.True(Directory.Exists(bundles));
        Assert.Empty(Directory.EnumerateFileSystemEntries(bundles));
        Assert.True(File.Exists(Path.Combine(_k.T.Persistent, "Temporary/ResConfig.json")));
        Assert.True(KResourceModule.IsFirstEnter());
        ResInit.Instance.DeleteAllAssert(); // nothing left: no error
    }

    [Fact]
    public void Without_a_packaged_record_the_installed_content_is_kept()
    {
        _k.Install("1.0.0.2", ("a.bytes", "a"));
        Assert.False(ResInit.Instance.CheckVersion());
        // With neither a packaged nor an installed record the answer turns to true, unlike a fresh
        // installation, where the packaged record is readable.
        File.Delete(_k.InstalledRecordPath);
        Assert.True(ResInit.Instance.CheckVersion()); // nothing readable at all
    }

    [Fact]
    public void InitRes_copies_the_record_then_asset_files_then_scripts()
    {
        // Scripts and asset files alternate in the record, so copying in the listed order would
        // put a script among the first two and fail the order check below.
        var record = _k.Package("1.0.0.2", ("Lua/x.lua.bytes", "x"), ("a.bytes", "a"), ("Lua/y.lua.bytes", "y"), ("m/b.bytes", "b"), ("Lua/z.lua.bytes", "z"));
        var init = ResInit.Instance;
        init.OnComplete = _k.OnResult;
        bool[]? afterTwo = null;
        init.InitRes((d, n, s) =>
        {
            _k.OnProgress(d, n, s);
            // Looks at the disk at the moment two copies are reported: both asset files must be
            // there and the first script must not.
            if (d == 2) afterTwo = [File.Exists(_k.Installed("a.bytes")), File.Exists(_k.Installed("m/b.bytes")), File.Exists(_k.Installed("Lua/x.lua.bytes"))];
        });
        Assert.True(_k.Pump(() => _k.Results.Count == 1));

        Assert.Equal([(true, "复制资源完成")], _k.Results);
        // Five files give six reports, from 0/5 to 5/5. The record is copied as well but not
        // counted.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (i, 5, "正在复制初始资源")), _k.Progress);
        Assert.Equal(record, File.ReadAllBytes(_k.InstalledRecordPath));
        foreach (var (name, text) in new[] { ("a.bytes", "a"), ("m/b.bytes", "b"), ("Lua/x.lua.bytes", "x"), ("Lua/z.lua.bytes", "z") })
        {
            Assert.Equal(text, UpdateKit.Text(_k.Installed(name)));
        }

        Assert.Equal([true, true, false], afterTwo!); // asset files first
        Assert.False(KResourceModule.IsFirstEnter());
        // Packaged and installed versions are now equal, so a following start finds nothing to
        // wipe.
        Assert.False(ResInit.Instance.CheckVersion());
    }

    [Fact]
    public void InitRes_with_empty_lists_completes_at_once_and_a_bad_record_fails()
    {
        // A record without files still gives one report, 0/0, before the result.
        _k.Package("1.0.0.2");
        ResInit.Instance.OnComplete = _k.OnResult;
        ResInit.Instance.InitRes(_k.OnProgress);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal([(0, 0, "正在复制初始资源")], _k.Progress);

        // The bytes carry a valid signature but are no version record, so the run gets past the
        // signature and fails at parsing, with its own message.
        UpdateKit.WriteSigned(Path.Combine(_k.T.Streaming, UpdateKit.RecordName), "plain"u8.ToArray());
        ResInit.Instance.InitRes(null);
        Assert.True(_k.Pump(() => _k.Results.Count == 2));
        Assert.Equal((false, "配置文件解析错误"), _k.Results[1]);

        // Both records are removed, which leads to the read error instead of the parse error.
        // Results accumulate over the three runs, hence the growing count and index.
        File.Delete(Path.Combine(_k.T.Streaming, UpdateKit.RecordName));
        File.Delete(_k.InstalledRecordPath);
        ResInit.Instance.InitRes(null);
        Assert.True(_k.Pump(() => _k.Results.Count == 3));
        Assert.Equal((false, "本地配置文件读取错误"), _k.Results[2]);
    }

    [Fact]
    public void CopyResConfig_copies_only_the_record()
    {
        var record = _k.Package("1.0.0.2", ("a.bytes", "a"));
        ResInit.Instance.OnComplete = _k.OnResult;
        ResInit.Instance.CopyResConfig(_k.OnProgress);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal([(1, 1, "正在复制配置文件")], _k.Progress);
        Assert.Equal([(true, "复制资源完成")], _k.Results);
        Assert.Equal(record, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.False(File.Exists(_k.Installed("a.bytes")));

        // Only the packaged record goes missing here. The failed copy must not damage the
        // installed one, which is compared byte for byte at the end.
        File.Delete(Path.Combine(_k.T.Streaming, UpdateKit.RecordName));
        ResInit.Instance.CopyResConfig(_k.OnProgress);
        Assert.True(_k.Pump(() => _k.Results.Count == 2));
        Assert.Equal((false, "本地配置文件读取错误"), _k.Results[1]);
        Assert.Equal(record, File.ReadAllBytes(_k.InstalledRecordPath)); // the installed record is kept
    }

    [Theory]
    [InlineData("missing")]   // a listed bundle is not in the package
    [InlineData("tampered")]  // a packaged file differs from its signed entry
    [InlineData("unwritable")] // the target cannot be written
    public void InitRes_reports_false_when_any_copy_fails_and_leaves_the_content_not_installed(string fault)
    {
        // The faulty file stands between an asset file and a script, so the script's arrival shows
        // that copying went on after the failure.
        _k.Package("1.0.0.2", ("a.bytes", "a"), ("m/b.bytes", "b"), ("Lua/c.lua.bytes", "c"));
        var b = Path.Combine(_k.T.Streaming, UpdateKit.N("m/b.bytes"));
        switch (fault)
        {
            case "missing": File.Delete(b); break;
            // "B" is as long as "b", so the size cannot reveal the change; the content itself has
            // to be compared with the signed entry.
            case "tampered": File.WriteAllText(b, "B"); break;
            // A folder occupies the path where the file belongs, so the copy cannot put it in
            // place.
            default: Directory.CreateDirectory(_k.Installed("m/b.bytes")); break;
        }

        using var log = _k.T.CaptureLog();
        ResInit.Instance.OnComplete = _k.OnResult;
        ResInit.Instance.InitRes(_k.OnProgress);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal([(false, "复制初始资源失败,请重新安装游戏！")], _k.Results);
        // A failed copy counts as handled, so progress reaches 3/3. The failure shows in the
        // result and in the log line, which gives 1 failed of 3.
        Assert.Equal((3, 3, "正在复制初始资源"), _k.Progress[^1]); // the other files are still copied
        Assert.True(log.Any("复制资源失败 1/3: " + UpdateKit.N("m/b.bytes")));
        Assert.Equal("c", UpdateKit.Text(_k.Installed("Lua/c.lua.bytes")));
        // Withholding the record is what marks the installation as unfinished, even though two of
        // the three files are in place.
        Assert.False(File.Exists(_k.InstalledRecordPath));
        Assert.True(KResourceModule.IsFirstEnter()); // the next start installs again
    }

    [Fact]
    public void An_interrupted_install_is_finished_by_the_next_one_which_keeps_whole_files()
    {
        var record = _k.Package("1.0.0.2", ("a.bytes", "a"), ("m/b.bytes", "b"), ("Lua/c.lua.bytes", "c"));
        // The first install was killed after one whole file and with another half written.
        TestHost.WriteFile(_k.T.Persistent, UpdateKit.N("a.bytes"), "a");
        // An empty file stands for the half-written one: its name is right but its content does
        // not match the entry, so it has to be copied again.
        TestHost.WriteFile(_k.T.Persistent, UpdateKit.N("m/b.bytes"), "");
        // An unchanged write time later shows that the whole file was kept and not copied over
        // with the same text.
        var whole = File.GetLastWriteTimeUtc(_k.Installed("a.bytes"));
        // Files without an installed record count as a first start, not as outdated content, so
        // the next installation can build on them.
        Assert.True(KResourceModule.IsFirstEnter());
        Assert.False(ResInit.Instance.CheckVersion()); // nothing to wipe: the install is simply not done

        ResInit.Instance.OnComplete = _k.OnResult;
        ResInit.Instance.InitRes(null);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal((true, "复制资源完成"), _k.Results[0]);
        Assert.Equal(whole, File.GetLastWriteTimeUtc(_k.Installed("a.bytes")));
        Assert.Equal("b", UpdateKit.Text(_k.Installed("m/b.bytes")));
        Assert.Equal(record, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.False(KResourceModule.IsFirstEnter());
    }

    [Fact]
    public void Temporary_files_of_a_killed_download_are_removed_at_the_next_start()
    {
        _k.Package("1.0.0.2", ("a.bytes", "a"));
        _k.Install("1.0.0.2", ("a.bytes", "a"));
        // The names to be removed end in .tmp and eight hexadecimal digits, in the bundles folder,
        // its subfolders or Temporary.
        string[] stale = [UpdateKit.N("a.bytes.tmp0123abcd"), UpdateKit.N("sub/x.lua.bytes.tmpdeadbeef"), "Temporary/ResConfig.json.tmp89abcdef"];
        // Near misses that must stay: a normal file, .tmp without digits, an extra letter after
        // the eight digits, and a matching name in a folder that the clean-up does not cover.
        string[] kept = [UpdateKit.N("a.bytes"), UpdateKit.N("notes.tmp"), UpdateKit.N("b.tmp0123abcdz"), "other/x.tmp0123abcd"];
        foreach (var f in stale.Concat(kept)) TestHost.WriteFile(_k.T.Persistent, f, "partial");

        new Engine.SceneObject("StartUp").AddComponent<StartUp>();
        _k.T.Step();

        Assert.All(stale, f => Assert.False(File.Exists(Path.Combine(_k.T.Persistent, f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(_k.T.Persistent, f)), f));
    }
}
