namespace Orvex.Tweening;

/// <summary>Defaults every new tween starts with, and the clock tweens run on.</summary>
public static class TweenSettings
{
    static TweenSettings() => Engine.ProcessState.RegisterReset(Reset);

    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static LoopType DefaultLoopType { get; set; } = LoopType.Restart;

    /// <summary>Tweens run on unscaled time (unaffected by the engine's time scale) unless set otherwise.</summary>
    public static bool DefaultUnscaledTime { get; set; }

    /// <summary>Multiplies the time of every tween.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Tweens on a destroyed target are killed instead of erroring.</summary>
    public static bool SafeMode { get; set; } = true;

    public static void Reset()
    {
        DefaultEase = Ease.OutQuad;
        DefaultLoopType = LoopType.Restart;
        DefaultUnscaledTime = false;
        TimeScale = 1f;
        SafeMode = true;
    }
}
