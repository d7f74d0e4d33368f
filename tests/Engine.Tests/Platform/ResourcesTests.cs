/*
 * Checks resource loading and main-thread posting against a running HeadlessHost. Both tests read
 * results through static classes, so a host must exist first, and deferred work completes only
 * when the host steps.
 */
namespace Engine.Tests.Platform;

[Collection("Host")]
public sealed class ResourcesTests
{
    [Fact]
    public void Text_resources_load_by_path_without_extension_sync_and_async()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "txt"));
        // The leading byte order mark must not reach Text, which the first assertion expects to
        // start at the first character.
        File.WriteAllText(Path.Combine(root, "txt", "words.u"), "\uFEFF一,二");
        File.WriteAllText(Path.Combine(root, "AppConfigs.txt"), "[A]\nk=v");
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { Application = new ApplicationConfig { Paths = new ApplicationPaths { ResourcesPath = root } } });
            Assert.Equal("一,二", Resources.Load<TextAsset>("txt/words")!.Text);
            Assert.NotNull(Resources.Load<TextAsset>("txt/words.u"));
            Assert.Null(Resources.Load<TextAsset>("missing"));
            // A path that climbs out of the root gives null, just as a missing name does.
            Assert.Null(Resources.Load<TextAsset>("../outside"));

            var request = Resources.LoadAsync<TextAsset>("AppConfigs");
            // The request cannot be done yet: RunUntil has to step the host first.
            Assert.False(request.IsDone);
            Assert.True(host.RunUntil(() => request.IsDone, 2));
            Assert.Equal("[A]\nk=v", ((TextAsset)request.Asset!).Text);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_at_frame_end()
    {
        using var host = new HeadlessHost();
        int mainId = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        // Join proves the post happened, so -1 means it was queued, not run on the posting thread.
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(mainId, ranOn);
    }
}
