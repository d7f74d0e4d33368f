using Orvex;

namespace Framework.Tests.Native;

/// <summary>
/// The parts of the embedded web views that are not native calls: where a view goes in device pixels, the
/// calls kept while a view is being made, continuing on the window's thread, and falling back to the system
/// browser.
/// </summary>
public sealed class EmbeddedWebViewStartTests
{
    [Theory]
    // margins l, t, r, b; screen; client area; expected x, y, width, height
    [InlineData(40, 30, 60, 50, 480, 360, 480, 360, 40, 30, 380, 280)]
    [InlineData(40, 30, 60, 50, 1280, 720, 1920, 1080, 60, 45, 1770, 960)] // a 150 % display
    [InlineData(1, 2, 1, 2, 800, 600, 1000, 750, 1, 3, 998, 744)] // 125 %: each edge rounded on its own
    [InlineData(-5, -5, 0, 0, 400, 300, 400, 300, 0, 0, 400, 300)] // negative margins count as none
    [InlineData(300, 10, 300, 10, 400, 300, 400, 300, 300, 10, 0, 280)] // margins that meet leave nothing
    [InlineData(10, 10, 10, 10, 400, 300, 0, 0, 0, 0, 0, 0)] // a minimised window
    public void Margins_in_screen_pixels_become_bounds_in_the_windows_device_pixels(
        int l, int t, int r, int b, int sw, int sh, int cw, int ch, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), WebViewBounds.FromMargins((l, t, r, b), (sw, sh), (cw, ch)));
    }

    [Fact]
    public void An_await_continues_on_the_window_thread_inline_there_and_at_the_next_drain_from_elsewhere()
    {
        var thread = new WindowThread();
        int owner = Environment.CurrentManagedThreadId;

        // Completed on another thread: nothing runs until the window's thread drains its work.
        var elsewhere = new TaskCompletionSource<int>();
        var seen = new List<(int Value, int Thread)>();
        _ = Await(thread, elsewhere.Task, seen);
        Elsewhere(() => elsewhere.SetResult(7));
        Assert.Empty(seen);
        Assert.Equal(1, thread.Pending);
        thread.Drain();
        Assert.Equal([(7, owner)], seen);

        // Completed on the window's thread (a completion handler called from its message handling): at once.
        var here = new TaskCompletionSource<int>();
        _ = Await(thread, here.Task, seen);
        here.SetResult(8);
        Assert.Equal([(7, owner), (8, owner)], seen);

        // A failure reaches the awaiting method as the exception itself.
        var failed = new TaskCompletionSource<int>();
        var awaiting = Await(thread, failed.Task, seen);
        Elsewhere(() => failed.SetException(new InvalidOperationException("no runtime")));
        thread.Drain();
        Assert.Equal("no runtime", Assert.Throws<InvalidOperationException>(() => { awaiting.GetAwaiter().GetResult(); }).Message);

        // Work posted while draining waits for the next drain; a failing piece does not stop the rest.
        var order = new List<int>();
        thread.Post(() => thread.Post(() => order.Add(3)));
        thread.Post(() => throw new InvalidOperationException("callback failed"));
        thread.Post(() => order.Add(1));
        thread.Drain();
        Assert.Equal([1], order);
        thread.Drain();
        Assert.Equal([1, 3], order);
        Assert.IsType<InvalidOperationException>(Elsewhere(thread.Drain));
    }

    [Fact]
    public void Calls_made_while_the_view_is_made_reach_it_in_order_and_later_ones_go_straight_through()
    {
        int pumped = 0;
        var deferred = new DeferredWebView(() => pumped++);
        deferred.Init(true, "MirelTest/1", _ => { }, _ => { }, _ => { }, _ => { });
        deferred.SetMargins(1, 2, 3, 4);
        deferred.LoadURL("https://example.test/a");
        deferred.SetVisibility(true);
        deferred.EvaluateJS("1");
        deferred.GoBack();
        deferred.Update();
        Assert.Equal(1, pumped);
        Assert.Equal(6, deferred.PendingCalls);

        var view = new RecordingView();
        deferred.Attach(view);
        Assert.Equal(["Init(True,MirelTest/1)", "SetMargins(1,2,3,4)", "LoadURL(https://example.test/a)", "SetVisibility(True)", "EvaluateJS(1)", "GoBack"], view.Calls);
        Assert.Equal(0, deferred.PendingCalls);

        deferred.GoForward();
        deferred.Update();
        Assert.Equal(["GoForward", "Update"], view.Calls[6..]);
        Assert.Equal(2, pumped);
        Assert.Throws<InvalidOperationException>(() => deferred.Attach(new RecordingView()));

        deferred.Dispose();
        deferred.LoadURL("https://example.test/b");
        deferred.Update();
        Assert.True(view.Disposed);
        Assert.Equal(8, view.Calls.Count);
        Assert.Equal(2, pumped);
    }

    [Fact]
    public void A_view_closed_before_it_was_ready_is_closed_on_arrival_with_no_call_made_on_it()
    {
        var deferred = new DeferredWebView();
        deferred.SetVisibility(true);
        deferred.LoadURL("https://example.test/");
        deferred.Dispose();
        var late = new RecordingView();
        deferred.Attach(late);
        Assert.True(late.Disposed);
        Assert.Empty(late.Calls);
        Assert.Null(deferred.View);
    }

    [Fact]
    public void A_view_gets_its_kept_calls_at_the_frame_loops_update_wherever_its_making_finished()
    {
        var thread = new WindowThread();
        var starter = new EmbeddedWebViewStarter(thread, e => new WebViewFailure(e.Message, false));

        // Finished on another thread: the step continues at the update, and the view takes its calls there.
        var madeElsewhere = new TaskCompletionSource<IHostWebView>();
        var first = starter.Start(_ => madeElsewhere.Task, () => throw new InvalidOperationException("no fallback here"), _ => { })!;
        first.LoadURL("https://example.test/1");
        var native = new RecordingView();
        Elsewhere(() => madeElsewhere.SetResult(native));
        Assert.Null(first.View);
        first.Update();
        Assert.Same(native, first.View);
        Assert.Equal(["LoadURL(https://example.test/1)", "Update"], native.Calls);

        // Finished on the window's thread, inside its message handling: the calls still wait for the update.
        var madeHere = new TaskCompletionSource<IHostWebView>();
        var second = starter.Start(_ => madeHere.Task, () => throw new InvalidOperationException("no fallback here"), _ => { })!;
        second.LoadURL("https://example.test/2");
        var other = new RecordingView();
        madeHere.SetResult(other);
        Assert.Null(second.View);
        Assert.Empty(other.Calls);
        second.Update();
        Assert.Equal(["LoadURL(https://example.test/2)", "Update"], other.Calls);
    }

    [Fact]
    public void Without_the_runtime_the_browser_view_takes_the_calls_the_reason_is_told_and_no_view_is_tried_again()
    {
        var thread = new WindowThread();
        var starter = new EmbeddedWebViewStarter(thread, e => new WebViewFailure("the runtime is not installed", e is FileNotFoundException));
        var told = new List<string>();
        var browsers = new List<RecordingView>();
        int tries = 0;
        Func<IHostWebView> fallback = () =>
        {
            var b = new RecordingView();
            browsers.Add(b);
            return b;
        };

        // A failure that may pass (the folder in use): this view falls back, the next one tries again.
        var first = starter.Start(_ =>
        {
            tries++;
            return Task.FromException<IHostWebView>(new IOException("busy"));
        }, fallback, told.Add)!;
        first.LoadURL("https://example.test/1");
        first.Update();
        Assert.Same(browsers[0], first.View);
        Assert.Equal(["LoadURL(https://example.test/1)", "Update"], browsers[0].Calls);
        Assert.Null(starter.Unavailable);

        // The runtime missing, found while the view is made: lasting.
        var madeSecond = new TaskCompletionSource<bool>();
        var second = starter.Start(async _ =>
        {
            tries++;
            await madeSecond.Task;
            throw new FileNotFoundException("WebView2 runtime");
        }, fallback, told.Add)!;
        second.Init(false, "", _ => { }, _ => { }, _ => { }, _ => { });
        second.LoadURL("https://example.test/2");
        madeSecond.SetResult(true);
        second.Update();
        Assert.Same(browsers[1], second.View);
        Assert.Equal(["Init(False,)", "LoadURL(https://example.test/2)", "Update"], browsers[1].Calls);
        Assert.Equal("the runtime is not installed", starter.Unavailable);
        Assert.Null(starter.Start(_ => throw new InvalidOperationException("tried again"), fallback, told.Add));
        Assert.Equal(2, tries);
        Assert.Equal(["the runtime is not installed", "the runtime is not installed"], told);

        // Found before any view (the runtime's version asked first): lasting as well.
        var early = new EmbeddedWebViewStarter(thread, e => new WebViewFailure("missing", true));
        Assert.Equal("missing", early.Refuse(new FileNotFoundException()));
        Assert.Null(early.Start(_ => throw new InvalidOperationException("tried"), fallback, told.Add));
    }

    [Fact]
    public void A_view_closed_while_it_was_made_by_the_game_or_its_window_closing_is_closed_when_it_arrives_and_no_browser_opens()
    {
        var thread = new WindowThread();
        var starter = new EmbeddedWebViewStarter(thread, e => new WebViewFailure(e.Message, false));
        var made = new TaskCompletionSource<IHostWebView>();
        bool fellBack = false;
        var view = starter.Start(_ => made.Task, () =>
        {
            fellBack = true;
            return new RecordingView();
        }, _ => { })!;
        view.SetVisibility(true);
        view.Dispose();
        var native = new RecordingView();
        made.SetResult(native);
        Assert.True(native.Disposed);
        Assert.Empty(native.Calls);
        Assert.False(fellBack);

        // The game window closing with views still being made: one that then fails opens no browser either.
        var failing = new TaskCompletionSource<IHostWebView>();
        var pending = starter.Start(_ => failing.Task, () =>
        {
            fellBack = true;
            return new RecordingView();
        }, _ => { })!;
        pending.LoadURL("https://example.test/");
        starter.CloseMaking();
        Assert.True(pending.IsClosed);
        failing.SetException(new InvalidOperationException("the window is gone"));
        pending.Update();
        thread.Drain();
        Assert.False(fellBack);
    }

    [Fact]
    public void Nothing_of_the_windows_web_view_is_loaded_off_windows()
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = new TestHost();
        foreach (var embedded in new[] { true, false })
        {
            using var view = new DesktopHostBridge(_ => { }, embedded).CreateWebView();
            view.Init(false, "", _ => { }, _ => { }, _ => { }, _ => { });
            view.SetMargins(1, 2, 3, 4);
            view.LoadURL("https://example.test/");
            view.Update();
        }

        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name!.StartsWith("Microsoft.Web.WebView2", StringComparison.Ordinal));
    }

    private static async Task Await(WindowThread thread, Task<int> task, List<(int Value, int Thread)> seen)
    {
        int value = await thread.Resume(task);
        seen.Add((value, Environment.CurrentManagedThreadId));
    }

    // Runs on a thread of its own, to its end; what it threw, if anything.
    private static Exception? Elsewhere(Action action)
    {
        Exception? thrown = null;
        var other = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                thrown = e;
            }
        });
        other.Start();
        other.Join();
        return thrown;
    }

    private sealed class RecordingView : IHostWebView
    {
        public List<string> Calls { get; } = [];

        public bool Disposed { get; private set; }

        public void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded) =>
            Calls.Add($"Init({transparent},{userAgent})");

        public void SetMargins(int left, int top, int right, int bottom) => Calls.Add($"SetMargins({left},{top},{right},{bottom})");

        public void SetVisibility(bool visible) => Calls.Add($"SetVisibility({visible})");

        public void LoadURL(string url) => Calls.Add($"LoadURL({url})");

        public void EvaluateJS(string script) => Calls.Add($"EvaluateJS({script})");

        public void GoForward() => Calls.Add("GoForward");

        public void GoBack() => Calls.Add("GoBack");

        public void Update() => Calls.Add("Update");

        public void Dispose() => Disposed = true;
    }
}
