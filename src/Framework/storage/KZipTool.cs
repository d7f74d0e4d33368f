using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using PellamCode;

namespace Orvex.Lib;

/// <summary>Reads and writes single text entries of a zip archive. New archives start with a marker entry.</summary>
public static class KZipTool
{
    /// <summary>Name of the marker entry that every archive made here begins with.</summary>
    public const string MarkerEntryName = ".Orvex";

    /// <summary>Content of the marker entry.</summary>
    public const string MarkerText = "Orvex framework - KZipTool archive";

    /// <summary>Opens the archive; a missing one is created holding only the marker entry.</summary>
    public static ZipFile CreateReadZipFile(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        filePath = ScriptFileAccess.ForWrite(filePath);
        if (!File.Exists(filePath))
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var created = ZipFile.Create(filePath);
            created.BeginUpdate();
            created.Add(new TextSource(MarkerText), MarkerEntryName);
            created.CommitUpdate();
        }

        return new ZipFile(filePath);
    }

    /// <summary>Adds or replaces the entry with the text (UTF-8) and commits the update.</summary>
    public static void SetZipFile(string zipPath, string fileName, string content)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(content);
        using var zip = CreateReadZipFile(zipPath);
        zip.BeginUpdate();
        if (zip.GetEntry(fileName) is { } old) zip.Delete(old);
        zip.Add(new TextSource(content), fileName);
        zip.CommitUpdate();
    }

    /// <summary>The entry's bytes, or null when there is no such entry (a missing archive is created).</summary>
    public static byte[]? GetFileBytesFromZip(string zipPath, string fileName)
    {
        using var zip = CreateReadZipFile(zipPath);
        var entry = zip.GetEntry(fileName);
        if (entry is null) return null;
        long max = UnpackLimits.FromConfig().MaxBytes;
        if (entry.Size > max) throw new InvalidDataException($"Zip entry '{fileName}' states {entry.Size} bytes, more than the limit of {max}: refused");
        using var input = zip.GetInputStream(entry);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            ms.Write(buffer, 0, n);
            if (ms.Length > max) throw new InvalidDataException($"Zip entry '{fileName}' unpacks to more than the limit of {max} bytes: refused");
        }

        return ms.ToArray();
    }

    /// <summary>The entry decoded as UTF-8, or null.</summary>
    public static string? GetFileContentFromZip(string zipPath, string fileName)
    {
        var bytes = GetFileBytesFromZip(zipPath, fileName);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    private sealed class TextSource(string text) : IStaticDataSource
    {
        public Stream GetSource() => new MemoryStream(Encoding.UTF8.GetBytes(text));
    }
}
