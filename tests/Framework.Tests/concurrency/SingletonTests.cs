/*
 * Checks three kinds of singleton: one over a plain class, one that must hold up when several
 * threads ask at once, and one that is a component in a scene. Static counters show how often a
 * constructor ran. The scene tests rely on a new TestHost giving Manager a fresh start, since some
 * of them leave it destroyed or past quitting.
 */
using Engine;
using Frame.Game.Utility;

namespace Framework.Tests.Concurrency;

[Collection("Host")]
public sealed class SingletonTests
{
    public sealed class Service
    {
        /// <summary>
        /// Lives as long as the process, so the test compares it with a value read beforehand.
        /// </summary>
        public static int Made;

        public Service() => Made++;
    }

    public sealed class Single : Singleton<Service>;

    public sealed class Manager : SceneSingleton<Manager>;

    public sealed class Lazy
    {
        public static int Made;

        /// <summary>
        /// Constructors could run on several threads together; a plain increment might lose a count
        /// and hide a second instance.
        /// </summary>
        public Lazy() => Interlocked.Increment(ref Made);
    }

    [Fact]
    public void Plain_singleton_is_made_once()
    {
        using var t = new TestHost();
        int before = Service.Made;
        Assert.Same(Single.Instance, Single.GetInstance());
        Assert.Equal(before + 1, Service.Made);
    }

    [Fact]
    public void Lazy_singleton_is_made_once_across_threads()
    {
        var seen = new Lazy[8];
        // Each iteration writes its own slot, and Parallel.For returns only when all are filled.
        Parallel.For(0, 8, i => seen[i] = Orvex.Utils.Singleton<Lazy>.Instance);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, Lazy.Made);
    }

    [Fact]
    public void Scene_singleton_creates_its_kept_alive_object_or_uses_the_one_there()
    {
        using (var t = new TestHost())
        {
            var made = Manager.Instance!;
            Assert.Equal("(SceneSingleton) " + typeof(Manager).FullName, made.SceneObject.Name);
            Assert.Same(SceneManager.KeepAliveScene, made.SceneObject.Scene);
            Assert.Same(made, Manager.GetInstance());
        }

        using (var t = new TestHost())
        {
            using var log = t.CaptureLog();
            var existing = new SceneObject("Existing").AddComponent<Manager>();
            Assert.Same(existing, Manager.Instance);
            Assert.True(log.Any("[SceneSingleton] Using instance already created: Existing"));
        }
    }

    [Fact]
    public void Scene_singleton_reports_duplicates_and_is_gone_for_good_after_destruction()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        // Both components exist before Instance is first read, so the lookup meets two, returns
        // the first and logs the duplicate.
        var a = new SceneObject("A").AddComponent<Manager>();
        new SceneObject("B").AddComponent<Manager>();
        Assert.Same(a, Manager.Instance);
        Assert.True(log.Any("[SceneSingleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it."));

        EngineObject.DestroyImmediate(a);
        // B is still there and C is new, yet neither replaces the destroyed instance.
        new SceneObject("C").AddComponent<Manager>();
        Assert.Null(Manager.Instance);
        Assert.True(log.Any("[SceneSingleton] Instance '" + nameof(Manager) + "' already destroyed on application quit. Won't create again - returning null."));
    }

    [Fact]
    public void Scene_singleton_returns_none_after_quit()
    {
        using var t = new TestHost();
        // Read once before quitting, so the later null must come from the quit.
        Assert.NotNull(Manager.Instance);
        Application.RunQuit();
        Assert.Null(Manager.Instance);
    }
}
