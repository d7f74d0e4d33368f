/*
 * Runs the demo window in-process on a headless host and checks that a click given in screen
 * coordinates reaches its button. Content is built into a temporary folder, the scene is stepped
 * until ready, and the button's position is projected to the screen. The outcome is then read from
 * the demo's click count, the label and the draw list.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Mirel.Client;
using Mirel.ContentTool;
using Orvex;
using Orvex.WidgetUI;

namespace Client.Tests;

[Collection("Host")]
public sealed class DemoWindowClickTests
{
    [Fact]
    public void Clicking_the_demo_button_through_the_ui_camera_changes_the_label()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-demo-click-" + Guid.NewGuid().ToString("N"));
        var streaming = Path.Combine(root, "StreamingAssets");
        var resources = Path.Combine(ClientProcess.RepoRoot, "content", "Resources");
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Application = new ApplicationConfig
            {
                Paths = new ApplicationPaths
                {
                    DataPath = root,
                    StreamingAssetsPath = streaming,
                    PersistentDataPath = Path.Combine(root, "persistent"),
                    TemporaryCachePath = Path.Combine(root, "cache"),
                    ResourcesPath = resources,
                },
            },
        });
        try
        {
            // Builds into the folder the host was given as StreamingAssetsPath, before the demo
            // scene is loaded.
            new ContentBuilder(BuildSettings.FromAppConfigs(KResourceModule.GetBuildPlatformName()))
                .Build(Path.Combine(ClientProcess.RepoRoot, "content"), streaming);
            var demo = ClientApp.LoadDemoScene();
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // Each pass runs one host frame. After 20 seconds the loop gives up and the IsReady
            // assertion below fails.
            while (!demo.IsReady && DateTime.UtcNow < deadline)
            {
                host.Step();
                Thread.Sleep(1);
            }

            Assert.True(demo.IsReady);
            host.Step();
            var window = WidgetUIModule.Instance.GetUIBase(DemoWindow.WindowName)!;
            Assert.True(WidgetUIModule.Instance.IsOpen(DemoWindow.WindowName));
            var message = window.FindControl<UILabel>("Message")!;
            var before = message.Text;
            Assert.NotNull(host.DrawList.FindText("欢迎来到"));
            Assert.Equal(DemoWindow.ListItems, window.FindControl<UIGrid>("Grid")!.GetChildList().Count);

            var button = window.FindSceneObject("Button")!;
            var uiRoot = UIRoot.Find(button.Transform)!;
            // Takes the button's local origin through root space to screen coordinates, so the
            // click follows the layout instead of a fixed position.
            var at = uiRoot.RootToScreen(Vector3.Transform(Vector3.Zero, uiRoot.ToRootMatrix(button.Transform)));
            host.Click(at.X, at.Y);
            host.Step();

            Assert.Equal(1, demo.Clicks);
            Assert.NotEqual(before, message.Text);
            Assert.Contains("1 次", message.Text);
            Assert.NotNull(host.DrawList.FindText("按钮已被点击 1 次"));
        }
        finally
        {
            // The host is disposed after this block, so files may still be in use; a folder that
            // cannot be deleted must not replace the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
