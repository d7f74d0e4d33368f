using System.Globalization;
using Orvex;

namespace PellamCode;

/// <summary>
/// The rules a version record's version obeys: exactly four whole numbers ("1.0.0.3"), and content only goes
/// up. A record of the installed version is taken only when it describes the same files.
/// </summary>
public static class RecordVersion
{
    /// <summary>How a new record's version stands to the installed one.</summary>
    public enum Step
    {
        /// <summary>The version went up.</summary>
        Raised,

        /// <summary>The same version listing the same files with the same digests.</summary>
        Same,

        /// <summary>The same version with other files: refused.</summary>
        NotRaised,

        /// <summary>An older version: refused.</summary>
        Lower,
    }

    /// <summary>Whether the text is four dot-separated whole numbers, each fitting 32 bits unsigned.</summary>
    public static bool IsWellFormed(string? version)
    {
        if (string.IsNullOrEmpty(version)) return false;
        var parts = version.Split('.');
        if (parts.Length != 4) return false;
        foreach (var part in parts)
        {
            if (part.Length is 0 or > 10 || !part.All(char.IsAsciiDigit)) return false;
            if (!uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        }

        return true;
    }

    /// <summary>How <paramref name="next"/> stands to <paramref name="installed"/>; both records verified (so well formed).</summary>
    public static Step Compare(AppVersionConfig next, AppVersionConfig installed)
    {
        int order = new AppVersion(next.version).CompareTo(new AppVersion(installed.version), 4);
        if (order > 0) return Step.Raised;
        if (order < 0) return Step.Lower;
        return SameFiles(next, installed) ? Step.Same : Step.NotRaised;
    }

    /// <summary>The refusal of a step that is not allowed; null for one that is.</summary>
    public static VersionRecordRefusedException? Refusal(Step step, AppVersionConfig next, AppVersionConfig installed) => step switch
    {
        Step.Lower => new VersionRecordRefusedException("the version " + next.version + " is older than the installed " + installed.version),
        Step.NotRaised => new VersionRecordRefusedException("version not raised: " + next.version + " lists other files than the installed record of the same version"),
        _ => null,
    };

    /// <summary>Both records list the same names with the same size and digests (order aside).</summary>
    public static bool SameFiles(AppVersionConfig a, AppVersionConfig b)
    {
        var left = Index(a);
        var right = Index(b);
        if (left is null || right is null || left.Count != right.Count) return false;
        foreach (var (name, entry) in left)
        {
            if (!right.TryGetValue(name, out var other)) return false;
            if (entry.size != other.size
                || !string.Equals(entry.sha256, other.sha256, StringComparison.OrdinalIgnoreCase)
                || !string.Equals(entry.md5, other.md5, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    // Null when a name is listed twice with different contents.
    private static Dictionary<string, BuildRecord>? Index(AppVersionConfig config)
    {
        var index = new Dictionary<string, BuildRecord>(StringComparer.Ordinal);
        foreach (var entry in config.AllFiles())
        {
            if (index.TryGetValue(entry.fileName, out var seen))
            {
                if (!string.Equals(seen.sha256, entry.sha256, StringComparison.OrdinalIgnoreCase)) return null;
                continue;
            }

            index[entry.fileName] = entry;
        }

        return index;
    }
}
