using System.Globalization;

namespace Orvex;

/// <summary>
/// A content version "major.minor.patch.build[.type[.desc...]]". Only the four numbers take part in
/// ordering and equality; a part that is not a number reads as 0, so parsing never fails.
/// </summary>
public sealed class AppVersion : IComparable
{
    public uint Major;
    public uint Minor;
    public uint Patch;
    public uint Build;
    /// <summary>
    /// ToString always prints the type, so "1.2" comes back as "1.2.0.0.0".
    /// </summary>
    public string VersionType = "0";
    public string? VersionDesc;

    public AppVersion(string versionStr)
    {
        ArgumentNullException.ThrowIfNull(versionStr);
        var parts = versionStr.Split('.');
        if (parts.Length > 0) Major = ParsePart(parts[0]);
        if (parts.Length > 1) Minor = ParsePart(parts[1]);
        if (parts.Length > 2) Patch = ParsePart(parts[2]);
        if (parts.Length > 3) Build = ParsePart(parts[3]);
        if (parts.Length >= 5) VersionType = parts[4];
        // Dots inside the description survive: "1.2.3.4.beta.a.b" gives the type "beta" and the
        // description "a.b".
        if (parts.Length >= 6) VersionDesc = string.Join(".", parts, 5, parts.Length - 5);
    }

    private AppVersion()
    {
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "+1", " 1" and the too large "4294967296" all read
    /// as 0.
    /// </summary>
    private static uint ParsePart(string part) =>
        uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public override string ToString()
    {
        // The type is lowercased in the output only; the field keeps its case.
        var s = string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}.{4}", Major, Minor, Patch, Build, VersionType.ToLowerInvariant());
        return string.IsNullOrEmpty(VersionDesc) ? s : s + "." + VersionDesc;
    }

    public string ToVersion2() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Major, Minor);

    public string ToVersion3() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", Major, Minor, Patch);

    public string ToVersion4() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}", Major, Minor, Patch, Build);

    public AppVersion Clone() => new()
    {
        Major = Major,
        Minor = Minor,
        Patch = Patch,
        Build = Build,
        VersionType = VersionType,
        VersionDesc = VersionDesc,
    };

    /// <summary>
    /// The limit of 100 is clamped to 4, so all the numbers are compared.
    /// </summary>
    public int CompareTo(object? obj) => CompareTo(obj, 100);

    /// <summary>Compares the first <paramref name="limitNumber"/> numbers (at least one, at most four).</summary>
    public int CompareTo(object? v2o, int limitNumber)
    {
        if (v2o is not AppVersion other) throw new ArgumentException("Arg_MustBeVersion");
        int n = Math.Clamp(limitNumber, 1, 4);
        for (int i = 0; i < n; i++)
        {
            uint a = Part(i), b = other.Part(i);
            if (a != b) return a < b ? -1 : 1;
        }

        return 0;
    }

    public static int CompareTo(AppVersion? v1, AppVersion? v2, int limitNumber)
    {
        ArgumentNullException.ThrowIfNull(v1);
        return v1.CompareTo(v2, limitNumber);
    }

    private uint Part(int i) => i switch
    {
        0 => Major,
        1 => Minor,
        2 => Patch,
        _ => Build,
    };

    public override bool Equals(object? obj)
    {
        if (obj is not AppVersion other) return false;
        return ReferenceEquals(this, other) || CompareTo(other, 100) == 0;
    }

    // Only the numbers: versions that are equal (whatever their type and description) hash alike.
    public override int GetHashCode()
    {
        // Overflow wraps by intent. The hash follows mutable fields, so do not change a version
        // while it is a key in a hashed collection.
        unchecked
        {
            int hash = (int)Major;
            hash = (hash * 397) ^ (int)Minor;
            hash = (hash * 397) ^ (int)Patch;
            hash = (hash * 397) ^ (int)Build;
            return hash;
        }
    }

    /// <summary>
    /// Two nulls are equal, and null on one side only is unequal, without an exception.
    /// </summary>
    public static bool operator ==(AppVersion? v1, AppVersion? v2) => v1 is null ? v2 is null : v1.Equals(v2);

    public static bool operator !=(AppVersion? v1, AppVersion? v2) => !(v1 == v2);

    /// <summary>
    /// Unlike equality, the ordering operators throw when either side is null.
    /// </summary>
    public static bool operator <(AppVersion? v1, AppVersion? v2) => CompareTo(v1, v2, 100) < 0;

    public static bool operator <=(AppVersion? v1, AppVersion? v2) => CompareTo(v1, v2, 100) < 1;

    /// <summary>
    /// Swaps the operands and reuses the less-than operator, so a null v1 is reported as the
    /// right-hand value, with ArgumentException rather than ArgumentNullException.
    /// </summary>
    public static bool operator >(AppVersion? v1, AppVersion? v2) => v2 < v1;

    public static bool operator >=(AppVersion? v1, AppVersion? v2) => v2 <= v1;
}
