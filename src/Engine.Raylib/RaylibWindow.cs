using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>The real window: draws the frame's draw list through raylib and feeds input back.</summary>
public sealed partial class RaylibWindow : IWindowBackend, IOffscreenRenderer
{
    private readonly WindowOptions _options;
    /// <summary>Frames after which a texture not drawn is dropped from the GPU (drawn again, it is uploaded again).</summary>
    public const int TextureIdleFrames = 600;

    private readonly Dictionary<Texture2D, (RTexture Gpu, int Version, long LastUsed, bool Pinned, int Limit)> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    // The frame the screen shows (frames left undrawn keep showing it).
    private long _lastDrawnFrame = -1;
    private readonly RaylibFonts _fonts;
    private string? _screenshotPath;
    private bool _open;
    private int _thread;
    private RaylibAudio? _audio;
    private bool _vSync;
    private RenderTexture2D _offscreen;

    public RaylibWindow(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        // Font atlases stay: the font keeps drawing from the GPU texture it was given.
        _fonts = new RaylibFonts(t => Upload(t, pinned: true));
    }

    /// <summary>The font of texts that name none, usually the baked UI font; a Chinese system font serves what it lacks.</summary>
    public Font? DefaultFont
    {
        get => _fonts.DefaultFont;
        set => _fonts.DefaultFont = value;
    }

    /// <summary>The system font file that serves characters outside the fonts in use (null until text needs it, or when there is none).</summary>
    public string? SystemFontPath => _fonts.SystemFontPath;

    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    public bool IsMinimized => _open && Raylib.IsWindowMinimized();

    public bool PacesFrames => true;

    public int Width => _open ? Raylib.GetScreenWidth() : _options.Width;

    public int Height => _open ? Raylib.GetScreenHeight() : _options.Height;

    public bool AudioReady { get; private set; }

    /// <summary>Textures held on the GPU now.</summary>
    public int UploadedTextureCount => _textures.Count;

