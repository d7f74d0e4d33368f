/*
 * Gives a test a uniquely named folder under the system's temp path, created on construction and
 * deleted with its content on disposal. Write fills it, the indexer turns relative names into full
 * paths, and Tree turns the content into strings that can be compared.
 */
namespace Framework.Tests.storage;

/// <summary>A scratch folder removed on dispose.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The Path property hides the class of that name, hence the full System.IO.Path throughout.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mirel-st-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only joins the names; nothing is created, so it also serves for paths that must not exist.
    /// </summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, string text)
    {
        var p = this[relative];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return p;
    }

    public string Write(string relative, byte[] bytes)
    {
        var p = this[relative];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    /// <summary>Every file below the folder as "relative/path=content", sorted.</summary>
    public string[] Tree(string? sub = null)
    {
        var root = sub is null ? Path : this[sub];
        // Forward slashes and ordinal sorting give the same result on each platform, for example
        // "a/b.txt=hi".
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(root, f).Replace('\\', '/') + "=" + File.ReadAllText(f))
            .Order(StringComparer.Ordinal).ToArray();
    }

    public void Dispose()
    {
        try
        {
            // Windows refuses to delete read-only files, so attributes are cleared first. Failures
            // are swallowed so that cleanup does not hide the test's own result.
            foreach (var f in Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(Path, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
