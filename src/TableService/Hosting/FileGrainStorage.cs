using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;

namespace Mirel.TableService.Hosting;

/// <summary>
/// Grain storage in a folder of its own: one file per grain state, replaced whole on every write. A write
/// goes to a temporary file beside it, is flushed to disk, renamed over the old file, and the folder is
/// flushed too (where the platform allows), so a killed process or a power cut leaves each grain at its
/// last completed write. Each file carries a header (ETag, length, checksum): a write is checked against
/// the ETag its grain read (<see cref="InconsistentStateException"/> when another activation wrote since),
/// and a file that is short or damaged is known as such. For the service a client embeds: its tables
/// outlive the client. A file that does not read is moved aside (".bad") and the grain starts empty;
/// temporary files a crash left behind are removed at start.
/// </summary>
public sealed partial class FileGrainStorage : IGrainStorage, IStoredStateScan
{
    // "MRLS", format 1, ETag (8 bytes), payload length (4), first 8 bytes of the payload's SHA-256.
    private static ReadOnlySpan<byte> Magic => "MRLS"u8;
    private const byte Format = 1;
    private const int HeaderSize = 4 + 1 + 8 + 4 + 8;

    /// <summary>The ETag of a file written before files had a header.</summary>
    public const string UnversionedEtag = "0";

    private const string TemporarySuffix = ".tmp";

    private readonly string _folder;
    private readonly Serializer _serializer;
    private readonly ILogger _log;

