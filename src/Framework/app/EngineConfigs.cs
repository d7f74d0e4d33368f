/*
 * Turns INI text into sections that are looked up by name. The constructor parses the defaults and
 * merges the given text over them, and GetConfig, GetSections and ToIniString then read the merged
 * _iniData.
 */
using IniParser.Exceptions;
using IniParser.Model;
using IniParser.Parser;

namespace Orvex;

/// <summary>The parsed settings text: sections of key/value strings. There are no built-in defaults.</summary>
public class EngineConfigs
{
    /// <summary>Settings every build starts from before the packaged text is merged in: none.</summary>
    public static string DefaultEngineConfigs = string.Empty;

    internal IniData _iniData;

    public EngineConfigs(string? text)
    {
        _iniData = Parse(DefaultEngineConfigs);
        // The merge order lets the given text win where both define a key; null or blank text
        // leaves the defaults as they are.
        if (!string.IsNullOrWhiteSpace(text)) _iniData.Merge(Parse(text));
    }

    /// <summary>The value, or null; with <paramref name="throwError"/> a missing section or key raises.</summary>
    public string? GetConfig(string section, string key, bool throwError = true)
    {
        // Tested first because the indexer gives null for an unknown section, and the key test
        // below would then fail.
        if (!_iniData.Sections.ContainsSection(section))
        {
            if (throwError) throw new KeyNotFoundException("Not found section from ini config: " + section);
            return null;
        }

        var keys = _iniData.Sections[section];
        if (!keys.ContainsKey(key))
        {
            if (throwError) throw new KeyNotFoundException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Not found section:`{0}`, key:`{1}` config", section, key));
            return null;
        }

        return keys[key];
    }

    public IEnumerable<string> GetSections() => _iniData.Sections.Select(s => s.SectionName);

    public string ToIniString() => _iniData.ToString();

    private static IniData Parse(string text)
    {
        var parser = new IniDataParser();
        // With these two settings the last duplicate wins: "a=1" followed by "a=2" in one section
        // reads as 2.
        parser.Configuration.AllowDuplicateKeys = true;
        parser.Configuration.OverrideDuplicateKeys = true;
        parser.Configuration.AllowDuplicateSections = true;
        parser.Configuration.SkipInvalidLines = true;
        parser.Configuration.CaseInsensitive = false;
        if (string.IsNullOrWhiteSpace(text)) return new IniData();
        try
        {
            return parser.Parse(text);
        }
        catch (ParsingException e)
        {
            // Text that fails to parse is logged and treated as empty, so its settings read as
            // missing instead of stopping start-up.
            Log.Error("AppConfigs: unreadable settings text: {0}", e.Message);
            return new IniData();
        }
    }
}
