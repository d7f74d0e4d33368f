/*
 * Pins the order of KBehaviour's destruction callbacks and the single quit announcement, with all
 * callbacks writing to one log.
 */
using Engine;
using Orvex;

namespace Framework.Tests.UI;

[Collection("Host")]
public sealed class KBehaviourTests
{
    [Fact]
    public void Destruction_sets_the_flag_then_raises_own_and_static_events_and_quit_is_announced_once()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var a = new SceneObject("A").AddComponent<KBehaviour>();
        var b = new SceneObject("B").AddComponent<KBehaviour>();
        a.DestroyEvent = k => log.Add("own " + k.IsDestroyed);
        KBehaviour.StaticDestroyEvent = k => log.Add("static " + k.CachedSceneObject.Name);
        KBehaviour.ApplicationQuitEvent = () => log.Add("quit");

        a.DeleteSelf();
        Assert.Equal(["own True", "static A"], log);
        // The events are raised within DeleteSelf, while the scene object itself is still not
        // destroyed.
        Assert.False(a.SceneObject.IsDestroyed);

        b.Delete(0.5f);
        // The delay must outlast these 5 steps and end within the next 20.
        t.Step(5);
        Assert.False(b.SceneObject.IsDestroyed);
        t.Step(20);
        Assert.True(b.SceneObject.IsDestroyed);

        new SceneObject("C").AddComponent<KBehaviour>();
        new SceneObject("D").AddComponent<KBehaviour>();
        Application.Quit();
        t.Step();
        Assert.True(KBehaviour.IsApplicationQuited);
        // C and D are both present at quit, yet exactly one entry may appear.
        Assert.Single(log, "quit");
    }
}
