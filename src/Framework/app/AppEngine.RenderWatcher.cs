namespace Orvex;

public partial class AppEngine
{
    /// <summary>The optional frame-rate display; null unless a script sets it.</summary>
    public static FpsWatcher? RenderWatcher { get; set; }

    protected override void Update() => RenderWatcher?.OnUIUpdate(ShowFps);
}
