namespace Mirel.ContentTool;

/// <summary>Rewrites the trusted content keys of a settings text ([Orvex.Content] SigningPublicKeys), keeping every other line.</summary>
public static class TrustedKeysText
{
    private const string Section = "[Orvex.Content]";
    private const string Key = "SigningPublicKeys";

    /// <summary>The settings text with the section's key set to the keys (comma-separated); the key or section is added when missing.</summary>
    public static string Replace(string settings, IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw new FormatException("At least one trusted key is needed.");
        var newline = settings.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        var lines = settings.Split(newline).ToList();
        var line = Key + " = " + string.Join(",", keys);
        int section = lines.FindIndex(l => l.Trim() == Section);
        if (section < 0)
        {
            if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
            lines.AddRange(["", Section, line, ""]);
            return string.Join(newline, lines);
        }

        int end = lines.FindIndex(section + 1, l => l.TrimStart().StartsWith('['));
        if (end < 0) end = lines.Count;
        int at = lines.FindIndex(section + 1, end - section - 1, l => l.Split('=')[0].Trim() == Key);
        if (at >= 0) lines[at] = line;
        else lines.Insert(section + 1, line);
        return string.Join(newline, lines);
    }
}
