namespace Client.Tests.Game;

/// <summary>Colours of the game's art as the pictures show them, and keeping pictures for people to look at.</summary>
internal static class GamePictures
{
    public static bool IsGold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 150;

    public static bool IsRed((byte R, byte G, byte B) p) => p.R > 170 && p.G < 100 && p.B < 90;

    public static bool IsDark((byte R, byte G, byte B) p) => p.R < 40 && p.G < 60 && p.B < 50;

    public static bool IsIvory((byte R, byte G, byte B) p) => p.R > 200 && p.G > 195 && p.B > 170;

    /// <summary>Copies the pictures to the folder MIREL_KEEP_SHOTS names, when it is set.</summary>
    public static void Keep(string shots, string prefix = "")
    {
        var keep = Environment.GetEnvironmentVariable("MIREL_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(shots, "*.png")) File.Copy(f, Path.Combine(keep, prefix + Path.GetFileName(f)), true);
    }
}
