using Engine;
using Tambric;

namespace PellamCode;

/// <summary>
/// The scripts' file policy: a framework file operation called from a script (through the bridge) reads only
/// inside the persistent data, temporary cache and streaming-assets folders and writes only inside the first
/// two, with links resolved before the check; a file in the data folder with more than one (hard) link is not
/// read. C# callers keep their own paths. A refused path raises
/// <see cref="UnauthorizedAccessException"/>, which each operation turns into its documented failure.
/// </summary>
public static class ScriptFileAccess
{
    private const int MaxLinks = 40;

    private static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The path, checked for reading when a script called the operation.</summary>
    public static string ForRead(string path) => ScriptCallContext.IsActive ? Confine(path, write: false) : path;

    /// <summary>The path, checked for writing (or deleting) when a script called the operation.</summary>
    public static string ForWrite(string path) => ScriptCallContext.IsActive ? Confine(path, write: true) : path;

    /// <summary>
    /// The real path (links resolved) when it lies inside the folders allowed for the access; raises
    /// <see cref="UnauthorizedAccessException"/> otherwise.
    /// </summary>
    public static string Confine(string path, bool write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var real = RealPath(path);
        var roots = write
            ? new[] { Application.PersistentDataPath, Application.TemporaryCachePath }
            : new[] { Application.PersistentDataPath, Application.TemporaryCachePath, Application.StreamingAssetsPath };
        foreach (var root in roots)
        {
            if (string.IsNullOrEmpty(root)) continue;
            var r = Path.TrimEndingDirectorySeparator(RealPath(root));
            if (string.Equals(real, r, Comparison) || real.StartsWith(r + Path.DirectorySeparatorChar, Comparison))
            {
                if (!write && root == Application.PersistentDataPath) RefuseLinked(real, path);
                return real;
            }
        }

        throw new UnauthorizedAccessException((write ? "Scripts write" : "Scripts read") + " files only inside the application's "
            + (write ? "data and cache folders" : "data, cache and streaming-assets folders") + ", not " + path);
    }

    // A second name for a file (a hard link) can make a file from elsewhere readable as the scripts' own data.
    private static void RefuseLinked(string real, string path)
    {
        if (File.Exists(real) && FileLinks.Count(real) > 1)
        {
            throw new UnauthorizedAccessException("Scripts do not read files with more than one link in the application's data folder: " + path);
        }
    }

    /// <summary>The absolute path with every link on the way resolved and "." and ".." applied after resolving (as the system does).</summary>
    public static string RealPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.IsPathRooted(path) ? path : Path.Join(Environment.CurrentDirectory, path);
        var root = Path.GetPathRoot(full)!;
        var pending = new LinkedList<string>(Split(full[root.Length..]));
        var current = root;
        int links = 0;
        while (pending.First is { } node)
        {
            pending.RemoveFirst();
            var part = node.Value;
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks) throw new IOException("Too many levels of links in " + path);
            var resolved = Path.IsPathRooted(target) ? target : Path.Join(current, target);
            var resolvedRoot = Path.GetPathRoot(resolved)!;
            var parts = Split(resolved[resolvedRoot.Length..]);
            for (int i = parts.Length - 1; i >= 0; i--) pending.AddFirst(parts[i]);
            current = resolvedRoot;
        }

        return current;
    }

    private static string[] Split(string relative) => relative.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.None);
}
