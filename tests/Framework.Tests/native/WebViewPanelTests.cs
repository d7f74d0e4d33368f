/*
 * Checks how WebViewPanel places, fills, steers and closes a web view, and how the desktop bridge
 * opens pages instead. Panel builds the scene after a host exists, and each test installs its
 * bridge before opening a page, because the view is obtained from HostBridge.Current. Remote
 * addresses go straight to the view, while shipped pages are first copied to the writable folder
 * and loaded from there. The scripted bridge records the views and their calls; the desktop tests
 * record the addresses handed to the browser.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Orvex;

namespace Framework.Tests.Native;

[Collection("Host")]
public sealed class WebViewPanelTests
{
    /// <summary>
    /// Builds a 200 by 100 widget centred at (100, 50) under a UI root. The screen size is set
    /// first so that the margins are worked out for it.
    /// </summary>
    private static WebViewPanel Panel(int screenWidth = 1280, int screenHeight = 720)
    {
        Screen.SetSize(screenWidth, screenHeight);
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var obj = new SceneObject("notice");
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(100, 50, 0);
        var widget = obj.AddComponent<UIWidget>();
        widget.Width = 200;
        widget.Height = 100;
        return obj.AddComponent<WebViewPanel>();
    }

    /// <summary>
    /// Margins are distances from the screen edges. At 1280 by 720 the widget's centre is at 740
    /// from the left and 310 from the top, so it spans 640 to 840 and 260 to 360. That leaves 1280
    /// - 840 = 440 on the right and 720 - 360 = 360 below. Twice the screen size doubles all four.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 260, 440, 360)]
    [InlineData(2560, 1440, 1280, 520, 880, 720)]
    public void The_view_lies_over_the_widget(int w, int h, int left, int top, int right, int bottom)
    {
        using var t = new TestHost();
        var bridge = new ScriptedHostBridge();
        HostBridge.Current = bridge;
        Panel(w, h).OpenWebView("https://example.test/");
        var view = Assert.Single(bridge.WebViews);
        Assert.Equal((left, top, right, bottom), view.Margins);
    }

    [Fact]
    public void A_remote_page_loads_with_blanks_escaped_and_the_callbacks_only_log()
    {
        using var t = new TestHost();
        var bridge = new ScriptedHostBridge();
        HostBridge.Current = bridge;
        var panel = Panel();
        panel.OpenWebView("http://cdn.example.test/news/week 1 notes.html");
        var view = Assert.Single(bridge.WebViews);
        // The order is part of the check: the view is initialised, placed and shown before it
        // loads anything. Both blanks in the address arrive as %20.
        Assert.Equal(["Init", "SetMargins(640,260,440,360)", "SetVisibility(True)", "LoadURL(http://cdn.example.test/news/week%201%20notes.html)"], view.Log);
        Assert.False(view.Transparent);
        Assert.Equal("", view.UserAgent);
        Assert.Equal("WebViewObject", panel.webViewObjectParent!.Name);

        using var log = t.CaptureLog();
        view.RaiseStarted("s");
        view.RaiseError("e");
        view.RaiseLoaded("l");
        view.RaiseMessage("ua=TestBrowser/1.0");
        Assert.True(log.Any("CallOnStarted[s]") && log.Any("CallOnError[e]") && log.Any("CallOnLoaded[l]") && log.Any("CallFromJS[ua=TestBrowser/1.0]"));
        // The probe must be the last call recorded on the view, so the message that follows the
        // loaded callback may not trigger another one.
        Assert.Equal("EvaluateJS(" + WebViewPanel.UserAgentProbe + ")", view.Log[^1]);
    }

    /// <summary>
    /// An .html page brings the .jpg and .js of the same base name with it; a name without that
    /// ending is copied alone.
    /// </summary>
    [Theory]
    [InlineData("web/rules.html", new[] { "web/rules.jpg", "web/rules.js", "web/rules.html" })]
    [InlineData("web/my rules.html", new[] { "web/my rules.jpg", "web/my rules.js", "web/my rules.html" })]
    [InlineData("web/notice", new[] { "web/notice" })]
    public void A_shipped_page_is_copied_with_its_picture_and_script_and_shown_from_the_writable_folder(string url, string[] files)
    {
        using var t = new TestHost();
        var bridge = new ScriptedHostBridge();
        HostBridge.Current = bridge;
        foreach (var f in files) TestHost.WriteFile(t.Streaming, f, "content of " + f);
        Panel().OpenWebView(url);
        foreach (var f in files) Assert.Equal("content of " + f, File.ReadAllText(Path.Combine(t.Persistent, f)));
        // Blanks are escaped only in the address; the copied files keep them in their names.
        var expected = ("file://" + Path.Combine(Application.PersistentDataPath, url)).Replace(" ", "%20", StringComparison.Ordinal);
        Assert.Equal(expected, bridge.WebViews[0].Url);
        // No temporary file may remain once the copy is complete.
        Assert.Empty(Directory.GetFiles(t.Persistent, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The first page has its picture but no script or page file, the second climbs out of the
    /// folder and the third is an absolute path.
    /// </summary>
    [Theory]
    [InlineData("web/half.html")]
    [InlineData("../../outside.html")]
    [InlineData("/etc/passwd.html")]
    public void A_page_that_cannot_be_copied_leaves_the_view_open_without_a_page(string url)
    {
        using var t = new TestHost();
        var bridge = new ScriptedHostBridge();
        HostBridge.Current = bridge;
        TestHost.WriteFile(t.Streaming, "web/half.jpg");
        TestHost.WriteFile(t.Root, "outside.jpg");
        using var log = t.CaptureLog();
        var panel = Panel();
        panel.OpenWebView(url);
        // A null Url shows that no page was loaded, although the view itself was created and stays
        // open.
        Assert.Null(bridge.WebViews[0].Url);
        Assert.False(panel.webViewObjectParent!.IsDestroyed);
        Assert.NotEmpty(log.Errors);
        // The picture next to the climbing page does exist, so this makes sure it was not written
        // outside the writable folder.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(t.Persistent, "../../outside.jpg"))));
    }

    [Fact]
    public void A_packaged_folder_given_as_a_url_is_read_through_the_url_reader()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-web-" + Guid.NewGuid().ToString("N"));
        var persistent = Path.Combine(dir, "persistent");
        TestHost.WriteFile(dir, "pkg/p.html", "<html/>");
        TestHost.WriteFile(dir, "pkg/p.jpg", "jpg");
        TestHost.WriteFile(dir, "pkg/p.js", "js");
        try
        {
            // The host is built by hand because the packaged folder has to be given as a file URL
            // instead of a plain path. It is disposed on leaving the try block, before the folder
            // is deleted.
            using var host = new HeadlessHost(new HeadlessHostOptions
            {
                Application = new ApplicationConfig { Paths = new ApplicationPaths { StreamingAssetsPath = "file://" + Path.Combine(dir, "pkg"), PersistentDataPath = persistent } },
            });
            var bridge = new ScriptedHostBridge();
            HostBridge.Current = bridge;
            Panel().OpenWebView("p.html");
            // The reads run on worker threads: frames wait for them in real time.
            Assert.True(host.RunUntil(() => bridge.WebViews[0].Url is not null || !Sleep(), 1000));
            // The page address is set only after copying, so the script can be read as soon as the
            // wait is over.
            Assert.Equal("js", File.ReadAllText(Path.Combine(persistent, "p.js")));
            Assert.Equal("file://" + Path.Combine(Application.PersistentDataPath, "p.html"), bridge.WebViews[0].Url);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Pauses for 5 ms and returns true, so its negation adds a false to the wait condition: each
    /// unsuccessful check costs real time without ending the wait.
    /// </summary>
    private static bool Sleep()
    {
        Thread.Sleep(5);
        return true;
    }

    [Fact]
    public void History_goes_to_the_view_and_closing_destroys_it()
    {
        using var t = new TestHost();
        var bridge = new ScriptedHostBridge();
        HostBridge.Current = bridge;
        var panel = Panel();
        // No view is open yet, and these three calls must pass without an error.
        panel.GoPreWebView();
        panel.GobackWebView();
        panel.CloseWebView();
        panel.OpenWebView("http://a.test/");
        panel.OpenWebView("http://b.test/");
        Assert.Equal(2, bridge.WebViews.Count);
        panel.GoPreWebView();
        panel.GobackWebView();
        // The first four entries are the opening calls Init, SetMargins, SetVisibility and
        // LoadURL; what follows is the history traffic.
        Assert.Equal(["GoForward", "GoBack"], bridge.WebViews[1].Log.Skip(4));
        // Held in a local so that the object can still be examined after the panel has closed its
        // view.
        var parent = panel.webViewObjectParent!;
        panel.CloseWebView();
        // The destruction is checked after a frame has run, not straight after the call.
        t.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(bridge.WebViews[1].Disposed);
        Assert.False(bridge.WebViews[0].Disposed);
    }

    [Fact]
    public void The_desktop_opens_web_pages_and_shipped_pages_in_the_system_browser_and_refuses_other_files()
    {
        using var t = new TestHost();
        var opened = new List<string>();
        // The bridge is given the function that opens an address; recording into a list keeps the
        // test from starting a real browser.
        HostBridge.Current = new DesktopHostBridge(opened.Add);
        TestHost.WriteFile(t.Streaming, "web/p.html");
        TestHost.WriteFile(t.Streaming, "web/p.jpg");
        TestHost.WriteFile(t.Streaming, "web/p.js");
        var outside = Path.Combine(Path.GetTempPath(), "mirel-outside-" + Guid.NewGuid().ToString("N") + ".html");
        File.WriteAllText(outside, "<p>not ours</p>");
        var link = Path.Combine(t.Persistent, "web", "link.html");
        try
        {
            using var log = t.CaptureLog();
            var panel = Panel();
            panel.OpenWebView("https://example.test/a b");
            panel.OpenWebView("web/p.html");
            panel.OpenWebView("httpx://example.test/");
            // The shipped page is opened from its copy in the writable folder, so the expected
            // address points there and not at the packaged file.
            var page = new Uri(Path.Combine(t.Persistent, "web", "p.html")).AbsoluteUri;
            Assert.Equal(["https://example.test/a%20b", page], opened);
            Assert.True(File.Exists(Path.Combine(t.Persistent, "web", "p.html")));
            Assert.True(log.Any("CallOnStarted[https://example.test/a%20b]"));
            Assert.True(log.Any("CallOnStarted[" + page + "]"));
            Assert.True(log.Any("CallOnError[the desktop opens http and https pages, and the game's own pages in its data and packaged folders, in the system browser: httpx://example.test/]"));

            // A file outside the game's folders, named directly or through a link inside them, is not opened.
            var view = HostBridge.Current.CreateWebView();
            var errors = new List<string>();
            view.Init(false, "", _ => { }, errors.Add, _ => { }, _ => { });
            view.LoadURL(new Uri(outside).AbsoluteUri);
            // The link needs the web folder that copying p.html created. It lies inside the game's
            // folder while its target does not, so refusing it takes a look at the target.
            File.CreateSymbolicLink(link, outside);
            view.LoadURL(new Uri(link).AbsoluteUri);
            Assert.Equal(2, errors.Count);
            // Still the two pages from the panel: neither file address reached the browser.
            Assert.Equal(2, opened.Count);
        }
        finally
        {
            // This file lies in the system's temporary folder, outside the host's own, so the test
            // removes it.
            File.Delete(outside);
        }
    }

    [Fact]
    public void Back_and_forward_on_the_desktop_reopen_the_views_earlier_pages_and_a_closed_view_opens_nothing()
    {
        using var t = new TestHost();
        var opened = new List<string>();
        HostBridge.Current = new DesktopHostBridge(opened.Add);
        var view = HostBridge.Current.CreateWebView();
        view.Init(false, "", _ => { }, _ => { }, _ => { }, _ => { });
        view.LoadURL("https://example.test/1");
        view.LoadURL("https://example.test/2");
        view.GoBack();
        view.GoBack(); // nothing before the first page
        view.GoForward();
        view.GoForward(); // nothing after the last
        view.GoBack();
        view.LoadURL("https://example.test/3"); // drops page 2 from the pages ahead
        view.GoForward();
        // From here on the view ignores both a new address and a step back.
        view.Dispose();
        view.LoadURL("https://example.test/4");
        view.GoBack();
        // Each step that moves opens its page again, giving 1, 2, back to 1, forward to 2, back to
        // 1, then 3. The steps past either end, the forward after page 3 and the calls after
        // disposal add nothing.
        Assert.Equal(["https://example.test/1", "https://example.test/2", "https://example.test/1", "https://example.test/2",
            "https://example.test/1", "https://example.test/3"], opened);
    }
}
