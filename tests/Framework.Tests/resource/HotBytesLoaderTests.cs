/*
 * Checks the reference counting, caching and collection shared by resource loaders, using
 * HotBytesLoader on small files as the simplest case. Load returns the cached loader for a path
 * and adds a reference; Release takes one away, and at zero the loader waits in
 * AbstractResourceLoader.UnUsesLoaders. From there either a new Load revives it or a collection
 * disposes it. The cache and the waiting list are static, so each test runs in its own TestHost.
 */
using Orvex;

namespace Framework.Tests.Resource;

[Collection("Host")]
public sealed class HotBytesLoaderTests
{
    [Fact]
    public void Loaders_are_shared_counted_released_and_revived_before_collection()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "data/a.txt", "abc");
        var first = HotBytesLoader.Load("data/a.txt", LoaderMode.Sync);
        var second = HotBytesLoader.Load("data/a.txt", LoaderMode.Sync);
        Assert.Same(first, second);
        Assert.Equal(2, first.RefCount);
        Assert.Equal("abc"u8.ToArray(), first.Bytes);

        first.Release();
        // One of the two holders is left, so the loader must not be queued yet.
        Assert.False(first.IsReadyDisposed);
        first.Release();
        Assert.True(first.IsReadyDisposed);
        Assert.True(AbstractResourceLoader.UnUsesLoaders.ContainsKey(first));

        // Queued is not disposed: loading the path again before a collection takes the same loader
        // out of the queue and counts from 0 to 1, without reading the file again.
        var revived = HotBytesLoader.Load("data/a.txt", LoaderMode.Sync);
        Assert.Same(first, revived);
        Assert.Equal(1, revived.RefCount);
        Assert.False(revived.IsReadyDisposed);
        Assert.False(AbstractResourceLoader.UnUsesLoaders.ContainsKey(first));
        Assert.True(revived.IsSuccess);

        revived.Release();
        AbstractResourceLoader.ImmediatelyGcCollect();
        Assert.True(first.IsDisposed);
        Assert.Null(first.Bytes);
        var fresh = HotBytesLoader.Load("data/a.txt", LoaderMode.Sync);
        // Disposal also drops the cache entry, so the path gets a new loader and not the emptied
        // one.
        Assert.NotSame(first, fresh);

        first.Release(); // one release too many, after disposal: ignored
        AbstractResourceLoader.ImmediatelyGcCollect();
        // The stray release on the old loader must not lower the count of the new one, although
        // both have the same path.
        Assert.Same(fresh, AbstractResourceLoader.GetCached(typeof(HotBytesLoader), "data/a.txt"));
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
    }

    [Fact]
    public void Collection_runs_at_the_first_frame_and_then_every_interval()
    {
        using var t = new TestHost(); // release build: every 10 s
        TestHost.WriteFile(t.Streaming, "a.txt");
        // Reading Instance is enough to create the module whose frames run the periodic
        // collection.
        _ = KResourceModule.Instance;
        // Run before the loader exists, so the first collection cannot take it and the interval
        // has to pass.
        t.Step(); // first collection
        var loader = HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        loader.Release();
        t.Step(30); // 1 s at 30 frames a second
        Assert.False(loader.IsDisposed);
        // 400 frames at 30 a second are about 13.3 seconds, enough to pass the 10-second mark; the
        // range below then checks that disposal came close to it.
        t.Host.RunUntil(() => loader.IsDisposed, 400);
        Assert.True(loader.IsDisposed);
        Assert.InRange(Engine.Time.TimeSinceStartup, 9.9f, 10.5f);
    }

    [Fact]
    public void A_callback_added_to_a_completed_async_loader_runs_one_frame_later()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "a.txt", "x");
        var loader = HotBytesLoader.Load("a.txt", LoaderMode.Async);
        Assert.True(t.Pump(() => loader.IsCompleted));
        var calls = new List<(bool, object?)>();
        loader.AddCallback((ok, r) => calls.Add((ok, r)));
        // The loader is already complete, yet AddCallback must not call back from inside itself in
        // asynchronous mode, so callers can rely on one order of events.
        Assert.Empty(calls);
        t.Step();
        var call = Assert.Single(calls);
        Assert.True(call.Item1);
        // The callback's second argument is the loader's own byte array, not a copy.
        Assert.Same(loader.Bytes, call.Item2);
    }

    [Fact]
    public void A_sync_callback_on_a_completed_loader_runs_at_once()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "a.txt", "x");
        var loader = HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        bool called = false;
        loader.AddCallback((ok, _) => called = ok);
        // No frame is stepped: in synchronous mode the callback has run before AddCallback
        // returns.
        Assert.True(called);
    }

    [Fact]
    public void A_sync_load_of_a_missing_file_is_complete_with_an_error()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        var loader = HotBytesLoader.Load("missing.bin", LoaderMode.Sync);
        // Failure counts as completion, so code that waits for IsCompleted has to look at IsError
        // or IsSuccess as well.
        Assert.True(loader.IsCompleted);
        Assert.True(loader.IsError);
        Assert.False(loader.IsSuccess);
        Assert.Null(loader.Bytes);
        Assert.True(log.Any("[Not Found] StreamingAssetsPath Url Resource: missing.bin"));
    }

    [Fact]
    public void An_async_read_happens_on_a_worker_and_finishes_on_the_main_thread_unscrambled()
    {
        using var t = new TestHost();
        // The cast wraps, so the data repeats 0 to 255 and covers each byte value several times.
        var plain = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        // Encrypt gets a clone so that the expected bytes stay as they are even if it works in
        // place.
        var scrambled = AssetBundleEncryptHelper.Instance.Encrypt((byte[])plain.Clone());
        Directory.CreateDirectory(t.Streaming);
        File.WriteAllBytes(Path.Combine(t.Streaming, "b.bin"), scrambled);
        int? finishThread = null;
        var loader = AbstractResourceLoader.AutoNew<HotBytesLoader>("b.bin", (_, _) => finishThread = Environment.CurrentManagedThreadId, false, LoaderMode.Async, true);
        Assert.False(loader.IsCompleted);
        Assert.True(t.Pump(() => loader.IsCompleted));
        Assert.Equal(plain, loader.Bytes);
        // Pump runs on the test's thread, so equal ids mean that the callback came from the frame
        // loop and not from a worker.
        Assert.Equal(Environment.CurrentManagedThreadId, finishThread);
    }

    [Fact]
    public void The_document_copy_wins_over_the_in_app_copy()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "c.txt", "app");
        TestHost.WriteFile(t.Persistent, "c.txt", "doc");
        // Both folders hold the file with different text, so the bytes tell which one was read.
        Assert.Equal("doc"u8.ToArray(), HotBytesLoader.Load("c.txt", LoaderMode.Sync).Bytes);
    }

    [Fact]
    public void Force_new_loaders_stay_out_of_the_cache_and_leave_it_alone_when_disposed()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "a.txt");
        var cached = HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        var own = AbstractResourceLoader.AutoNew<HotBytesLoader>("a.txt", null, true, LoaderMode.Sync, false);
        Assert.NotSame(cached, own);
        Assert.True(own.IsForceNew);
        // The forced loader has the same type and path, but a normal Load must still find the
        // cached one.
        Assert.Same(cached, HotBytesLoader.Load("a.txt", LoaderMode.Sync));
        own.Release();
        AbstractResourceLoader.ImmediatelyGcCollect();
        Assert.True(own.IsDisposed);
        // Both loaders have the same key, so disposing the forced one must not remove the entry
        // that belongs to the other.
        Assert.Same(cached, AbstractResourceLoader.GetCached(typeof(HotBytesLoader), "a.txt"));
        Assert.False(cached.IsDisposed);
    }

    [Fact]
    public void Releasing_past_zero_is_logged_and_repaired_in_a_development_build()
    {
        using var t = new TestHost(dev: true);
        TestHost.WriteFile(t.Streaming, "a.txt");
        var loader = HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        // The proper release, which brings the count to 0 and queues the loader; the next one is
        // the surplus.
        loader.Release();
        using var log = t.CaptureLog();
        loader.Release();
        // The surplus release takes the count to -1, which is logged and set back to 0. The loader
        // was queued already, hence the message that it exists there.
        Assert.Equal(0, loader.RefCount);
        Assert.True(log.Any("Too many dipose! a.txt, Count: 0"));
        Assert.True(log.Any("RefCount< 0, HotBytesLoader : a.txt, NowRefCount: -1, Will be fix to 0"));
        Assert.True(log.Any("UnUsesLoader exists"));
        var again = HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        Assert.Same(loader, again);
        // Because the count was repaired, a new Load gives 1; counting on from -1 would have given
        // 0 for a loader in use.
        Assert.Equal(1, again.RefCount);
    }

    [Fact]
    public void A_disposal_that_throws_is_logged_and_the_pass_goes_on()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "a.txt");
        TestHost.WriteFile(t.Streaming, "b.txt");
        var a = HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        var b = HotBytesLoader.Load("b.txt", LoaderMode.Sync);
        // Stands for a disposal handler that fails in the middle of a collection pass.
        a.DisposeEvent = () => throw new InvalidOperationException("boom");
        a.Release();
        b.Release();
        using var log = t.CaptureLog();
        AbstractResourceLoader.ImmediatelyGcCollect();
        Assert.True(b.IsDisposed);
        Assert.True(log.Any("boom"));
        // The loader that threw must leave the queue too, or each later pass would try it again.
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
    }

    [Fact]
    public void Force_dispose_frees_a_loader_at_once_and_warns_when_others_hold_it()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "a.txt");
        var loader = HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        // The result is dropped on purpose: the call only raises the count to 2, which is what
        // makes ForceDispose warn.
        HotBytesLoader.Load("a.txt", LoaderMode.Sync);
        using var log = t.CaptureLog();
        loader.ForceDispose();
        Assert.True(loader.IsDisposed);
        // The cache entry goes even though a reference is outstanding, so the next Load would
        // start a new loader.
        Assert.Null(AbstractResourceLoader.GetCached(typeof(HotBytesLoader), "a.txt"));
        Assert.True(log.Any("[ForceDisose]Use force dispose to dispose loader, recommend this loader RefCount == 1"));
    }
}
