using Engine;

namespace Orvex.UI;

public sealed partial class UIModule
{
    /// <summary>What a canvas bridge's asset load gives back: the window asset.</summary>
    public sealed class UILoadRequest
    {
        public EngineObject? Asset;
    }
}
