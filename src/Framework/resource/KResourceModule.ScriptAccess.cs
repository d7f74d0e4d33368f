using Engine;
using PellamCode;
using Tambric;

namespace Orvex;

public partial class KResourceModule
{
    /// <summary>
    /// When a script made the call, raises <see cref="UnauthorizedAccessException"/> unless every copy a resource
    /// name may be read from (document and in-app), links resolved, lies inside the folders scripts read.
    /// Framework callers pass unchecked.
    /// </summary>
    internal static void CheckScriptResourceName(string name)
    {
        if (!ScriptCallContext.IsActive || string.IsNullOrEmpty(name)) return;
        ScriptFileAccess.Confine(DocumentResourcesPathWithoutFileProtocol + name, write: false);
        if (Application.Platform == RuntimePlatform.Android) CheckPackageName(name);
        else ScriptFileAccess.Confine(ProductPathWithoutFileProtocol + name, write: false);
    }

    /// <summary>Whether the resource name passes <see cref="CheckScriptResourceName"/>; a refusal is logged.</summary>
    private static bool ScriptMayRead(string name)
    {
        try
        {
            CheckScriptResourceName(name);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    // The streaming-assets file of a name relative to that folder (on Android the name, which the plug-in reads),
    // checked when a script made the call.
    private static string StreamingFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Application.Platform != RuntimePlatform.Android) return ScriptFileAccess.ForRead(Path.Join(Application.StreamingAssetsPath, path));
        if (ScriptCallContext.IsActive) CheckPackageName(path);
        return path;
    }

    // Names inside the Android package are read by the plug-in, relative to its assets folder: they may not climb out.
    private static void CheckPackageName(string name)
    {
        int depth = 0;
        bool rooted = name.StartsWith('/') || name.StartsWith('\\');
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..") depth--;
            else if (part.Length > 0 && part != ".") depth++;
            if (depth < 0 || rooted) throw new UnauthorizedAccessException("Scripts read only the content inside the package, not " + name);
        }
    }
}
