using System.Security.Cryptography;
using System.Text;

/// <summary>
/// A persistent set of strings kept as a file of lines (each ended by a line feed), optionally storing short
/// MD5 digests instead of the strings. An unfinished last line (an interrupted write) is cut off on opening.
/// </summary>
public sealed class KFileCacheList : IDisposable
{
    private readonly HashSet<string> _hashSet;
    private readonly bool _isMD5;
    private FileStream _appendStream = null!;
    private StreamWriter _writer = null!;

    /// <summary>A list with its own set.</summary>
    public KFileCacheList(string ioPath, bool isMd5Mode = false)
    {
        _hashSet = new HashSet<string>(StringComparer.Ordinal);
        _isMD5 = isMd5Mode;
        Init(ioPath);
    }

    /// <summary>A list that fills and uses the caller's set (a new one when it is null).</summary>
    public KFileCacheList(string ioPath, ref HashSet<string>? refHashSet, bool isMd5Mode = false)
    {
        refHashSet ??= new HashSet<string>(StringComparer.Ordinal);
        _hashSet = refHashSet;
        _isMD5 = isMd5Mode;
        Init(ioPath);
    }

    public int Count => _hashSet.Count;

    /// <summary>Adds the entry (trimmed, or its digest in MD5 mode); true when it was new and was appended.</summary>
    /// <exception cref="ArgumentException">A plain entry holds a line break (it would split into two lines).</exception>
    public bool Add(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var entry = _isMD5 ? Digest(str) : str.Trim();
        if (entry.AsSpan().IndexOfAny('\n', '\r') >= 0) throw new ArgumentException("An entry cannot hold a line break", nameof(str));
        if (!_hashSet.Add(entry)) return false;
        _writer.Write(entry);
        _writer.Write('\n');
        return true;
    }

    /// <summary>Whether the entry is in the set (the text as given, or its digest in MD5 mode).</summary>
    public bool Contains(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return _hashSet.Contains(_isMD5 ? Digest(str) : str);
    }

    public void Flush() => _writer.Flush();

    public void Dispose()
    {
        _writer.Dispose();
        _appendStream.Dispose();
    }

    /// <summary>16 uppercase hex digits: bytes 4 to 11 of the MD5 of the text's UTF-16 little-endian bytes.</summary>
    internal static string Digest(string str) =>
        Convert.ToHexString(MD5.HashData(Encoding.Unicode.GetBytes(str)), 4, 8);

    private void Init(string ioPath)
    {
        ArgumentNullException.ThrowIfNull(ioPath);
        if (File.Exists(ioPath))
        {
            using var fs = new FileStream(ioPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            var line = new StringBuilder();
            long lastComplete = 0;
            var buffer = new byte[4096];
            long position = 0;
            int n;
            while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    position++;
                    byte b = buffer[i];
                    if (b != 10)
                    {
                        line.Append((char)b);
                        continue;
                    }

                    _hashSet.Add(line.ToString().Trim());
                    line.Clear();
                    lastComplete = position;
                }
            }

            if (lastComplete < fs.Length) fs.SetLength(lastComplete);
        }

        _appendStream = new FileStream(ioPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(_appendStream, Encoding.Latin1) { AutoFlush = true };
    }
}
