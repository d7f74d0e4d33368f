using Orvex;

namespace Benchmarks;

/// <summary>Loads the packaged settings text (keys and tables) from the source tree for the cipher benchmarks.</summary>
internal static class BenchSettings
{
    public static void Load()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "content", "Resources", "AppConfigs.txt");
            if (File.Exists(file))
            {
                AppEngine._engineConfigs = new EngineConfigs(File.ReadAllText(file));
                return;
            }
        }

        throw new FileNotFoundException("content/Resources/AppConfigs.txt not found above " + AppContext.BaseDirectory);
    }
}
