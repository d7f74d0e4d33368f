using ICSharpCode.SharpZipLib.Zip;

namespace PellamCode;

/// <summary>
/// One unpacking of an archive into a folder: entries land inside the folder only (no "..", no drive, no
/// link on the way that leads outside it), the totals stay within <see cref="UnpackLimits"/>, and
/// <see cref="Rollback"/> removes every file and folder it made when the unpacking fails and puts back every
/// file it replaced (each is moved aside, beside itself, before its entry is written; <see cref="Commit"/>
/// drops those copies once the unpacking succeeded).
/// </summary>
internal sealed class ZipUnpack
{
    private const int BufferSize = 81920;
    private readonly string _root;
    private readonly string? _realRoot;
    private readonly UnpackLimits _limits;
    private readonly List<string> _files = [];
    private readonly List<string> _folders = [];
    private readonly List<(string Target, string Kept)> _kept = [];
    private long _bytes;
    private int _entries;

    public ZipUnpack(string root, UnpackLimits limits)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        _root = Path.GetFullPath(root);
        _limits = limits;
        CreateFolder(_root);
        _realRoot = Path.TrimEndingDirectorySeparator(ScriptFileAccess.RealPath(_root));
    }

    /// <summary>Refuses the archive from its index: too many entries, too many bytes declared, or a name outside the folder.</summary>
    public void CheckIndex(ZipFile zip)
    {
        long declared = 0;
        long count = 0;
        foreach (ZipEntry entry in zip)
        {
            FileHelper.ResolveEntryPath(_root, entry.Name);
            if (++count > _limits.MaxEntries) throw TooMany();
            if (entry.Size > 0) declared += entry.Size;
            if (declared > _limits.MaxBytes) throw TooLarge();
        }
    }

    /// <summary>Writes one entry from its data stream (counted against the limits, whatever the index said).</summary>
    public void Extract(ZipEntry entry, Stream data)
    {
        if (++_entries > _limits.MaxEntries) throw TooMany();
        var target = FileHelper.ResolveEntryPath(_root, entry.Name);
        var name = entry.Name.Replace('\\', '/');
        if (name.Length == 0 || name.EndsWith('/'))
        {
            CreateFolder(target);
            CheckInside(target);
            return;
        }

        var dir = Path.GetDirectoryName(target)!;
        CreateFolder(dir);
        CheckInside(target);
        // A file that was there before is kept aside, untouched, until the unpacking is over.
        if (File.Exists(target) && !_files.Contains(target))
        {
            var kept = Path.Combine(dir, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".kept");
            File.Move(target, kept);
            _kept.Add((target, kept));
        }

        _files.Add(target);
        using var output = new FileStream(target, FileMode.Create, FileAccess.Write);
        var buffer = new byte[BufferSize];
        int n;
        while ((n = data.Read(buffer, 0, buffer.Length)) > 0)
        {
            _bytes += n;
            if (_bytes > _limits.MaxBytes) throw TooLarge();
            output.Write(buffer, 0, n);
        }
    }

    /// <summary>The unpacking succeeded: the files it replaced are dropped.</summary>
    public void Commit()
    {
        foreach (var (_, kept) in _kept)
        {
            try { File.Delete(kept); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        _kept.Clear();
        _files.Clear();
        _folders.Clear();
    }

    /// <summary>Undoes this unpacking: removes its files, puts back the files it replaced, then removes the folders it created (when empty).</summary>
    public void Rollback()
    {
        foreach (var file in _files)
        {
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            var (target, kept) = _kept[i];
            try
            {
                File.Move(kept, target, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Debug.LogError("Zip unpack could not put back " + target + " (kept as " + kept + "): " + e.Message);
            }
        }

        _kept.Clear();

        for (int i = _folders.Count - 1; i >= 0; i--)
        {
            try
            {
                if (Directory.Exists(_folders[i]) && !Directory.EnumerateFileSystemEntries(_folders[i]).Any()) Directory.Delete(_folders[i]);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        _files.Clear();
        _folders.Clear();
    }

    // A link on the way (or the file itself being a link) must not lead outside the folder.
    private void CheckInside(string path)
    {
        var real = ScriptFileAccess.RealPath(path);
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!string.Equals(real, _realRoot, cmp) && !real.StartsWith(_realRoot! + Path.DirectorySeparatorChar, cmp))
            throw new InvalidDataException("Zip entry for '" + path + "' would be written through a link outside '" + _root + "': refused");
    }

    private void CreateFolder(string dir)
    {
        // Record each level made here, outermost first, so a rollback can remove them.
        var missing = new Stack<string>();
        for (var d = dir; !string.IsNullOrEmpty(d) && !Directory.Exists(d) && !File.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
        while (missing.Count > 0)
        {
            var d = missing.Pop();
            if (_realRoot is not null) CheckInside(d);
            Directory.CreateDirectory(d);
            _folders.Add(d);
        }
    }

    private InvalidDataException TooMany() => new("Zip archive has more than " + _limits.MaxEntries + " entries: refused");

    private InvalidDataException TooLarge() => new("Zip archive unpacks to more than " + _limits.MaxBytes + " bytes: refused");
}
