namespace Engine;

/// <summary>
/// The system clipboard's text. The window installs the system's; without one (headless) the text stays in the
/// process, so copy and paste still work between fields.
/// </summary>
public static class Clipboard
{
    private static string s_local = string.Empty;

    /// <summary>Reads the system clipboard (null: none installed).</summary>
    public static Func<string?>? Reader { get; set; }

    /// <summary>Writes the system clipboard (null: none installed).</summary>
    public static Action<string>? Writer { get; set; }

    public static string GetText() => Reader is { } read ? read() ?? string.Empty : s_local;

    public static void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Writer is { } write) write(text);
        else s_local = text;
    }

    internal static void Reset()
    {
        s_local = string.Empty;
        Reader = null;
        Writer = null;
    }
}
