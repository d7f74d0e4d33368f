/*
 * Holds two switches, both on by default, and registers a reset that turns them on again.
 */
using Engine;

namespace Tambric;

/// <summary>Feature switches the scripts read.</summary>
public static class ScriptExportConfig
{
    static ScriptExportConfig() => ProcessState.RegisterReset(() =>
    {
        isUserQYSDK = true;
        addXLHuLogic = true;
    });

    public static bool isUserQYSDK = true;

    public static bool addXLHuLogic = true;
}
