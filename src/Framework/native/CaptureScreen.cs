using Engine;
using Orvex;

/// <summary>
/// Renders a camera into a texture and a PNG file. Needs a window backend that can render off screen; without one
/// (headless) a capture logs an error and gives null. Files go under the persistent data or temporary cache
/// folder only; a relative name is taken inside the persistent data folder.
/// </summary>
public sealed class CaptureScreen : Behaviour
{
    /// <summary>The camera that <see cref="ScreenPicture"/> captures.</summary>
    public Camera? arcamera;

    /// <summary>Where the next capture is written (set by <see cref="ScreenPicture"/>).</summary>
    public string filename = string.Empty;

    /// <summary>Captures <see cref="arcamera"/> over the whole screen into <paramref name="fullPath"/>.</summary>
    public Texture2D? ScreenPicture(string fullPath)
    {
        filename = fullPath;
        return CaptureCamera(arcamera!, new Rect(0, 0, Screen.Width, Screen.Height));
    }

    /// <summary>Renders the camera, reads the rectangle (screen pixels, origin top-left) and writes it as PNG to <see cref="filename"/>.</summary>
    /// <exception cref="ArgumentNullException">No camera.</exception>
    /// <exception cref="UnauthorizedAccessException">The file lies outside the application's writable folders.</exception>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public Texture2D? CaptureCamera(Camera camera, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(camera, nameof(camera));
        var path = TargetPath(filename);
        int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
        int width = (int)rect.Width, height = (int)rect.Height;
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > Screen.Width || y + height > Screen.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"The capture rectangle {x},{y} {width}x{height} is not inside the {Screen.Width}x{Screen.Height} screen.");
        }

        if (EngineWorld.Current.Renderer is not IOffscreenRenderer renderer)
        {
            Log.Error("CaptureScreen: no window to render into (headless); nothing captured to {0}", path);
            return null;
        }

        var list = new DrawList();
        camera.Render(list);
        var pixels = renderer.RenderToPixels(list, x, y, width, height);
        // 24-bit colour: the capture is opaque.
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        var texture = new Texture2D(width, height, pixels, Path.GetFileNameWithoutExtension(path));
        texture.Apply();
        WritePng(path, PngEncoder.Encode(texture));
        return texture;
    }

    private static string TargetPath(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("No file name for the capture: call ScreenPicture with a path first.", nameof(name));
        var full = Path.IsPathRooted(name) ? name : Path.Combine(Application.PersistentDataPath, name);
        // Links are resolved before the check, so a link in the data folder cannot lead the capture elsewhere.
        try
        {
            return PellamCode.ScriptFileAccess.Confine(full, write: true);
        }
        catch (UnauthorizedAccessException)
        {
            throw new UnauthorizedAccessException("Captures are written under the persistent data or temporary cache folder only, not to " + name);
        }
    }

    private static void WritePng(string path, byte[] png)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
