namespace Tambric;

public static class TambricInfo
{
    /// <summary>Version of the scripting layer.</summary>
    public static string Version = "0.11.*";
}
