/*
 * Lays the embedded web view over a real game window and checks it in two ways: by messages the
 * page sends to the game, and on Linux by the pixels the X server shows. The browser works beside
 * the game loop, so the tests call Step through RunFor or RunUntil to run frames until a callback
 * or a colour arrives. Page and game have different flat colours, which lets one pixel tell which
 * of them is on top. The Windows test does the same on a thread of its own and relies on messages
 * alone.
 */
using Engine;
using Orvex;

namespace Client.Tests;

/// <summary>The desktop's embedded web view, laid over a real game window on the test display.</summary>
[Collection("Display")]
public sealed class EmbeddedWebViewTests
{
    /// <summary>
    /// Colours are 0xRRGGBB, as Shot holds them; this one is the #ff00ff background of the test
    /// pages.
    /// </summary>
    private const uint PageColour = 0xFF00FF;
    /// <summary>
    /// The camera's clear colour, set below as 0x20, 0x60 and 0x40 over 255.
    /// </summary>
    private const uint GameColour = 0x206040;

    /// <summary>
    /// Kept for Screenshot, which needs the display's name to open its own connection.
    /// </summary>
    private readonly DisplayFixture _display;

    public EmbeddedWebViewTests(DisplayFixture display) => _display = display;

    [Fact]
    public void A_page_shows_inside_the_margins_talks_to_the_game_and_goes_when_closed()
    {
        if (!OperatingSystem.IsLinux()) return; // the embedded web view is built on WebKitGTK
        using var f = new SceneFrame(_display, width: 480, height: 360, title: "webview-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(NativeWindowKind.X11, NativeWindow.Kind);
        SceneFrame.Camera(new System.Numerics.Vector3(0, 0, -10), default, new Color(0x20 / 255f, 0x60 / 255f, 0x40 / 255f, 1));

        var page = Path.Combine(Application.PersistentDataPath, "webview-test", "page.html");
        Directory.CreateDirectory(Path.GetDirectoryName(page)!);
        // The script sends a computed value, so "page:42" proves that the page's code ran and that
        // its bridge to the game works.
        File.WriteAllText(page, "<html><body style='margin:0;background:#ff00ff'><script>window.host.call('page:' + (40 + 2));</script></body></html>");

        var messages = new List<string>();
        var errors = new List<string>();
        var started = new List<string>();
        var loaded = new List<string>();
        var go = new SceneObject("WebViewObject");
        var view = go.AddComponent<WebViewObject>();
        // The callbacks only add to the lists, which the test reads between frames.
        view.Init(false, "MirelTest/1", messages.Add, errors.Add, started.Add, loaded.Add);
        Assert.Equal("GtkWebView", view.View!.GetType().Name);
        // Left, top, right, bottom: in a window of 480 by 360 the page covers x from 40 to 420 and
        // y from 30 to 310.
        view.SetMargins(40, 30, 60, 50);
        view.SetVisibility(true);
        view.LoadURL("file://" + page);

        // Waits for both signs, so it does not matter whether the load event or the message comes
        // first.
        RunUntil(f, () => loaded.Count > 0 && messages.Contains("page:42"), "the page did not load and call the game");
        Assert.Equal(new Uri(page).AbsoluteUri, loaded[0]);
        Assert.Contains(new Uri(page).AbsoluteUri, started);

        // A script from the game runs in the page, and its answer and the browser's user agent come back.
        view.EvaluateJS("window.host.call('ua=' + navigator.userAgent)");
        // The error thrown in the page has to come back through the error callback.
        view.EvaluateJS("throw new Error('boom')");
        RunUntil(f, () => messages.Contains("ua=MirelTest/1") && errors.Exists(e => e.Contains("boom", StringComparison.Ordinal)), "the script round trip did not answer");

        // The page fills exactly the area between the margins; the game shows around it.
        RunUntil(f, () => Screenshot(f).At(200, 150) == PageColour, "the page was not drawn");
        // All the samples below are taken from one picture, so they describe the same moment.
        var shown = Screenshot(f);
        if (Environment.GetEnvironmentVariable("MIREL_DUMP") is { } dump) shown.Save(dump);
        // Samples lie 2 or 3 pixels to either side of an edge: (42, 32) and (417, 307) must be
        // page, while x = 37, x = 423, y = 27 and y = 313 must be game.
        Assert.Equal(PageColour, shown.At(40 + 2, 30 + 2));
        Assert.Equal(PageColour, shown.At(480 - 60 - 3, 360 - 50 - 3));
        Assert.Equal(PageColour, shown.At(200, 150));
        Assert.Equal(GameColour, shown.At(40 - 3, 100));
        Assert.Equal(GameColour, shown.At(480 - 60 + 3, 100));
        Assert.Equal(GameColour, shown.At(200, 30 - 3));
        Assert.Equal(GameColour, shown.At(200, 360 - 50 + 3));

        // Files outside the game's folders are refused, and the page stays.
        view.LoadURL("file:///etc/hostname");
        // No frame runs in between, so the refusal must be reported during the LoadURL call
        // itself.
        Assert.Contains(errors, e => e.Contains("/etc/hostname", StringComparison.Ordinal));

        view.SetVisibility(false);
        // Hiding sends no event to wait for, so a fixed number of frames is run before looking.
        RunFor(f, 10);
        Assert.Equal(GameColour, Screenshot(f).At(200, 150));
        view.SetVisibility(true);
        RunUntil(f, () => Screenshot(f).At(200, 150) == PageColour, "the view did not show again");

        EngineObject.DestroyImmediate(go);
        // Counted after the view is destroyed; the frames that follow give a late message the
        // chance to show up.
        int before = messages.Count;
        RunUntil(f, () => Screenshot(f).At(200, 150) == GameColour, "the closed view still covers the game");
        Assert.Equal(before, messages.Count);
        // Only the two errors provoked above may have been reported.
        Assert.Empty(errors.FindAll(e => !e.Contains("boom", StringComparison.Ordinal) && !e.Contains("/etc/hostname", StringComparison.Ordinal)));

        // The Windows view is carried by every build but never loaded here.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name!.StartsWith("Microsoft.Web.WebView2", StringComparison.Ordinal));
    }

    // The view is a child of the game's window: when that window closes first, the view closes with it (the X
    // server destroys the child, and any later request about it is an X error that GTK answers by ending the
    // process). Calls on it afterwards do nothing, and a view in the next game window works.
    [Fact]
    public void A_view_still_open_when_the_game_window_closes_goes_with_it_and_the_next_window_gets_a_working_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        WebViewObject view;
        var messages = new List<string>();
        using (var f = new SceneFrame(_display, width: 240, height: 180, title: "webview-" + Guid.NewGuid().ToString("N")))
        {
            // The view outlives the using block on purpose: disposing the frame closes the window
            // while the view is still open.
            view = Open(f, messages);
        }

        // The game window is gone with the view still on the scene.
        view.SetMargins(1, 2, 3, 4);
        view.SetVisibility(true);
        view.LoadURL("http://127.0.0.1:9/");
        view.EvaluateJS("window.host.call('late')");
        // No frame steps this view any more, so its update is called by hand to show that it
        // tolerates the lost window.
        view.View!.Update();

        using var next = new SceneFrame(_display, width: 240, height: 180, title: "webview-" + Guid.NewGuid().ToString("N"));
        // The new view gets a list of its own, so the one checked below can only be filled by the
        // old view.
        Open(next, []);
        RunUntil(next, () => Screenshot(next).At(120, 90) == PageColour, "the next window's view was not drawn");
        Assert.DoesNotContain("late", messages);
    }

