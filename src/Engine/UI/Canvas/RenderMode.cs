namespace Engine.UI;

/// <summary>How a canvas is placed; this renderer draws every canvas as a screen-space overlay.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}
