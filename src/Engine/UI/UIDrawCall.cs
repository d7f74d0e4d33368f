namespace Engine.UI;

/// <summary>One draw of a panel: consecutive widgets with the same texture (or one label), in one render queue.</summary>
public sealed class UIDrawCall
{
    public const int FirstRenderQueue = 3000;

    public UIPanel? Panel { get; internal set; }

    /// <summary>The atlas or texture drawn; null for text and untextured quads.</summary>
    public Texture? Texture { get; internal set; }

    /// <summary>The material the widgets of the draw call share (the first widget's).</summary>
    public Material? Material { get; internal set; }

    public int RenderQueue { get; internal set; } = FirstRenderQueue;

    public int WidgetCount { get; internal set; }

    public int QuadCount { get; internal set; }

    /// <summary>The font of a text draw call (null: the window's default font).</summary>
    public Font? Font { get; internal set; }

    /// <summary>True for a draw call of text.</summary>
    public bool IsText { get; internal set; }

    public int DepthStart { get; internal set; }

    public int DepthEnd { get; internal set; }
}
