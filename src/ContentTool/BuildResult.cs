namespace Mirel.ContentTool;

/// <summary>What a build wrote: bundle names with their dependencies, and every listed file relative to the output root.</summary>
public sealed record BuildResult(
    IReadOnlyDictionary<string, string[]> Bundles,
    IReadOnlyList<string> ResFiles,
    IReadOnlyList<string> LuaFiles,
    string ManifestPath,
    string ResConfigPath,
    int FilesWritten);
