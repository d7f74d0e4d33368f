using System.Text;
using System.Text.Json;

namespace PellamCode;

/// <summary>
/// The version record "ResConfig.json": the content version and every content file with its size and
/// MD5. Stored head-scrambled; <see cref="Parse(byte[])"/> reads the unscrambled bytes.
/// </summary>
public class AppVersionConfig
{
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public string updateUrl = string.Empty;
    public string version = string.Empty;
    public List<BuildRecord> resFiles = [];
    public List<BuildRecord> luaFiles = [];

    /// <summary>Every entry: the asset files, then the script files.</summary>
    public IEnumerable<BuildRecord> AllFiles() => resFiles.Concat(luaFiles);

    /// <summary>
    /// Parses an unscrambled record. Raises <see cref="FormatException"/> when the text is not a record:
    /// not JSON, the wrong shape, no version, or a file name that is not a plain relative path inside the
    /// content folder.
    /// </summary>
    public static AppVersionConfig Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        AppVersionConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<AppVersionConfig>(text, s_json);
        }
        catch (JsonException e)
        {
            throw new FormatException("The version record is not valid: " + e.Message, e);
        }

        if (config is null) throw new FormatException("The version record is empty.");
        if (string.IsNullOrEmpty(config.version)) throw new FormatException("The version record has no version.");
        config.updateUrl ??= string.Empty;
        // An absent list is empty; a list given as null would silently drop every file of it.
        if (config.resFiles is null) throw new FormatException("The version record's \"resFiles\" is not a list.");
        if (config.luaFiles is null) throw new FormatException("The version record's \"luaFiles\" is not a list.");
        foreach (var entry in config.AllFiles())
        {
            if (entry is null) throw new FormatException("The version record holds an empty file entry.");
            entry.md5 ??= string.Empty;
            entry.sha256 ??= string.Empty;
            if (!IsSafeFileName(entry.fileName)) throw new FormatException("The version record names an unsafe file: " + entry.fileName);
            if (double.IsNaN(entry.size) || entry.size < 0) throw new FormatException("The version record gives a bad size for " + entry.fileName);
        }

        return config;
    }

    /// <summary>Parses unscrambled record bytes (UTF-8).</summary>
    public static AppVersionConfig Parse(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Parse(Encoding.UTF8.GetString(bytes));
    }

    /// <summary>The record as JSON text (the form the content build writes), unscrambled.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions(s_json) { WriteIndented = true });

    /// <summary>
    /// True for a relative path of "/"-separated names that stays inside the folder it is joined to: no
    /// root, drive, backslash, empty, "." or ".." segment, and no control character.
    /// </summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1024) return false;
        foreach (char c in name)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '?' or '#' or '*' or '"' or '<' or '>' or '|') return false;
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            if (segment.EndsWith(' ') || segment.EndsWith('.')) return false;
        }

        return true;
    }
}