    /// <summary>Whether a window can be opened here (on Linux and BSD a display must be set).</summary>
    public static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Open()
    {
        if (_open) return;
        if (!HasDisplay())
        {
            throw new InvalidOperationException("No display: set DISPLAY (for example run under Xvfb) or start with --headless.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The quality level's sync and multisampling are asked for before the window exists: raylib offers
        // 4x multisampling only, so any request gets that.
        var flags = QualitySettings.VSyncCount > 0 ? ConfigFlags.VSyncHint : 0;
        if (QualitySettings.AntiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        // raylib's open does not stop at a display it cannot reach (see X11Connection): it is called only while
        // a connection of ours is in.
        using (var held = X11Connection.Hold())
        {
            if (held is { Tries: > 1 }) Debug.Log($"The display took {held.Tries} attempts to connect (the server was resetting).");
            XInputMethod.Prepare(held?.Display ?? 0);
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        }

        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be created.");
        if (_options.MinWidth > 0 || _options.MinHeight > 0) Raylib.SetWindowMinSize(Math.Max(1, _options.MinWidth), Math.Max(1, _options.MinHeight));
        Raylib.SetTargetFPS(0);
        _open = true;
        _thread = Environment.CurrentManagedThreadId;
        ResetInputSampling();
        if (_options.ButtonEvents)
        {
            MouseButtonHook.Install();
            KeyHook.Install();
            RefreshHook.Install();
        }

        XInputMethod.Install();

        Clipboard.Reader = () => Raylib.GetClipboardText_();
        Clipboard.Writer = text => Raylib.SetClipboardText(text);
        _vSync = QualitySettings.VSyncCount > 0;
        QualitySettings.ActiveAntiAliasing = QualitySettings.AntiAliasing > 0 ? 4 : 0;
        TextMetrics.Measurer = _fonts;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PublishNativeHandle();
        Application.GraphicsDeviceName = "OpenGL (raylib " + Raylib.RAYLIB_VERSION + ")";
        Application.GraphicsDeviceVersion = Rlgl.GetVersion().ToString();
        if (_options.Audio)
        {
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            AudioReady = Raylib.IsAudioDeviceReady();
            if (!AudioReady) Debug.LogWarning("No audio device: sound is off.");
            else
            {
                _audio = new RaylibAudio();
                AudioSystem.Backend = _audio;
            }
        }
    }

    /// <summary>The frame rate <see cref="Render"/> paces to (0: as fast as the window draws).</summary>
    /// <remarks>The window paces itself rather than through raylib's wait, so input is read while it waits.</remarks>
    public void SetTargetFrameRate(int fps) => _targetFps = Math.Max(0, fps);

    public int RefreshRate => _open ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;

    /// <summary>Turns vertical sync on or off; a count of 2 syncs too, the host's frame rate halves it.</summary>
    public void SetVSyncCount(int count)
    {
        if (!_open || (count > 0) == _vSync) return;
        _vSync = count > 0;
        if (_vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The size a texture has on the GPU now (after the quality level's texture limit), or null when it is not there.</summary>
    public (int Width, int Height)? UploadedSize(Texture2D texture) =>
        _textures.TryGetValue(texture, out var e) ? (e.Gpu.Width, e.Gpu.Height) : null;

    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>
    /// Longest time an unchanged screen goes without being drawn again when the system's paint requests cannot be heard
    /// (a window uncovered shows it again soon); with them, <see cref="MaxUndrawnSecondsWithRequests"/>.
    /// </summary>
    public const double MaxUndrawnSeconds = 0.5;

    /// <summary>The same while the system's paint requests are heard: they draw the screen again when it was lost.</summary>
    public const double MaxUndrawnSecondsWithRequests = 5;

    private readonly DrawList _shown = new();
    private bool _shownValid;
    private int _shownWidth, _shownHeight;
    private long _shownAt;

    /// <summary>Frames not drawn because they would have drawn what the screen already showed, since the window opened.</summary>
    public long UndrawnFrames { get; private set; }

    /// <summary>Frames drawn, since the window opened.</summary>
    public long DrawnFrames { get; private set; }

    public void Render(DrawList list)
    {
        if (!_open) return;
        EnsureOwnThread();
        // A paint request is taken every frame, so one that came while frames were drawn is not left for later.
        bool requested = RefreshHook.TakeRequest();
        double maxUndrawn = RefreshHook.Active ? MaxUndrawnSecondsWithRequests : MaxUndrawnSeconds;
        if (_options.SkipUnchangedFrames && _screenshotPath is null && _shownValid && !requested && Raylib.GetRenderWidth() == _shownWidth
            && Raylib.GetRenderHeight() == _shownHeight && System.Diagnostics.Stopwatch.GetElapsedTime(_shownAt).TotalSeconds < maxUndrawn
            && list.SameAs(_shown))
        {
            // Nothing moved: the screen keeps the last frame; input is read as the swap would have read it.
            UndrawnFrames++;
            _lastFrameUndrawn = true;
            Raylib.PollInputEvents();
            EndFrame();
            return;
        }

        Raylib.BeginDrawing();
        _targetWidth = Raylib.GetRenderWidth();
        _targetHeight = Raylib.GetRenderHeight();
        LastFrameMeshBatches = 0;
        Raylib.ClearBackground(ToR(list.Background));
        foreach (ref readonly var cmd in list.Items) Draw(in cmd, list);

        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(image, path)) Debug.LogError("Screenshot could not be written: " + path);
                else Debug.Log("Screenshot written: " + path);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        Raylib.EndDrawing(); // swaps and polls
        DrawnFrames++;
        _lastDrawnFrame = _frame;
        _lastFrameUndrawn = false;
        if (_options.SkipUnchangedFrames)
        {
            list.CopyTo(_shown);
            _shownValid = true;
            _shownWidth = _targetWidth;
            _shownHeight = _targetHeight;
            _shownAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        EndFrame();
    }

    private void EndFrame()
    {
        _wheelUnread = true;
        SampleInput();
        if (++_frame % TextureIdleFrames == 0) DropIdleTextures();
        WaitForNextFrame();
    }

    /// <summary>Frees the GPU copies of destroyed textures and render targets and of textures not drawn for a while (font atlases excepted), and lets go of them.</summary>
    private void DropIdleTextures()
    {
        foreach (var (tex, entry) in _textures)
        {
            // A texture of the frame on the screen is in use however long that frame is left undrawn.
            if (entry.Pinned || (!tex.IsDestroyed && (_frame - entry.LastUsed < TextureIdleFrames || entry.LastUsed == _lastDrawnFrame))) continue;
            Raylib.UnloadTexture(entry.Gpu);
            _textures.Remove(tex);
        }

        foreach (var (target, rt) in _targets)
        {
            if (!target.IsDestroyed) continue;
            Raylib.UnloadRenderTexture(rt);
            _targets.Remove(target);
        }
    }

    public unsafe byte[] RenderToPixels(DrawList list, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_open) throw new InvalidOperationException("The window is not open.");
        EnsureOwnThread();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > sw || y + height > sh)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "The area is not inside the screen.");
        }

        var target = Raylib.LoadRenderTexture(sw, sh);
        try
        {
            Raylib.BeginTextureMode(target);
            _offscreen = target;
            _inTextureMode = true;
            (int keepW, int keepH) = (_targetWidth, _targetHeight);
            (_targetWidth, _targetHeight) = (sw, sh);
            try
            {
                Raylib.ClearBackground(ToR(list.Background));
                foreach (ref readonly var cmd in list.Items) Draw(in cmd, list);
            }
            finally
            {
                _inTextureMode = false;
                (_targetWidth, _targetHeight) = (keepW, keepH);
                Raylib.EndTextureMode();
            }

            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render targets are stored bottom row first.
                Raylib.ImageFlipVertical(ref image);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var result = new byte[width * height * 4];
                var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                for (int row = 0; row < height; row++)
                {
                    src.Slice(((y + row) * image.Width + x) * 4, width * 4).CopyTo(result.AsSpan(row * width * 4));
                }

                return result;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        EnsureOwnThread();
        Debug.Log($"[Window] frames drawn {DrawnFrames}, left undrawn (nothing moved) {UndrawnFrames}");
        DisposeScene();
        if (ReferenceEquals(TextMetrics.Measurer, _fonts)) TextMetrics.ResetMeasurer();
        _fonts.Dispose();
        foreach (var (gpu, _, _, _, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
        if (_audio is not null)
        {
            if (ReferenceEquals(AudioSystem.Backend, _audio)) AudioSystem.Backend = null;
            _audio.CloseAll();
            _audio = null;
        }

        if (AudioReady) Raylib.CloseAudioDevice();
        MouseButtonHook.Uninstall();
        KeyHook.Uninstall();
        RefreshHook.Uninstall();
        XInputMethod.Uninstall();
        Clipboard.Reader = null;
        Clipboard.Writer = null;
        NativeWindow.Clear();
        Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>
    /// The window's OpenGL context is current on the thread that opened it and nowhere else: drawn from another
    /// thread, its calls go to no context; closed from another, the context stays current on the first thread
    /// after its display is gone, and that thread's next window then works on freed state.
    /// </summary>
    private void EnsureOwnThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
        {
            throw new InvalidOperationException("The window is used from a thread other than the one that opened it.");
        }
    }

    private void Draw(in DrawCommand cmd, DrawList list)
    {
        if (cmd.IsClipped)
        {
            var c = cmd.Clip;
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            DrawUnclipped(in cmd, list);
            Raylib.EndScissorMode();
            return;
        }

        DrawUnclipped(in cmd, list);
    }

    private void DrawUnclipped(in DrawCommand cmd, DrawList list)
    {
        var d = cmd.Destination;
        var color = ToR(cmd.Color);
        switch (cmd.Kind)
        {
            case DrawKind.Rect:
                Raylib.DrawRectangleRec(new Rectangle(d.X, d.Y, d.Width, d.Height), color);
                break;
            case DrawKind.RectOutline:
                Raylib.DrawRectangleLinesEx(new Rectangle(d.X, d.Y, d.Width, d.Height), 1, color);
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(new Vector2(d.X, d.Y), new Vector2(d.X + d.Width, d.Y + d.Height), 1, color);
                break;
            case DrawKind.Text when cmd.Text is { Length: > 0 } text:
                _fonts.Draw(cmd.Font, text, new Vector2(d.X, d.Y), cmd.FontSize > 0 ? cmd.FontSize : 20, cmd.Rotation, color);
                break;
            case DrawKind.Quads:
                if (!DrawQuadsWithMaterial(in cmd, list)) DrawQuadsPlain(in cmd, list);
                break;
            case DrawKind.Scene:
                DrawScene(in cmd, list);
                break;
            case DrawKind.Texture when cmd.Texture is { } tex && Gpu(tex) is { } gpu:
                Raylib.DrawTexturePro(gpu.Texture, SourceOf(gpu, cmd.Source, tex), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, cmd.Rotation, color);
                break;
        }
    }

    // One texture for the whole batch: raylib keeps consecutive quads of one texture in one draw.
    private void DrawQuadsPlain(in DrawCommand cmd, DrawList list)
    {
        var quads = list.QuadsOf(in cmd);
        if (cmd.Texture is { } tex)
        {
            if (Gpu(tex) is not { } gpu) return;
            foreach (ref readonly var q in quads)
            {
                var d = q.Destination;
                Raylib.DrawTexturePro(gpu.Texture, SourceOf(gpu, q.Source, tex), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, q.Rotation, ToR(q.Color));
            }

            return;
        }

        foreach (ref readonly var q in quads)
        {
            var d = q.Destination;
            Raylib.DrawRectanglePro(new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, q.Rotation, ToR(q.Color));
        }
    }

    /// <summary>
    /// The GPU texture of an image (uploaded when needed) or of a render target (stored bottom row first); null for a
    /// render texture no camera has drawn into yet.
    /// </summary>
    private (RTexture Texture, bool BottomUp)? Gpu(Texture tex) => tex switch
    {
        Texture2D t2 => (Upload(t2), false),
        RenderTexture rt when _targets.TryGetValue(rt, out var target) => (target.Texture, true),
        _ => null,
    };

    // A source rectangle (pixels of the texture, top-left origin; empty: the whole texture) as raylib takes it: in the
    // pixels of the GPU copy (smaller under a quality level's texture limit), upside down for a render target.
    private static Rectangle SourceOf((RTexture Texture, bool BottomUp) gpu, Rect source, Texture tex)
    {
        var s = source.Width == 0 ? new Rect(0, 0, tex.Width, tex.Height) : source;
        if (gpu.BottomUp) return new Rectangle(s.X, tex.Height - s.Y - s.Height, s.Width, -s.Height);
        if (gpu.Texture.Width == tex.Width && gpu.Texture.Height == tex.Height) return new Rectangle(s.X, s.Y, s.Width, s.Height);
        float kx = (float)gpu.Texture.Width / tex.Width, ky = (float)gpu.Texture.Height / tex.Height;
        return new Rectangle(s.X * kx, s.Y * ky, s.Width * kx, s.Height * ky);
    }

    // rlgl's parameter for the level-of-detail bias, in hundredths of a level.
    private const int MipmapBiasParameter = 0x4000;

    private unsafe RTexture Upload(Texture2D tex, bool pinned = false)
    {
        // Font atlases (pinned) always go at full size: text stays sharp at every level.
        bool found = _textures.TryGetValue(tex, out var entry);
        int limit = pinned || (found && entry.Pinned) ? 0 : QualitySettings.TextureLimit;
        if (found && entry.Version == tex.Version && entry.Limit == limit)
        {
            if (entry.LastUsed != _frame || (pinned && !entry.Pinned)) _textures[tex] = entry with { LastUsed = _frame, Pinned = entry.Pinned || pinned };
            return entry.Gpu;
        }

        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        var pixels = tex.GetReducedPixels(limit, out int width, out int height);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            // Pictures drawn smaller than their pixels (tile faces at a small window) stay smooth through mipmaps;
            // font atlases draw at their own size and keep one level.
            if (!pinned)
            {
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
                // One level sharper than the size asks for: thin borders of panels stay crisp at moderate
                // reductions, only much smaller drawings take the smaller levels.
                Rlgl.TextureParameters(gpu.Id, MipmapBiasParameter, -100);
            }
            else Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            _textures[tex] = (gpu, tex.Version, _frame, pinned || entry.Pinned, limit);
            return gpu;
        }
    }

    private static RColor ToR(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
