using Engine;

namespace Tambric;

/// <summary>The null test scripts call on engine objects (<c>obj:IsNull()</c>), true also for destroyed objects.</summary>
public static class EngineObjectExtensionForLua
{
    public static bool IsNull(this EngineObject? target) => target is null || target.IsDestroyed;
}
