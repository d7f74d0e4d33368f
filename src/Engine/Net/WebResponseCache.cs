using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The HTTP client's memory cache: bodies of successful GETs that carry a validator (ETag or
/// Last-Modified), revalidated with a conditional request; a 304 answer serves the stored body.
/// </summary>
internal static class WebResponseCache
{
    internal const int MaxEntries = 256;
    internal const int MaxBodyLength = 16 * 1024 * 1024;

    private static readonly ConcurrentDictionary<string, Entry> s_entries = new(StringComparer.Ordinal);

    static WebResponseCache() => ProcessState.RegisterReset(Clear);

    internal sealed record Entry(string? ETag, string? LastModified, byte[] Body);

    public static bool TryGet(Uri uri, out Entry entry) => s_entries.TryGetValue(uri.AbsoluteUri, out entry!);

    public static void Store(Uri uri, string? etag, string? lastModified, byte[] body)
    {
        if (etag is null && lastModified is null) return;
        if (body.Length > MaxBodyLength) return;
        if (s_entries.Count >= MaxEntries && !s_entries.ContainsKey(uri.AbsoluteUri))
        {
            foreach (var key in s_entries.Keys)
            {
                s_entries.TryRemove(key, out _);
                break;
            }
        }

        s_entries[uri.AbsoluteUri] = new Entry(etag, lastModified, body);
    }

    public static void Remove(Uri uri) => s_entries.TryRemove(uri.AbsoluteUri, out _);

    public static void Clear() => s_entries.Clear();
}
