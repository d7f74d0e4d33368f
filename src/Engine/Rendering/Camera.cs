namespace Engine;

/// <summary>
/// A view of the scene. The engine has one view: a camera renders what the frame's render step draws (every
/// active drawer, in draw order), on demand, into a draw list of its own.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Colour the view is cleared with; null keeps the draw list's default.</summary>
    [NonSerialized]
    public Color? BackgroundColor;

    /// <summary>Fills <paramref name="target"/> with the view as it is now.</summary>
    public void Render(DrawList target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EngineWorld.Current.FillDrawList(target);
        if (BackgroundColor is { } c) target.Background = c;
    }
}