    // A grain's check and replace run one at a time (two activations of one grain are the case the check is for).
    private readonly SemaphoreSlim[] _locks = [.. Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1))];

    public FileGrainStorage(string folder, Serializer serializer, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(log);
        _folder = folder;
        _serializer = serializer;
        _log = log;
        Directory.CreateDirectory(folder);
        RemoveLeftovers();
    }

    /// <summary>The folder the states are kept in.</summary>
    public string Folder => _folder;

    // A temporary file is only ever whole once renamed: one still here is a write a crash cut short.
    private void RemoveLeftovers()
    {
        int removed = 0;
        foreach (var pattern in new[] { "*.state.*" + TemporarySuffix, "*.state.new" })
        {
            foreach (var file in Directory.EnumerateFiles(_folder, pattern))
            {
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }

        if (removed > 0) _log.LogWarning("{Count} unfinished state writes from before a crash removed from {Folder}", removed, _folder);
    }

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        string path = PathOf(stateName, grainId);
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            grainState.RecordExists = false;
            grainState.ETag = null;
            return;
        }

        string? problem = Parse(bytes, out var etag, out var payload);
        if (problem is null)
        {
            try
            {
                grainState.State = _serializer.Deserialize<T>(payload);
                grainState.ETag = etag;
                grainState.RecordExists = true;
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = e.Message;
            }
        }

        _log.LogError("stored state {Path} does not read ({Error}); kept as .bad, the grain starts empty", path, problem);
        try { File.Move(path, path + ".bad", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        grainState.RecordExists = false;
        // Left in place (it could not be moved), it is written over by the grain's next write.
        grainState.ETag = File.Exists(path) ? etag : null;
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        string path = PathOf(stateName, grainId);
        var payload = _serializer.SerializeToArray(grainState.State);
        ulong version = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) | 1; // never "0"
        var bytes = new byte[HeaderSize + payload.Length];
        Magic.CopyTo(bytes);
        bytes[4] = Format;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(5), version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(13), payload.Length);
        SHA256.HashData(payload).AsSpan(0, 8).CopyTo(bytes.AsSpan(17));
        payload.CopyTo(bytes.AsSpan(HeaderSize));

        var gate = GateOf(path);
        await gate.WaitAsync().ConfigureAwait(false);
        string temporary = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + TemporarySuffix;
        try
        {
            Check(path, grainState.ETag);
            await using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, useAsync: true))
            {
                await stream.WriteAsync(bytes).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            FlushFolder();
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        finally
        {
            gate.Release();
        }

        grainState.ETag = EtagText(version);
        grainState.RecordExists = true;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        string path = PathOf(stateName, grainId);
        var gate = GateOf(path);
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            Check(path, grainState.ETag);
            File.Delete(path);
            FlushFolder();
        }
        finally
        {
            gate.Release();
        }

        grainState.ETag = null;
        grainState.RecordExists = false;
    }

    /// <summary>The states of one kind in file name order (the cursor is the last file name of a page); files that do not read are left out.</summary>
    public async Task<StoredStatePage<T>> ScanAsync<T>(string stateName, string? cursor, int max)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        int nameLength = stateName.Length + 1 + 32 + ".state".Length;
        var page = Directory.EnumerateFiles(_folder, stateName + "-*.state")
            .Select(Path.GetFileName)
            .Where(name => name!.Length == nameLength && (cursor is null || string.CompareOrdinal(name, cursor) > 0))
            .Order(StringComparer.Ordinal)
            .Take(max)
            .ToList();
        var states = new List<T>(page.Count);
        foreach (var name in page)
        {
            try
            {
                var bytes = await File.ReadAllBytesAsync(Path.Combine(_folder, name!)).ConfigureAwait(false);
                if (Parse(bytes, out _, out var payload) is null && _serializer.Deserialize<T>(payload) is { } state) states.Add(state);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Orleans.Serialization.SerializerException or InvalidOperationException)
            {
                // Gone meanwhile or unreadable: its grain deals with it when it is read.
            }
        }

        return new StoredStatePage<T>(states, page.Count < max ? null : page[^1]);
    }

    // The stored file's ETag must be the one the grain read (none: no file).
    private static void Check(string path, string? expected)
    {
        string? stored = StoredEtag(path);
        if (stored != expected)
        {
            throw new InconsistentStateException("stored state " + Path.GetFileName(path) + " has changed since it was read (another activation wrote it)", stored ?? "", expected ?? "");
        }
    }

    private static string? StoredEtag(string path)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        int read;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read = RandomAccess.Read(handle, header, 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        return read >= 13 && header[..4].SequenceEqual(Magic) ? EtagText(BinaryPrimitives.ReadUInt64LittleEndian(header[5..])) : UnversionedEtag;
    }

    // Null when whole; else what is wrong. A file without the header is one written before headers (whole).
    private static string? Parse(byte[] bytes, out string etag, out byte[] payload)
    {
        payload = bytes;
        etag = UnversionedEtag;
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return null;
        if (bytes.Length >= 13) etag = EtagText(BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(5)));
        if (bytes.Length < HeaderSize) return "cut short in its header";
        if (bytes[4] != Format) return "unknown format " + bytes[4];
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(13));
        if (length != bytes.Length - HeaderSize) return "holds " + (bytes.Length - HeaderSize) + " of " + length + " bytes";
        payload = bytes[HeaderSize..];
        if (!SHA256.HashData(payload).AsSpan(0, 8).SequenceEqual(bytes.AsSpan(17, 8))) return "checksum does not match";
        return null;
    }

    private static string EtagText(ulong version) => version.ToString("x16", CultureInfo.InvariantCulture);

    private SemaphoreSlim GateOf(string path) => _locks[(int)((uint)StringComparer.Ordinal.GetHashCode(path) % (uint)_locks.Length)];

    // The rename itself is durable once the folder's entry is on disk (POSIX); Windows has no handle for it.
    private void FlushFolder()
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Native.Open(_folder, 0);
        if (fd < 0) return;
        try
        {
            Native.Fsync(fd);
        }
        finally
        {
            Native.Close(fd);
        }
    }

    // Grain keys come from players (login names): the file name is a hash of the key, never the key itself.
    private string PathOf(string stateName, GrainId grainId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(grainId.ToString()));
        return Path.Combine(_folder, stateName + "-" + Convert.ToHexStringLower(hash.AsSpan(0, 16)) + ".state");
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        internal static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        internal static partial int Close(int fd);
    }
}
