using Engine;

namespace Tambric;

/// <summary>
/// Development builds only: a folder of plain "{name}.lua" scripts that the Lua module reads instead of the
/// packaged encrypted copies (a script missing there still comes from the content). Not exported to scripts.
/// </summary>
public static class PlainScripts
{
    static PlainScripts() => ProcessState.RegisterReset(() => Directory = null);

    /// <summary>The folder, or null (off).</summary>
    public static string? Directory { get; set; }

    /// <summary>The plain script file for the module name, or null (off, not a development build, or not there).</summary>
    public static string? Find(string name)
    {
        var dir = Directory;
        if (dir is null || !Application.IsDevelopmentBuild || string.IsNullOrEmpty(name)) return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));
        var path = Path.GetFullPath(Path.Combine(root, name + ".lua"));
        // A module name never leads out of the folder.
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(path) ? path : null;
    }
}
