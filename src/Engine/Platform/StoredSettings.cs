using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Strings, integers and floats by key, kept in one file under the persistent data path.
/// Saved atomically (temporary file, then rename) by <see cref="Save"/>, at the end of any frame that
/// changed a value, and at quit.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    private static readonly object s_lock = new();
    private static Dictionary<string, Entry>? s_values;
    private static bool s_dirty;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        lock (s_lock) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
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

    public static void SetFloat(string key, float value) => Set(key, 'f', value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Writes the settings file now when anything changed since the last save.</summary>
    public static void Save()
    {
        Dictionary<string, string> copy;
        lock (s_lock)
        {
            if (!s_dirty || s_values is null) return;
            copy = s_values.ToDictionary(kv => kv.Key, kv => kv.Value.Kind + ":" + kv.Value.Text, StringComparer.Ordinal);
            s_dirty = false;
        }

        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(copy));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (s_lock) s_dirty = true;
            Debug.LogError("StoredSettings: cannot save " + path + ": " + e.Message);
        }
    }

    internal static void Reset()
    {
        lock (s_lock)
        {
            s_values = null;
            s_dirty = false;
        }
    }

    private static void Set(string key, char kind, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            Values[key] = new Entry(kind, text);
            s_dirty = true;
        }
    }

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
