using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;

namespace Mirel.TableService.Hosting;

/// <summary>
/// Grain storage in a folder of its own: one file per grain state, replaced whole on every write (written
/// beside it, then renamed over it), so a process killed at any moment leaves each grain at its last
/// completed write. For the service a client embeds: its tables outlive the client. A file that does not
/// read is moved aside (".bad") and the grain starts empty.
/// </summary>
public sealed class FileGrainStorage : IGrainStorage
{
    private readonly string _folder;
    private readonly Serializer _serializer;
    private readonly ILogger _log;

    public FileGrainStorage(string folder, Serializer serializer, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(log);
        _folder = folder;
        _serializer = serializer;
        _log = log;
        Directory.CreateDirectory(folder);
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
            return;
        }

        try
        {
            grainState.State = _serializer.Deserialize<T>(bytes);
            grainState.ETag = bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            grainState.RecordExists = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogError("stored state {Path} does not read ({Error}); kept as .bad, the grain starts empty", path, e.Message);
            try { File.Move(path, path + ".bad", overwrite: true); } catch (IOException) { }
            grainState.RecordExists = false;
        }
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        string path = PathOf(stateName, grainId);
        var bytes = _serializer.SerializeToArray(grainState.State);
        string temporary = path + ".new";
        await File.WriteAllBytesAsync(temporary, bytes).ConfigureAwait(false);
        File.Move(temporary, path, overwrite: true);
        grainState.ETag = bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
    }

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        File.Delete(PathOf(stateName, grainId));
        grainState.ETag = null;
        grainState.RecordExists = false;
        return Task.CompletedTask;
    }

    // Grain keys come from players (login names): the file name is a hash of the key, never the key itself.
    private string PathOf(string stateName, GrainId grainId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(grainId.ToString()));
        return Path.Combine(_folder, stateName + "-" + Convert.ToHexStringLower(hash.AsSpan(0, 16)) + ".state");
    }
}