    // The same contract on Windows with WebView2, read through the page's own answers (no screen grab there). It
    // needs the WebView2 runtime and a desktop session; the window's thread is a single-threaded apartment, as the
    // client's main thread is.
    [WindowsFact]
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    public void On_windows_the_page_loads_over_the_game_answers_scripts_and_goes_when_closed()
    {
        // Carries a failure back to the test's thread; an exception left unhandled on the new
        // thread would end the whole test process.
        Exception? failure = null;
        var sta = new Thread(() =>
        {
            try
            {
                RunWindowsView();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        // The apartment state has to be set before the thread starts.
        sta.SetApartmentState(ApartmentState.STA);
        sta.Start();
        sta.Join();
        // Throws the caught exception again with its first stack trace, so the report points at
        // the assert that failed.
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    private void RunWindowsView()
    {
        using var f = new SceneFrame(_display, width: 480, height: 360, title: "webview-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(NativeWindowKind.Win32, NativeWindow.Kind);
        var browser = new List<string>();
        // Records addresses handed to the system browser instead of opening them, which reveals
        // when the page was not shown in the embedded view.
        HostBridge.Current = new DesktopHostBridge(browser.Add);
        var page = Path.Combine(Application.PersistentDataPath, "webview-test", "page.html");
        Directory.CreateDirectory(Path.GetDirectoryName(page)!);
        File.WriteAllText(page, "<html><body style='margin:0;background:#ff00ff'><script>window.host.call('page:' + (40 + 2));</script></body></html>");
        var pageUrl = new Uri(page).AbsoluteUri;

        var messages = new List<string>();
        var errors = new List<string>();
        var loaded = new List<string>();
        var go = new SceneObject("WebViewObject");
        var view = go.AddComponent<WebViewObject>();
        view.Init(false, "MirelTest/1", messages.Add, errors.Add, _ => { }, loaded.Add);
        view.SetMargins(40, 30, 60, 50);
        view.SetVisibility(true);
        view.LoadURL(pageUrl);
        // && binds before ||, so the wait also ends once an address goes to the browser; the next
        // line then gives the likely cause instead of a 30-second time-out.
        RunUntil(f, () => loaded.Count > 0 && messages.Contains("page:42") || browser.Count > 0, "the page did not load and call the game");
        Assert.True(browser.Count == 0, "the page went to the system browser: is the WebView2 runtime installed?");
        Assert.Equal(pageUrl, loaded[0], StringComparer.OrdinalIgnoreCase);

        view.EvaluateJS("window.host.call('ua=' + navigator.userAgent)");
        view.EvaluateJS("throw new Error('boom')");
        RunUntil(f, () => messages.Contains("ua=MirelTest/1") && errors.Exists(e => e.Contains("boom", StringComparison.Ordinal)), "the script round trip did not answer");

        view.LoadURL(new Uri(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "win.ini")).AbsoluteUri);
        Assert.Contains(errors, e => e.Contains("win.ini", StringComparison.OrdinalIgnoreCase));

        EngineObject.DestroyImmediate(go);
        int before = messages.Count;
        // The view is already destroyed: the call must do nothing, and 20 frames are run to let a
        // stray answer arrive.
        view.EvaluateJS("window.host.call('late')");
        RunFor(f, 20);
        Assert.Equal(before, messages.Count);
        Assert.Empty(browser);
    }

    // A view over the frame's window showing a page that calls the game with "up".
    private static WebViewObject Open(SceneFrame f, List<string> messages)
    {
        SceneFrame.Camera(new System.Numerics.Vector3(0, 0, -10), default, new Color(0x20 / 255f, 0x60 / 255f, 0x40 / 255f, 1));
        var page = Path.Combine(Application.PersistentDataPath, "webview-test", "up.html");
        Directory.CreateDirectory(Path.GetDirectoryName(page)!);
        File.WriteAllText(page, "<html><body style='margin:0;background:#ff00ff'><script>window.host.call('up');</script></body></html>");
        var view = new SceneObject("WebViewObject").AddComponent<WebViewObject>();
        view.Init(false, "MirelTest/1", messages.Add, _ => { }, _ => { }, _ => { });
        Assert.Equal("GtkWebView", view.View!.GetType().Name);
        view.SetMargins(10, 10, 10, 10);
        view.SetVisibility(true);
        view.LoadURL("file://" + page);
        // Callers get a view whose page has already run its script, so closing the window
        // afterwards meets a live browser.
        RunUntil(f, () => messages.Contains("up"), "the page did not load and call the game");
        return view;
    }

    private static void RunFor(SceneFrame f, int frames)
    {
        for (int i = 0; i < frames; i++) Step(f);
    }

    /// <summary>
    /// Tests the condition before each frame, so one already met costs no step; after 30 seconds it
    /// fails with the given reason. The condition may be costly, as a screenshot is taken anew each
    /// time.
    /// </summary>
    private static void RunUntil(SceneFrame f, Func<bool> done, string because)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, because);
            Step(f);
        }
    }

    /// <summary>
    /// One turn of the game loop: input, then the update, then drawing of the list that update
    /// built. The pause gives the browser time to work, so 10 frames last at least 150 ms.
    /// </summary>
    private static void Step(SceneFrame f)
    {
        f.Window.PollInput(Input.Pending);
        f.Host.Step();
        f.Window.Render(f.Host.DrawList);
        Thread.Sleep(15);
    }

    /// <summary>
    /// Reads the window back from the X server, because the page is a child window and not part of
    /// what the game itself draws.
    /// </summary>
    private Shot Screenshot(SceneFrame f)
    {
        using var x = new XScreen(_display.Display.Display!);
        return new Shot(x.Read(NativeWindow.Handle, 0, 0, f.Width, f.Height), f.Width);
    }

    private readonly record struct Shot(uint[] Pixels, int Width)
    {
        /// <summary>
        /// Pixels are stored row by row: at a width of 480, (200, 150) is index 72200.
        /// </summary>
        public uint At(int x, int y) => Pixels[y * Width + x];

        public void Save(string path)
        {
            var rgba = new byte[Pixels.Length * 4];
            // Splits each 0xRRGGBB value into four bytes and makes it opaque: 0x206040 becomes 20
            // 60 40 FF.
            for (int i = 0; i < Pixels.Length; i++)
            {
                rgba[i * 4] = (byte)(Pixels[i] >> 16);
                rgba[i * 4 + 1] = (byte)(Pixels[i] >> 8);
                rgba[i * 4 + 2] = (byte)Pixels[i];
                rgba[i * 4 + 3] = 255;
            }

            using var file = File.Create(path);
            // The height is not stored but follows from the count: 172800 pixels at a width of 480
            // make 360 rows.
            new StbImageWriteSharp.ImageWriter().WritePng(rgba, Width, Pixels.Length / Width, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        }
    }
}
