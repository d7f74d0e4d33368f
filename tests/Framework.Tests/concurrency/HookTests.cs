/*
 * Exercises the string-keyed callbacks of KHook, the delegate-only list KDelegateList and the
 * KeepAlive component. The hook and keep-alive tests hold a TestHost for their whole length; the
 * list test needs none. Hook callbacks write to one list, so their order can be checked as well as
 * the value DoHook returns.
 */
using Engine;
using Orvex;

namespace Framework.Tests.Concurrency;

[Collection("Host")]
public sealed class HookTests
{
    [Fact]
    public void Hooks_call_every_callback_and_return_the_last_result()
    {
        using var t = new TestHost();
        Assert.False(KHook.DoHook("never"));
        var calls = new List<string>();
        KHook.HookDelegate first = a => { calls.Add("1:" + a[0]); return true; };
        KHook.HookDelegate second = a => { calls.Add("2:" + a[0]); return false; };
        KHook.AddHook("h", first);
        KHook.AddHook("h", second);
        Assert.False(KHook.DoHook("h", "x"));
        Assert.Equal(["1:x", "2:x"], calls);

        // The order is now first, second, first. Had the earliest entry been removed, the calls
        // would be "2:y", "1:y" and DoHook would return true.
        KHook.AddHook("h", first);
        KHook.RemoveHook("h", first); // the last occurrence goes
        calls.Clear();
        Assert.False(KHook.DoHook("h", "y"));
        Assert.Equal(["1:y", "2:y"], calls);

        // Removing from a name without hooks must not throw.
        KHook.RemoveHook("nothing", first);
        KHook.RemoveHook("h", second);
        KHook.RemoveHook("h", first);
        Assert.False(KHook.DoHook("h", "z"));
    }

    [Fact]
    public void Delegate_list_skips_empty_entries_and_refuses_non_delegates()
    {
        var list = new KDelegateList<Action> { () => { }, null, () => { } };
        int called = 0;
        list.EachNotNull(_ => called++);
        Assert.Equal(2, called);

        // An entry added while walking is still reached: the length is read at every step.
        var growing = new KDelegateList<Action> { () => { } };
        int seen = 0;
        // Only the first call adds an entry; adding on each call would keep the walk going
        // forever.
        growing.EachNotNull(_ =>
        {
            if (++seen == 1) growing.Add(() => { });
        });
        Assert.Equal(2, seen);

        var e = Assert.Throws<ArgumentException>(() => new KDelegateList<string>());
        Assert.Equal("String is not a delegate type", e.Message);
    }

    [Fact]
    public void Keep_alive_keeps_the_first_object_of_an_id_and_destroys_newcomers()
    {
        using var t = new TestHost();
        var first = new SceneObject("First");
        first.AddComponent<KeepAlive>();
        var second = new SceneObject("Second");
        var dup = second.AddComponent<KeepAlive>();
        // Instance already points to the newcomer here; its object is destroyed only during the
        // step.
        Assert.Same(dup, KeepAlive.Instance);
        t.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, KeepAlive.dict["1"]);
        Assert.Same(SceneManager.KeepAliveScene, first.Scene);

        // The Single load leaves the object alone because it now lives in KeepAliveScene.
        SceneManager.LoadEmptyScene("Next", LoadSceneMode.Single);
        Assert.False(first.IsDestroyed);
        EngineObject.DestroyImmediate(first);
        Assert.False(KeepAlive.dict.ContainsKey("1"));
    }
}
