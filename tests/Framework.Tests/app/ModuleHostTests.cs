/*
 * Follows AppEngine through its start-up, from AppEngine.New to IsInited. The helper modules and
 * the entry write the frame number of each phase into a shared journal, so order and timing can be
 * compared exactly. The phases advance only as the test steps the host, through Step or RunUntil.
 * Further tests cover wrong construction, the start-up log in development and release builds, and
 * the StartUp component that brings up the game root.
 */
using System.Collections;
using Engine;
using Orvex;

namespace Framework.Tests.App;

[Collection("Host")]
public sealed class ModuleHostTests
{
    /// <summary>
    /// Takes exactly the given number of frames: each yield return null costs one, and the code
    /// after the loop runs in the same frame in which the last wait ends.
    /// </summary>
    private sealed class TimedModule(string name, int frames, List<string> journal) : IModuleInitable
    {
        public double InitProgress { get; private set; }

        public IEnumerator Init()
        {
            journal.Add($"{name}.begin@{Time.FrameCount}");
            for (int i = 0; i < frames; i++) yield return null;
            InitProgress = 1;
            journal.Add($"{name}.end@{Time.FrameCount}");
        }
    }

    private sealed class Entry(List<string> journal) : IAppEntry
    {
        public IEnumerator OnBeforeInit()
        {
            journal.Add($"before@{Time.FrameCount}");
            // Ends without yielding and so costs no frame: the first module begins in the same
            // frame, as before@1 and A.begin@1 show.
            yield break;
        }

        public IEnumerator OnGameStart()
        {
            journal.Add($"start.begin@{Time.FrameCount}");
            yield return null;
            journal.Add($"start.end@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Modules_run_one_after_another_and_inited_comes_after_game_start()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var engine = AppEngine.New(new SceneObject("Game"), new Entry(journal),
            [new TimedModule("A", 3, journal), new TimedModule("B", 1, journal)]);
        Assert.False(engine.IsBeforeInit); // waits one frame first
        var flags = new List<string>();
        Assert.True(t.RunUntil(() =>
        {
            if (engine.IsInited) flags.Add("inited@" + Time.FrameCount);
            return engine.IsInited;
        }, 20));
        // A begins in frame 1 and waits three frames, so it ends in 4; B starts in that same frame
        // and ends in 5; OnGameStart waits one more and ends in 6. The phases hand over without an
        // idle frame between them.
        Assert.Equal(["before@1", "A.begin@1", "A.end@4", "B.begin@4", "B.end@5", "start.begin@5", "start.end@6"], journal);
        // RunUntil stops at the first true result, so the list holds a single entry.
        Assert.Equal(["inited@6"], flags);
        Assert.True(engine.IsBeforeInit && engine.IsOnInit && engine.IsStartGame);
    }

    [Fact]
    public void New_without_modules_or_object_fails_and_a_second_engine_is_reported()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        // The cast gives the null a type, so that it picks the overload taking a module list.
        Assert.Throws<AssertFailedException>(() => AppEngine.New(new SceneObject("X"), null, (IList<IModuleInitable>)null!));
        Assert.Throws<AssertFailedException>(() => AppEngine.New(null!, null, new List<IModuleInitable>()));
        Assert.Contains(log.Errors, e => e.Contains("Assert Failed! AppEngine.New needs a module list", StringComparison.Ordinal));

        var first = AppEngine.New(new SceneObject("G1"), null, new List<IModuleInitable>());
        var second = AppEngine.New(new SceneObject("G2"), null, new List<IModuleInitable>());
        Assert.True(log.Any("Duplicated Instance Engine!!!"));
        // The newer engine takes over as the instance; the duplicate is logged, not thrown.
        Assert.Same(second, AppEngine.EngineInstance);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void An_engine_not_made_through_New_fails_at_its_start()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        new SceneObject("Stray").AddComponent<AppEngine>();
        // The check runs when the component starts, so it takes a frame, and the failure shows up
        // in the log rather than as an exception here.
        t.Step();
        Assert.True(log.Any("Assert Failed! AppEngine must be created through AppEngine.New"));
    }

    [Fact]
    public void Development_build_logs_platform_lines_then_graphics_lines_and_module_timings()
    {
        using var t = new TestHost(dev: true);
        using var log = t.CaptureLog();
        var engine = AppEngine.New(new SceneObject("Game"), null, [new TimedModule("A", 2, [])]);
        Assert.True(t.RunUntil(() => engine.IsInited, 10));
        var lines = log.Lines.Select(l => l.Message).ToList();
        int platform = lines.FindIndex(l => l.Contains("]Application.Platform = ", StringComparison.Ordinal));
        int persistent = lines.FindIndex(l => l.Contains($"Application.PersistentDataPath = {t.Persistent.Replace('\\', '/')} , WritePermission: True", StringComparison.Ordinal));
        int graphics = lines.FindLastIndex(l => l.Contains("]Application.GraphicsDeviceName = ", StringComparison.Ordinal));
        Assert.True(platform >= 0 && persistent > platform && graphics > persistent);
        // Two frames of 1/30 second each make 0.0666..., matched without its later digits so that
        // rounding at the end does not matter.
        Assert.Contains(lines, l => l.Contains("Init Module: #TimedModule# Time:0.0666", StringComparison.Ordinal));
        Assert.True(AppEngine.IsDebugBuild);
    }

    [Fact]
    public void Release_build_logs_only_the_graphics_lines()
    {
        using var t = new TestHost(dev: false);
        using var log = t.CaptureLog();
        var engine = AppEngine.New(new SceneObject("Game"), null, [new TimedModule("A", 1, [])]);
        t.RunUntil(() => engine.IsInited, 10);
        Assert.False(log.Any("Application.Platform"));
        Assert.Equal(1, log.Count("]Application.GraphicsDeviceName = "));
        Assert.False(log.Any("Init Module:"));
    }

    [Fact]
    public void Start_up_creates_the_resource_module_and_the_kept_alive_game_root()
    {
        using var t = new TestHost();
        new SceneObject("StartUp").AddComponent<StartUp>();
        t.Step();
        Assert.NotNull(SceneObject.Find("_ResourceModule_"));
        var game = SceneObject.Find("Game");
        Assert.NotNull(game);
        Assert.Same(SceneManager.KeepAliveScene, game!.Scene);
        // The null-conditional with == true counts a missing instance as not ready yet, so polling
        // simply goes on.
        Assert.True(t.RunUntil(() => AppEngine.EngineInstance?.IsInited == true, 10));
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Application.SleepTimeoutSeconds);
    }
}
