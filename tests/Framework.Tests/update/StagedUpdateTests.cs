/*
 * Puts updates under stress: a stalled signature, oversized records, kills in the middle of an
 * install, an older package and a change of signing keys. A normal update runs from the check,
 * which stores a pending record and its signature, through ContentStaging, where files gather, to
 * a commit that moves them into place with the record. The kill tests build the disk state of one
 * such moment by hand and call ResInit.RecoverInterruptedInstall, as a start would. Recovery
 * finishes what was committed and keeps or drops what was not. Unless a test clears them, results
 * accumulate, so the check's result comes first and the run's second.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Mirel.DevServer.Content;
using Orvex;
using PellamCode;

namespace Framework.Tests.update;

/// <summary>Updates as attacks: slow servers, huge records, kills between the steps of an install, older packages, changing keys.</summary>
[Collection("Host")]
public sealed class StagedUpdateTests : IDisposable
{
    private readonly UpdateKit _k = new();
    /// <summary>
    /// Saved so that refused or unfinished updates can be shown to leave the installed record byte
    /// for byte as it was.
    /// </summary>
    private readonly byte[] _installedRecord;

    public StagedUpdateTests()
    {
        // The package is older than the installed version, which the downgrade test at the end
        // depends on.
        _k.Package("1.0.0.1", ("a.bytes", "a"));
        _installedRecord = _k.Install("1.0.0.2", ("a.bytes", "a"), ("b.bytes", "old b"));
    }

    public void Dispose() => _k.Dispose();

    [Fact]
    public void A_signature_dripped_a_byte_a_second_is_given_up_within_its_time_limit()
    {
        _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "new b"));
        // Only the signature is slowed. The record itself arrives normally, so the timeout must
        // come from the signature's own limit.
        _k.Server.Faults[UpdateKit.RecordName + ".sig"] = ContentFault.Drip;
        var sw = Stopwatch.StartNew();
        Assert.Equal((false, "请求资源超时,请退出重试！"), _k.Check());
        // The lower bound shows that the limit ended the request and not some earlier error. The
        // five extra seconds allow for a slow machine.
        Assert.InRange(sw.Elapsed, ContentLimits.SignatureTimeout, ContentLimits.SignatureTimeout + TimeSpan.FromSeconds(5));
        // A record whose signature did not arrive must not be left as pending, or a later run
        // could try to install it.
        Assert.False(File.Exists(CheckVersion.PendingRecordPath));
        Assert.Equal(_installedRecord, File.ReadAllBytes(_k.InstalledRecordPath));
    }

    [Theory]
    [InlineData(60_000, "more than 50000 ([Orvex.Content] MaxRecordEntries)")]
    [InlineData(100_000, "the record is larger than")] // past the size limit before the entries are even read
    public void A_signed_record_of_too_many_entries_is_refused_at_once_with_a_short_log(int count, string reason)
    {
        var huge = new AppVersionConfig { version = "1.0.0.3" };
        // One digest serves all entries, and the files they name are not written to the server.
        // The record must be refused before anything looks for them.
        var digest = Convert.ToHexStringLower(SHA256.HashData("x"u8));
        for (int i = 0; i < count; i++) huge.resFiles.Add(new BuildRecord(UpdateKit.N("f/" + i + ".bytes"), 1, string.Empty, digest));
        UpdateKit.WriteRecord(_k.ServerRoot, huge);

        using var log = _k.T.CaptureLog();
        var sw = Stopwatch.StartNew();
        Assert.Equal((false, "资源校验失败,已拒绝本次更新！"), _k.Check());
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), sw.Elapsed.ToString());
        Assert.True(log.Any(reason), string.Join("\n", log.Lines.Select(l => l.Message)));
        // Tens of thousands of entries must not produce a line each, so the log stays short
        // whatever the count.
        Assert.True(log.Lines.Count < 40, log.Lines.Count + " log lines");
        Assert.Empty(_k.Progress);
        Assert.False(File.Exists(CheckVersion.PendingRecordPath));
    }

    [Fact]
    public void Past_a_few_dozen_files_the_check_and_the_run_log_a_summary()
    {
        // 200 files are well beyond ContentLimits.LoggedFiles, so both the check and the run have
        // to switch from single lines to a total.
        var files = Enumerable.Range(0, 200).Select(i => ("many/" + i + ".bytes", "file " + i)).ToArray();
        _k.Serve("1.0.0.3", files);
        using var log = _k.T.CaptureLog();
        Assert.Equal((true, "版本比较完成"), _k.Check());
        Assert.Equal(200, CheckVersion.Instance.NeedToUpdateRes.Count);
        DownLoadFile.Instance.OnComplete = _k.OnResult;
        DownLoadFile.Instance.Down(null);
        // Two results are awaited because the check's own is still in the list; the run's is at
        // index 1.
        Assert.True(_k.Pump(() => _k.Results.Count == 2));
        Assert.Equal((true, "文件已经全部下载"), _k.Results[1]);
        // Exactly LoggedFiles names are written out; the remaining files appear only in the total
        // asserted next.
        Assert.Equal(ContentLimits.LoggedFiles, log.Count("需要下载" + UpdateKit.N("many/")));
        Assert.True(log.Any("需要下载 200 个文件"));
        Assert.Equal(ContentLimits.LoggedFiles + 2, log.Count("已经下载完毕!")); // and the check's record and signature
        Assert.True(log.Any("已下载 200 个文件"));
        Assert.True(log.Lines.Count < 250, log.Lines.Count + " log lines");
    }

    [Fact]
    public void A_committed_update_that_a_kill_left_half_moved_is_finished_at_the_next_start()
    {
        var served = _k.Serve("1.0.0.3", ("a.bytes", "new a"), ("b.bytes", "new b"), ("c.bytes", "new c"));
        Assert.Equal((true, "版本比较完成"), _k.Check());
        var entries = CheckVersion.Instance.NeedToUpdateRes.ToList();
        // Prepare sets up the staging folder for this record and returns the entries already
        // staged whole. There are none yet, so the list is empty.
        Assert.True(ContentStaging.Prepare(served, File.ReadAllBytes(CheckVersion.PendingSignaturePath), entries, out var staged));
        Assert.Empty(staged);
        // Fills the staging folder from the server's files, as a completed download would, so that
        // all content is present before the commit mark is written.
        foreach (var e in entries) TestHost.WriteFile(ContentStaging.FilesRoot, e.fileName, File.ReadAllText(Path.Combine(_k.ServerRoot, e.fileName)));
        // Killed after the mark and the first move: the installed content is half new, the record old.
        File.WriteAllBytes(Path.Combine(ContentStaging.Root, "commit"), [1]);
        // After this move a.bytes is missing from staging but already new in the installed folder.
        // Recovery must accept that state and carry on with the other two files.
        File.Move(ContentStaging.StagedPath(entries[0]), _k.Installed("a.bytes"), overwrite: true);

        ResInit.RecoverInterruptedInstall();

        // The record and its signature must both be the new ones, because a mixed pair would not
        // verify at the next check.
        Assert.Equal(served, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_k.ServerRoot, UpdateKit.RecordName + ".sig")), File.ReadAllBytes(_k.InstalledRecordPath + ".sig"));
        Assert.Equal(["new a", "new b", "new c"], new[] { "a.bytes", "b.bytes", "c.bytes" }.Select(n => UpdateKit.Text(_k.Installed(n))));
        Assert.False(Directory.Exists(ContentStaging.Root));
    }

    [Fact]
    public void An_uncommitted_staging_folder_is_kept_for_a_newer_record_and_discarded_for_one_already_installed()
    {
        var served = _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "new b"));
        Assert.Equal((true, "版本比较完成"), _k.Check());
        // A copy is needed because a successful run empties NeedToUpdateRes, and these entries are
        // used again after the run.
        var entries = CheckVersion.Instance.NeedToUpdateRes.ToList();
        // No commit mark is written in this test, so recovery may not install anything from the
        // folder.
        Assert.True(ContentStaging.Prepare(served, File.ReadAllBytes(CheckVersion.PendingSignaturePath), entries, out _));
        TestHost.WriteFile(ContentStaging.FilesRoot, UpdateKit.N("b.bytes"), "new b");

        ResInit.RecoverInterruptedInstall();
        Assert.True(File.Exists(ContentStaging.StagedPath(entries[0])), "kept: the next run resumes from it");
        Assert.Equal("old b", UpdateKit.Text(_k.Installed("b.bytes")));
        Assert.Equal(_installedRecord, File.ReadAllBytes(_k.InstalledRecordPath));

        // The run resumes: the staged file is not fetched again.
        DownLoadFile.Instance.OnComplete = _k.OnResult;
        DownLoadFile.Instance.Down(null);
        Assert.True(_k.Pump(() => _k.Results.Count == 2));
        Assert.Equal((true, "文件已经全部下载"), _k.Results[1]);
        // No request at all: the only changed file came from the staging folder.
        Assert.Equal(0, _k.Server.RequestCount(UpdateKit.N("b.bytes")));
        Assert.Equal("new b", UpdateKit.Text(_k.Installed("b.bytes")));

        // A staging folder left for the record now installed is of no use.
        Assert.True(ContentStaging.Prepare(served, File.ReadAllBytes(CheckVersion.PendingSignaturePath), entries, out _));
        // The same record is now the installed one, so the versions are equal and recovery removes
        // the folder, although its layout is the same as before.
        ResInit.RecoverInterruptedInstall();
        Assert.False(Directory.Exists(ContentStaging.Root));
    }

    [Fact]
    public void A_record_pair_whose_install_was_killed_between_its_two_files_is_put_in_place_at_the_next_start()
    {
        // The files equal the installed ones, so the record and its signature are all that this
        // install has to replace.
        var served = _k.Serve("1.0.0.3", ("a.bytes", "a"), ("b.bytes", "old b"));
        var signature = File.ReadAllBytes(Path.Combine(_k.ServerRoot, UpdateKit.RecordName + ".sig"));
        // The journal holds the complete new pair, and the ready file marks it as complete.
        // Recovery can therefore repeat both copies whichever of them was done before the kill.
        var journal = Path.Combine(_k.T.Persistent, "Temporary", "RecordInstall");
        Directory.CreateDirectory(journal);
        File.WriteAllBytes(Path.Combine(journal, "ResConfig.json"), served);
        File.WriteAllBytes(Path.Combine(journal, "ResConfig.json.sig"), signature);
        File.WriteAllBytes(Path.Combine(journal, "ready"), [1]);
        File.WriteAllBytes(_k.InstalledRecordPath + ".sig", signature); // the signature was in place, the record not yet
        // The new signature lies beside the old record. Without recovery, this answer would have
        // the installed content wiped although its files are intact.
        Assert.True(ResInit.Instance.CheckVersion(), "as the kill left it, the installed pair does not verify");

        ResInit.RecoverInterruptedInstall();

        Assert.Equal(served, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.False(ResInit.Instance.CheckVersion());
        Assert.False(Directory.Exists(journal));
    }

    [Fact]
    public void InitRes_refuses_a_package_older_than_the_installed_content()
    {
        // Packages the old version number again with different texts, so any file copied from it
        // would be noticed.
        _k.Package("1.0.0.1", ("a.bytes", "packaged a"), ("b.bytes", "packaged b"));
        var init = ResInit.Instance;
        init.OnComplete = _k.OnResult;
        using var log = _k.T.CaptureLog();
        init.InitRes(_k.OnProgress);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));

        Assert.Equal((false, "资源校验失败,已拒绝本次更新！"), _k.Results[0]);
        Assert.True(log.Any("the packaged version 1.0.0.1 is older than the installed 1.0.0.2"));
        Assert.Equal(_installedRecord, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.Equal("old b", UpdateKit.Text(_k.Installed("b.bytes")));
        // An empty list shows that the refusal comes before the first progress report, and so
        // before any copying.
        Assert.Empty(_k.Progress);
    }

    [Fact]
    public void Keys_rotate_by_trusting_both_then_only_the_new_one()
    {
        using var oldKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var newKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // ParseKeys takes public keys in this Base64 form, separated by commas when there are
        // several.
        string Spki(ECDsa k) => Convert.ToBase64String(k.ExportSubjectPublicKeyInfo());
        var record = File.ReadAllBytes(_k.InstalledRecordPath);
        // Both signatures cover the same record bytes, so the results below depend only on which
        // keys are accepted.
        var byOld = ContentSignature.Sign(record, oldKey);
        var byNew = ContentSignature.Sign(record, newKey);

        // The three stages of a rotation: the old key alone, both keys, then the new key alone. In
        // the middle stage either signature opens the record, so clients and content need not
        // change at the same moment.
        var before = ContentSignature.ParseKeys(Spki(oldKey));
        var during = ContentSignature.ParseKeys(Spki(oldKey) + "," + Spki(newKey));
        var after = ContentSignature.ParseKeys(Spki(newKey));

        Assert.Equal("1.0.0.2", ContentSignature.Open(record, byOld, before).version);
        Assert.Throws<VersionRecordRefusedException>(() => ContentSignature.Open(record, byNew, before));
        Assert.Equal("1.0.0.2", ContentSignature.Open(record, byOld, during).version);
        Assert.Equal("1.0.0.2", ContentSignature.Open(record, byNew, during).version);
        Assert.Equal("1.0.0.2", ContentSignature.Open(record, byNew, after).version);
        // Once the old key is dropped its signature is refused, and the message must contain that
        // key's id so that the log tells which key signed the record.
        var e = Assert.Throws<VersionRecordRefusedException>(() => ContentSignature.Open(record, byOld, after));
        Assert.Contains("unknown key " + ContentSignature.KeyId(oldKey.ExportSubjectPublicKeyInfo()), e.Message, StringComparison.Ordinal);
    }
}
