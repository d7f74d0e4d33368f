/*
 * Checks that registering an equal handler again adds nothing, that handlers run in registration
 * order, and that one handler or a whole event can be removed.
 */
using Orvex;

namespace Framework.Tests.UI;

[Collection("Host")]
public sealed class EventManagerTests
{
    [Fact]
    public void Equal_handlers_register_once_run_in_order_and_remove_from_the_last()
    {
        using var t = new TestHost();
        var em = EventManager.GetInstance();
        var log = new List<string>();
        Action<string, object?[]> a = (e, v) => log.Add("a:" + e + ":" + v.Length);
        Action<string, object?[]> b = (e, v) => log.Add("b:" + v[0]);
        em.F_Register("E", a);
        em.F_Register("E", b);
        em.F_Register("E", a);
        em.F_Notity("E", 9);
        Assert.Equal(["a:E:1", "b:9"], log);

        em.F_Remove("E", a);
        em.F_Notity("E", 1);
        Assert.Equal("b:1", log[^1]);
        // Two entries come from the first notification and one from the second, after a is gone.
        Assert.Equal(3, log.Count);
        em.F_Notity("Other");
        em.F_RemoveAllEvent("E");
        em.F_Notity("E", 1);
        Assert.Equal(3, log.Count);
    }
}
