namespace Mirel.ContentTool;

/// <summary>Writes tool output so that an interrupted run never leaves a partly written file under the name.</summary>
internal static class OutputFile
{
    /// <summary>Writes the bytes to a temporary file beside <paramref name="path"/>, then moves it over the name.</summary>
    public static void Write(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
