using System.Globalization;
using Orvex;

namespace PellamCode;

/// <summary>
/// The bounds of a content update: how much a server may send, how long each request may take (a whole-request
/// limit, so a server that drips bytes cannot stretch it), how many entries a record may list and how many files
/// are logged one by one. Listed in docs/content.md.
/// </summary>
public static class ContentLimits
{
    /// <summary>The largest signature file read, in bytes.</summary>
    public const int MaxSignatureLength = ContentSignature.MaxSignatureLength;

    /// <summary>The largest version record read, in bytes.</summary>
    public const int MaxRecordLength = ContentSignature.MaxRecordLength;

    /// <summary>Entries a record may list when the setting [Orvex.Content] MaxRecordEntries is missing or not a number.</summary>
    public const int DefaultMaxRecordEntries = 50_000;

    /// <summary>Files logged one line each (the files to download, each download); past this many a summary line follows.</summary>
    public const int LoggedFiles = 32;

    /// <summary>The whole signature request, connection included.</summary>
    public static readonly TimeSpan SignatureTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The whole record request, connection included.</summary>
    public static readonly TimeSpan RecordTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Opening the connection of any content request.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The fixed part of a content file's time limit.</summary>
    public static readonly TimeSpan FileTimeoutBase = TimeSpan.FromSeconds(30);

    /// <summary>The slowest transfer a content file's time limit allows for, in bytes per second, on top of <see cref="FileTimeoutBase"/>.</summary>
    public const double FileMinBytesPerSecond = 32 * 1024;

    /// <summary>The time limit of one content file's request: <see cref="FileTimeoutBase"/> plus its size at <see cref="FileMinBytesPerSecond"/>.</summary>
    public static TimeSpan FileTimeout(double size)
    {
        double seconds = FileTimeoutBase.TotalSeconds + Math.Max(0, size) / FileMinBytesPerSecond;
        return TimeSpan.FromSeconds(Math.Min(seconds, TimeSpan.FromDays(1).TotalSeconds));
    }

    /// <summary>The most entries (assets and scripts together) a record may list: [Orvex.Content] MaxRecordEntries.</summary>
    public static int MaxRecordEntries =>
        int.TryParse(AppEngine.GetConfig("Orvex.Content", "MaxRecordEntries", false), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : DefaultMaxRecordEntries;
}
