using System.Diagnostics;
using Mirel.ContentTool;
using Orvex;

namespace Framework.Tests.Resource;

/// <summary>Content for loader tests: the repository's content set or small sets written by a test, built with the content tool.</summary>
internal static class LoaderFixture
{
    /// <summary>The repository's content folder.</summary>
    public static string RepoContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Mirel.sln"))) return Path.Combine(dir.FullName, "content");
            }

            throw new InvalidOperationException("Repository root not found.");
        }
    }

    /// <summary>Builds a content folder with the running settings (the host's AppConfigs) into a folder.</summary>
    public static BuildResult Build(string contentDir, string outDir) =>
        new ContentBuilder(BuildSettings.FromAppConfigs(KResourceModule.GetBuildPlatformName())).Build(contentDir, outDir);

    /// <summary>Writes a content folder of bundle sources (paths under Bundles/) and returns it.</summary>
    public static string Write(string root, params (string Path, string Text)[] files)
    {
        var dir = System.IO.Path.Combine(root, "src-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files) TestHost.WriteFile(dir, System.IO.Path.Combine("Bundles", path), text);
        return dir;
    }

    public static string Template(string name, params string[] refs) =>
        "{\"kind\":\"template\",\"name\":\"" + name + "\",\"components\":[" +
        string.Join(",", refs.Select(r => "{\"type\":\"MeshRenderer\",\"fields\":{\"Materials\":[{\"bundle\":\"" + r + "\"}]}}")) + "]}";

    public const string Material = "{\"kind\":\"material\",\"shader\":\"Diffuse\"}";

    /// <summary>Steps frames, sleeping a little between them, until the condition holds (work on worker threads).</summary>
    public static bool Pump(this TestHost t, Func<bool> condition, int timeoutMs = 60_000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) return false;
            t.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
