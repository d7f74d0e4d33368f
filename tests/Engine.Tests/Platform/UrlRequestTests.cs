/*
 * Checks how UrlRequest maps file URLs to paths and how it reports success and failure. Requests
 * start on construction and finish without any host stepping, so the tests just poll IsDone before
 * looking at results. A failed request still ends as done, with Error set.
 */
namespace Engine.Tests.Platform;

public sealed class UrlRequestTests
{
    /// <summary>
    /// The scheme matches in any case, the slash before a drive letter is dropped, and %41 stays
    /// undecoded. Anything not starting with the file scheme gives null, even when it contains a
    /// file URL.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/a b/c.txt", "/tmp/a b/c.txt")]
    [InlineData("file:///C:/game/x.bytes", "C:/game/x.bytes")]
    [InlineData("FILE:///data/%41", "/data/%41")]
    [InlineData("http://example/x", null)]
    [InlineData("jar:file:///app.apk!/assets/x", null)]
    public void Local_paths_of_file_urls(string url, string? expected) => Assert.Equal(expected, UrlRequest.LocalPath(url));

    [Fact]
    public void Reads_a_file_on_a_worker_and_reports_errors()
    {
        var path = Path.Combine(Path.GetTempPath(), "mirel-url-" + Guid.NewGuid().ToString("N") + ".txt");
        var data = new byte[200_000];
        new Random(3).NextBytes(data);
        File.WriteAllBytes(path, data);
        try
        {
            using var ok = new UrlRequest("file://" + path);
            using var missing = new UrlRequest("file://" + path + ".none");
            using var other = new UrlRequest("ftp://host/x");
            Assert.True(SpinWait.SpinUntil(() => ok.IsDone && missing.IsDone && other.IsDone, 30_000));

            Assert.Null(ok.Error);
            Assert.False(ok.KeepWaiting);
            Assert.Equal(1f, ok.Progress);
            Assert.Equal(data, ok.Bytes);
            Assert.NotNull(missing.Error);
            Assert.Empty(missing.Bytes);
            Assert.StartsWith("Unsupported URL", other.Error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
    [Fact]
    public void A_file_too_large_for_one_array_ends_in_an_error()
    {
        var path = Path.Combine(Path.GetTempPath(), "mirel-url-" + Guid.NewGuid().ToString("N") + ".bin");
        try
        {
            // 3L << 30 is 3,221,225,472 bytes, above the int limit of 2,147,483,647. The L
            // matters, since 3 << 30 as an int is negative.
            using (var fs = File.Create(path)) fs.SetLength(3L << 30); // sparse: takes no disk space
            using var big = new UrlRequest("file://" + path);
            Assert.True(SpinWait.SpinUntil(() => big.IsDone, 30_000));
            Assert.Contains("too large", big.Error, StringComparison.Ordinal);
            Assert.Empty(big.Bytes);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
