/*
 * Keeps a dictionary of typed entries in memory as the working copy of a JSON file. The first
 * access through Values loads the file; after that, getters read only memory and setters change
 * memory and raise a dirty flag. Save turns a dirty dictionary into "kind:text" strings and writes
 * them out, and Load parses the same form back. One lock guards the dictionary, the flag and the
 * retry state, and it is released during the file write so that other threads can go on using the
 * settings.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Strings, integers and floats by key, kept in one file under the persistent data path.
/// Saved atomically (temporary file, then rename) by <see cref="Save"/>, at the end of any frame that
/// changed a value, and at quit. A save that fails is tried again after a back-off (1 s, doubling up to
/// 60 s of real time), not at every frame. The file is private to the user (0600 on Unix).
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    private static readonly object s_lock = new();
    /// <summary>
    /// Null means not loaded yet, which also tells Save that there is nothing to write.
    /// </summary>
    private static Dictionary<string, Entry>? s_values;
    private static bool s_dirty;
    private static int s_failures;
    private static double s_retryAt;

    /// <summary>Longest wait between two tries of a failing save, in seconds of real time.</summary>
    public const double MaxBackOffSeconds = 60;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        lock (s_lock) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        // The |= keeps an earlier unsaved change pending when the key turns out to be absent.
        lock (s_lock) s_dirty |= Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            Values.Clear();
            s_dirty = true;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        // The kind must match: a key stored as an integer yields the default here, not its digits.
        lock (s_lock) return Values.TryGetValue(key, out var e) && e.Kind == 's' ? e.Text : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock)
        {
            return Values.TryGetValue(key, out var e) && e.Kind == 'i' && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_lock)
        {
            return Values.TryGetValue(key, out var e) && e.Kind == 'f' && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
        }
    }

    public static void SetString(string key, string value) => Set(key, 's', value ?? string.Empty);

    public static void SetInt(string key, int value) => Set(key, 'i', value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// "R" with the invariant culture gives text that parses back to the same float under any
    /// locale, for example 0.5 as "0.5".
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, 'f', value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Writes the settings file now when anything changed since the last save.</summary>
    public static void Save()
    {
        Dictionary<string, string> copy;
        lock (s_lock)
        {
            if (!s_dirty || s_values is null) return;
            // Still backing off: the dirty flag stays set, so a later call can write the change.
            if (s_failures > 0 && Now() < s_retryAt) return;
            copy = s_values.ToDictionary(kv => kv.Key, kv => kv.Value.Kind + ":" + kv.Value.Text, StringComparer.Ordinal);
            // Cleared together with the copy, under the lock, so a value set during the write
            // below raises the flag again and is not lost.
            s_dirty = false;
        }

        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(tmp, System.Text.Encoding.UTF8, options)) writer.Write(JsonSerializer.Serialize(copy));
            File.Move(tmp, path, overwrite: true);
            lock (s_lock) s_failures = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            double wait;
            lock (s_lock)
            {
                // The copy never reached the file, so the change counts as unsaved again.
                s_dirty = true;
                // Uses the count before this failure: 0 gives 1 s, 1 gives 2 s, 5 gives 32 s, and
                // 6 gives 64, cut to 60. The inner cap keeps the power small however long the
                // failures last.
                wait = Math.Min(MaxBackOffSeconds, Math.Pow(2, Math.Min(s_failures, 16)));
                s_failures++;
                s_retryAt = Now() + wait;
            }

            Debug.LogError("StoredSettings: cannot save " + path + ": " + e.Message + "; trying again in " + wait.ToString(CultureInfo.InvariantCulture) + " s");
        }
    }

    internal static void Reset()
    {
        lock (s_lock)
        {
            // Unsaved changes are dropped, and the next access reads the file again.
            s_values = null;
            s_dirty = false;
            s_failures = 0;
            s_retryAt = 0;
        }
    }

    private static double Now() => EngineWorld.Current?.Clock.RealtimeSinceStartup ?? 0;

    private static void Set(string key, char kind, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            Values[key] = new Entry(kind, text);
            s_dirty = true;
        }
    }

    /// <summary>
    /// Call only with s_lock held, since the first use loads the file and assigns the field.
    /// </summary>
    private static Dictionary<string, Entry> Values => s_values ??= Load();

    private static Dictionary<string, Entry> Load()
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var path = FilePath;
        try
        {
            if (!File.Exists(path)) return result;
            var raw = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (raw is null) return result;
            foreach (var (k, v) in raw)
            {
                // Entries without a known kind prefix are skipped. Only the first two characters
                // are cut, so "s:a:b" gives "a:b" and "s:" gives an empty string.
                if (v is { Length: >= 2 } && v[1] == ':' && v[0] is 's' or 'i' or 'f') result[k] = new Entry(v[0], v[2..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning("StoredSettings: unreadable " + path + " (" + e.Message + "); starting empty.");
        }

        return result;
    }

    private readonly record struct Entry(char Kind, string Text);
}
