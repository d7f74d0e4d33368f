using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Orvex;

/// <summary>The on-screen readout of the frame rate and the managed memory in use, refreshed every 30 frames.</summary>
public class FpsWatcher
{
    private float _value;
    private readonly float _sensitivity;
    private string? _cacheMemoryStr;
    private string? _cacheFPSStr;

    /// <summary>The text the readout is shown in.</summary>
    public Text? CacheText;

    /// <param name="sensitivity">Weight of the previous value when a new sample is smoothed in (0 to 1).</param>
    public FpsWatcher(float sensitivity)
    {
        _sensitivity = sensitivity;
        var canvasObject = new SceneObject("__FPSCanvas__");
        canvasObject.SetActive(false);
        canvasObject.AddComponent<KeepAlive>().id = "20";
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = short.MaxValue; // over every other canvas
        var textObject = new SceneObject("FPSText");
        textObject.Transform.SetParent(canvasObject.Transform, false);
        var rt = textObject.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 100);
        textObject.Transform.LocalPosition = Vector3.Zero;
        CacheText = textObject.AddComponent<Text>();
        CacheText.RaycastTarget = false;
        CacheText.FontSize = 24; // readable over the game at every window size
        // The window's default font stands for the platform's built-in one.
        CacheText.Font = null;
        canvasObject.SetActive(true);
    }

    public float Value => _value;

    /// <summary>Smooths <paramref name="value"/> into <see cref="Value"/> and returns the format applied to it.</summary>
    public string Watch(string format, float value)
    {
        _value = _value * _sensitivity + (1 - _sensitivity) * value;
        return string.Format(CultureInfo.InvariantCulture, format, _value);
    }

    /// <summary>Called every frame: recomputes the texts every 30th frame (or while one is missing) and shows them when asked.</summary>
    public void OnUIUpdate(bool bShowFps)
    {
        if (Time.FrameCount % 30 != 0 && _cacheMemoryStr is not null && _cacheFPSStr is not null) return;
        _cacheMemoryStr = string.Format(CultureInfo.InvariantCulture, "Memory: {0:F3}KB", GC.GetTotalMemory(false) / 1024f);
        float frameTime = Time.UnscaledDeltaTime;
        // The first frame (or a stalled clock) has no frame time: keep the last figure instead of dividing by zero.
        _cacheFPSStr = frameTime > 0 ? Watch("FPS: {0:N0}", 1f / frameTime) : string.Format(CultureInfo.InvariantCulture, "FPS: {0:N0}", _value);
        if (bShowFps && CacheText is { IsDestroyed: false }) CacheText.text = _cacheMemoryStr + "\n" + _cacheFPSStr;
    }
}
