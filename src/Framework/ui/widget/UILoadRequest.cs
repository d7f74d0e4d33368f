using Engine;

namespace Orvex.WidgetUI;

/// <summary>What a bridge's asset load gives back: the window asset and the path it tried.</summary>
public sealed class UILoadRequest
{
    public EngineObject? Asset;

    public string Path = string.Empty;
}
