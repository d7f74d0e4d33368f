namespace Client.Tests;

/// <summary>A test that can only run on Windows: reported as skipped elsewhere, not as passed.</summary>
public sealed class WindowsFactAttribute : FactAttribute
{
    public WindowsFactAttribute()
    {
        if (!OperatingSystem.IsWindows()) Skip = "needs Windows and the WebView2 runtime";
    }
}
