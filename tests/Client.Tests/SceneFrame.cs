using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.RaylibBackend;

namespace Client.Tests;

/// <summary>
/// A headless host whose frames are drawn by a real window (on the test display): build a scene, step frames,
/// then read the pixels the window draws from the frame's draw list.
/// </summary>
internal sealed class SceneFrame : IDisposable
{
    private readonly string? _previousDisplay;

    private readonly string? _root;

    /// <param name="withContent">Builds the repository's content into a streaming-assets folder of the host's own first.</param>
    public SceneFrame(DisplayFixture display, int width = 320, int height = 240, bool withContent = false, string title = "Mirel test", bool buttonEvents = true)
        : this(display.Display, width, height, withContent, title, buttonEvents)
    {
    }

    public SceneFrame(VirtualDisplay display, int width = 320, int height = 240, bool withContent = false, string title = "Mirel test", bool buttonEvents = true)
    {
        Assert.True(display.Problem is null, display.Problem);
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display.Display);
        if (withContent)
        {
            _root = Path.Combine(Path.GetTempPath(), "mirel-scene-" + Guid.NewGuid().ToString("N"));
            var streaming = Path.Combine(_root, "StreamingAssets");
            Host = new HeadlessHost(new HeadlessHostOptions
            {
                Application = new ApplicationConfig
                {
                    Paths = new ApplicationPaths
                    {
                        DataPath = _root,
                        StreamingAssetsPath = streaming,
                        PersistentDataPath = Path.Combine(_root, "persistent"),
                        TemporaryCachePath = Path.Combine(_root, "cache"),
                        ResourcesPath = Path.Combine(ClientProcess.RepoRoot, "content", "Resources"),
                    },
                },
            });
            new Mirel.ContentTool.ContentBuilder(Mirel.ContentTool.BuildSettings.FromAppConfigs(Orvex.KResourceModule.GetBuildPlatformName()))
                .Build(Path.Combine(ClientProcess.RepoRoot, "content"), streaming);
        }
        else
        {
            Host = new HeadlessHost();
        }

        Window = new RaylibWindow(new WindowOptions { Width = width, Height = height, Resizable = false, Audio = false, Title = title, ButtonEvents = buttonEvents });
        Window.Open();
        Width = width;
        Height = height;
    }

    public HeadlessHost Host { get; }

    public RaylibWindow Window { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels of the last frame's draw list as the window draws them.</summary>
    public Pixels Capture() => new(Window.RenderToPixels(Host.DrawList, 0, 0, Width, Height), Width, Height);

    /// <summary>Steps one frame and captures it.</summary>
    public Pixels Frame()
    {
        Host.Step();
        return Capture();
    }

    /// <summary>A camera on "Main Camera" at a place, turned by Euler angles, with a plain background.</summary>
    public static Camera Camera(Vector3 at, Vector3 euler, Color? background = null)
    {
        var go = new SceneObject("Main Camera");
        go.Transform.Position = at;
        go.Transform.LocalEulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.NearClipPlane = 0.01f;
        cam.FarClipPlane = 50;
        cam.BackgroundColor = background ?? Color.Black;
        return cam;
    }

    public void Dispose()
    {
        Window.Dispose();
        Host.Dispose();
        SetDisplay(_previousDisplay);
        if (_root is not null && Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    // The window library reads the native environment, which the managed one does not change on Unix.
    internal static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        if (display is null) _ = unsetenv("DISPLAY");
        else _ = setenv("DISPLAY", display, 1);
    }

#pragma warning disable SYSLIB1054 // a plain libc call; no marshalling code to generate
    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
#pragma warning restore SYSLIB1054

    /// <summary>RGBA rows top to bottom.</summary>
    internal sealed class Pixels(byte[] rgba, int width, int height)
    {
        public int Width => width;

        public int Height => height;

        public (int R, int G, int B) At(int x, int y)
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        public (int R, int G, int B) At(Vector3 screen) => At((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));

        public int Luma(int x, int y)
        {
            var (r, g, b) = At(x, y);
            return (r * 3 + g * 6 + b) / 10;
        }

        public override string ToString() => $"{width}x{height}";
    }
}
