/*
 * Picks a font file with Chinese glyphs from the machine and turns one of its faces into bytes a
 * font reader can take. FindChineseFont goes through the ranked fc-list output first and the fixed
 * paths second, and yields a path with a face index, which is what LoadFace expects. The search
 * looks only at existence and file extension, not at the contents, so a font it returns can still
 * come back as null from LoadFace.
 */
using System.Diagnostics;

namespace Engine.RaylibBackend;

/// <summary>Finds a font on this machine that has Chinese characters: fontconfig first, then well-known paths.</summary>
public static class SystemFonts
{
    /// <summary>
    /// Order is preference: the first path that exists wins, and it is used with face 0.
    /// </summary>
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\simhei.ttf",
    ];

    /// <summary>The file and face index of a Chinese font, or null when the machine has none.</summary>
    public static (string Path, int Face)? FindChineseFont()
    {
        foreach (var line in FontConfigList())
        {
            var parts = line.Split('|');
            // A path that itself contains '|' splits into more than two parts and is passed over.
            if (parts.Length == 2 && File.Exists(parts[0]) && int.TryParse(parts[1], out int face) && IsLoadable(parts[0])) return (parts[0], face);
        }

        foreach (var p in KnownPaths)
        {
            if (File.Exists(p)) return (p, 0);
        }

        return null;
    }

    /// <summary>The font file's bytes ready for a TrueType reader: one face taken out of a collection.</summary>
    public static byte[]? LoadFace(string path, int face)
    {
        try
        {
            // Mapped, not read: only the face's own tables are copied out (a Chinese collection's file is several MB).
            long length = new FileInfo(path).Length;
            // An empty file cannot be mapped, and a span's length is an int; throwing here sends
            // both cases to the catch below, so the caller gets null.
            if (length == 0 || length > int.MaxValue) throw new InvalidDataException("not a font file (" + length + " bytes)");
            using var file = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            using var view = file.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            return ExtractFromView(view, (int)length, face);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"Font '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    private static unsafe byte[] ExtractFromView(System.IO.MemoryMappedFiles.MemoryMappedViewAccessor view, int length, int face)
    {
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        try
        {
            // The span points straight into the mapping and is valid only until ReleasePointer, so
            // nothing may keep it past this block. PointerOffset is added because a view's pointer
            // starts at a page boundary, not necessarily at the requested offset.
            var bytes = new ReadOnlySpan<byte>(p + view.PointerOffset, length);
            // A file that is not a collection holds a single face, so the requested index is
            // ignored for it.
            return TrueTypeCollection.ExtractFace(bytes, TrueTypeCollection.IsCollection(bytes) ? face : 0);
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    private static bool IsLoadable(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>"file|index" lines of fontconfig's Chinese fonts, sans-serif faces first; empty without fontconfig.</summary>
    private static List<string> FontConfigList()
    {
        var lines = new List<string>();
        if (OperatingSystem.IsWindows()) return lines;
        try
        {
            var psi = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(":lang=zh");
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}|%{index}|%{family}\n");
            using var p = Process.Start(psi);
            if (p is null) return lines;
            // Read before waiting: a child whose output pipe is full would block and not exit.
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) p.Kill();
            foreach (var raw in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = raw.Split('|');
                if (parts.Length < 3) continue;
                bool mono = parts[2].Contains("Mono", StringComparison.OrdinalIgnoreCase);
                bool sans = parts[2].Contains("Sans", StringComparison.OrdinalIgnoreCase) || parts[2].Contains("Hei", StringComparison.OrdinalIgnoreCase);
                // The leading digit is a sort rank, and Mono outranks Sans: family "Noto Sans Mono
                // CJK SC" gets 2, "Noto Sans CJK SC" gets 0, and a name with none of the words
                // gets 1. So "/f/a.ttc|2|Noto Sans CJK SC" becomes "0/f/a.ttc|2".
                lines.Add($"{(mono ? 2 : sans ? 0 : 1)}{parts[0]}|{parts[1]}");
            }

            // Ordinal order compares the rank digit first and the path next, so the choice does
            // not depend on the order fc-list prints. The digit must come off afterwards, or
            // File.Exists would be asked for "0/f/a.ttc".
            lines.Sort(StringComparer.Ordinal);
            for (int i = 0; i < lines.Count; i++) lines[i] = lines[i][1..];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig here: the known paths are tried next.
        }

        return lines;
    }
}
