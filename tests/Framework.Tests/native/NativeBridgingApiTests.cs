/*
 * Checks the two directions between scripts and the native host. Outgoing calls go through
 * NativeBridgingApi, which initialises the host when it is built and passes text to a native
 * function, or to a static method named by class. Incoming results reach ComSdkObservers as
 * messages addressed by scene object name; it passes them to callback lists held by event name or
 * to one-shot receivers on the api. ScriptedAndroid plays the Android side and records calls,
 * while a plain TestHost uses the desktop bridge.
 */
using Engine;
using Orvex;

namespace Framework.Tests.Native;

[Collection("Host")]
public sealed class NativeBridgingApiTests
{
    [Fact]
    public void Construction_initialises_the_host_once_with_the_running_activity()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        // The scripted side must exist before Instance is first used, because building the api
        // already calls init on the host.
        var android = new ScriptedAndroid();
        var api = NativeBridgingApi.Instance;
        Assert.Same(api, NativeBridgingApi.Instance);
        Assert.Equal("MsgResponse", api.ResponseObj);
        Assert.Empty(api.CallBackDicts);
        Assert.True(api._isInitSDK);
        Assert.Same(android.Activity, api._currentActivity);
        Assert.Equal(["mirel.host.NativeBridge.init(activity)"], android.CallsOf("init"));

        using var log = t.CaptureLog();
        Assert.Equal("answer:{\"fn\":\"login\"}", api.CallNativeFunction("{\"fn\":\"login\"}"));
        Assert.True(log.Any("=======================CallNativeFunction: {\"fn\":\"login\"}"));
        // A null answer from the host comes back as null, not as an empty text or an error.
        android.NativeAnswer = _ => null;
        Assert.Null(api._CallNativeFunction("{}"));
        // Two native calls later there is still one init, because _isInitSDK is set.
        Assert.Single(android.CallsOf("init"));
    }

    [Fact]
    public void Init_runs_again_after_scripts_clear_the_flag()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        var api = NativeBridgingApi.Instance;
        // Scripts can write this flag; the next native call sees it false and runs init again
        // before calling.
        api._isInitSDK = false;
        api._CallNativeFunction("{}");
        Assert.Equal(2, android.CallsOf("init").Count());
    }

    [Fact]
    public void Calls_by_class_name_pass_the_text_only_when_there_is_one_and_host_errors_reach_the_caller()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        // The answer shows whether an argument arrived: "v1" without one, "v1+{}" with the text
        // "{}".
        android.Bridge.Class("sdk.Share").Static("version", a => a.Length == 0 ? "v1" : "v1+" + a[0]);
        android.Bridge.Class("sdk.Broken").Static("run", _ => throw new HostBridgeException("java.lang.IllegalStateException: boom"));
        var api = NativeBridgingApi.Instance;

        Assert.Equal("v1", api.CallNativeFunctionByClassName("sdk.Share", "version", ""));
        // Null and empty text both lead to a call with no argument at all, which matters because
        // the host picks a method by its arguments.
        Assert.Equal("v1", api.CallNativeFunctionByClassName("sdk.Share", "version", null));
        Assert.Equal("v1+{}", api.CallNativeFunctionByClassName("sdk.Share", "version", "{}"));
        Assert.Equal(["sdk.Share.version()", "sdk.Share.version()", "sdk.Share.version(\"{}\")"], android.CallsOf("version"));

        // A missing class, a missing method and an exception inside the method reach the caller as
        // the same type, so the message alone tells them apart.
        Assert.Contains("ClassNotFoundException", Assert.Throws<HostBridgeException>(() => api.CallNativeFunctionByClassName("sdk.Missing", "run", "")).Message, StringComparison.Ordinal);
        Assert.Contains("NoSuchMethodError", Assert.Throws<HostBridgeException>(() => api.CallNativeFunctionByClassName("sdk.Share", "nope", "")).Message, StringComparison.Ordinal);
        Assert.Contains("boom", Assert.Throws<HostBridgeException>(() => api.CallNativeFunctionByClassName("sdk.Broken", "run", "")).Message, StringComparison.Ordinal);
        // An answer that is not text raises an error rather than being converted to "42".
        android.NativeAnswer = _ => 42;
        Assert.Throws<HostBridgeException>(() => api._CallNativeFunction("{}"));
    }

    [Fact]
    public void On_the_desktop_the_host_accepts_init_and_answers_no_sdk_call()
    {
        using var t = new TestHost();
        var api = NativeBridgingApi.Instance;
        Assert.True(api._isInitSDK);
        Assert.True(((DesktopHostBridge)HostBridge.Current).IsInitialized);
        Assert.NotNull(api._currentActivity);
        // The general call gives null on the desktop, while the call by class name below throws,
        // so scripts have to handle both.
        Assert.Null(api.CallNativeFunction("{\"fn\":\"login\"}"));
        Assert.Throws<HostBridgeException>(() => api.CallNativeFunctionByClassName("com.vendor.Sdk", "login", ""));
    }

    /// <summary>
    /// The separator is "._.", and the text after its first occurrence stays whole: "pay._.a._.b"
    /// gives event "pay" with result "a._.b". An empty result is still delivered, and an empty
    /// event name is a usable key.
    /// </summary>
    [Theory]
    [InlineData("login._.{\"code\":1}", "login", "{\"code\":1}")]
    [InlineData("pay._.a._.b", "pay", "a._.b")]
    [InlineData("pay._.", "pay", "")]
    [InlineData("._.x", "", "x")]
    public void An_event_message_splits_at_the_first_separator(string message, string eventName, string result)
    {
        using var t = new TestHost();
        var got = new List<string>();
        NativeBridgingApi.Instance.AddCallBack(eventName, got.Add);
        new SceneObject("sdk").AddComponent<ComSdkObservers>().Receive(message);
        Assert.Equal([result], got);
    }

    [Fact]
    public void Event_callbacks_run_in_order_every_time_including_ones_added_meanwhile_until_cleared()
    {
        using var t = new TestHost();
        var api = NativeBridgingApi.Instance;
        var obs = new SceneObject("sdk").AddComponent<ComSdkObservers>();
        var got = new List<string>();
        Action<string> second = r => got.Add("second:" + r);
        api.AddCallBack("share", r => got.Add("first:" + r));
        api.AddCallBack("share", second);
        // The same delegate is added twice and runs twice per event: the list does not filter
        // duplicates.
        api.AddCallBack("share", second);
        using var log = t.CaptureLog();
        obs.Receive("share._.1");
        obs.Receive("share._.2");
        Assert.Equal(["first:1", "second:1", "second:1", "first:2", "second:2", "second:2"], got);
        Assert.True(log.Any("ComSdkObservers Receive=share._.1"));
        Assert.True(log.Any("ComSdkObservers eventName=share   result=1"));

        got.Clear();
        // A callback that adds another to its own event while running: the new one is reached in
        // the same pass, so the list must tolerate growth during the loop.
        api.AddCallBack("late", r =>
        {
            got.Add("a:" + r);
            // The count is 1 on the first run, so one callback is added; the limit keeps later
            // runs from adding without end.
            if (got.Count < 3) api.AddCallBack("late", x => got.Add("added:" + x));
        });
        obs.Receive("late._.x");
        Assert.Equal(["a:x", "added:x"], got);
        Assert.Equal(2, log.Count("ComSdkObservers AddCallBack eventName=late"));

        got.Clear();
        api.ClearCallBackList("late");
        // Clearing the event from inside its first callback ends the pass, so the second callback
        // does not run.
        api.AddCallBack("stop", r =>
        {
            got.Add("stopper");
            api.ClearCallBackList("stop");
        });
        api.AddCallBack("stop", r => got.Add("never"));
        obs.Receive("stop._.x");
        // "late" was cleared above, so this event adds nothing to the list.
        obs.Receive("late._.x");
        Assert.Equal(["stopper"], got);
        Assert.False(api.CallBackDicts.ContainsKey("stop"));

        // Clearing a name without callbacks is allowed and does nothing.
        api.ClearCallBackList("never-registered");
        // Without a separator the raw message is logged but not split into an event; an unknown
        // event is split and logged, then finds no callback.
        obs.Receive("no separator here");
        obs.Receive("unknown._.x");
        Assert.True(log.Any("ComSdkObservers Receive=no separator here"));
        Assert.False(log.Any("eventName=no separator"));
        Assert.True(log.Any("ComSdkObservers eventName=unknown   result=x"));
    }

    /// <summary>
    /// Success and failure share one receiver, for authorisation as for sharing, so the receiver
    /// can't tell from the call which one happened. The rows with a null log line leave the logging
    /// unchecked.
    /// </summary>
    [Theory]
    [InlineData("AuthorizeSuccess", "AuthorizeSuccess ======================= ")]
    [InlineData("AuthorizeFail", "AuthorizeFail ======================= ")]
    [InlineData("ShareSuccess", "ShareSuccess ======================= ")]
    [InlineData("ShareFailed", "ShareFailed ======================= ")]
    [InlineData("CertificationInfoResult", null)]
    [InlineData("CertificationIntentResult", null)]
    public void A_result_reaches_its_one_shot_receiver_once_after_its_log_line(string method, string? logLine)
    {
        using var t = new TestHost();
        var api = NativeBridgingApi.Instance;
        var obs = new SceneObject("sdk").AddComponent<ComSdkObservers>();
        var got = new List<string>();
        void Set(Action<string>? d)
        {
            if (method.StartsWith("Authorize", StringComparison.Ordinal)) api.DelegateAuth = d;
            else if (method.StartsWith("Share", StringComparison.Ordinal)) api.DelegateShare = d;
            else if (method == "CertificationInfoResult") api.DelegateCertificationInfo = d;
            else api.DelegateCertificationIntent = d;
        }

        // A receiver that sets itself anew during the call is cleared as well.
        Set(r =>
        {
            got.Add(r);
            // Set again during the call, this receiver would catch the "late" message if the api
            // cleared the field before the call instead of after it.
            Set(r2 => got.Add("again:" + r2));
        });
        using var log = t.CaptureLog();
        Assert.True(obs.SceneObject.SendMessage(method, "{\"ok\":1}"));
        Assert.True(obs.SceneObject.SendMessage(method, "late"));
        Assert.Equal(["{\"ok\":1}"], got);
        // The count is 2 because the line is logged for the second message too, when no receiver
        // is left.
        if (logLine is not null) Assert.Equal(2, log.Count(logLine));
        Assert.Null(api.DelegateAuth);
        Assert.Null(api.DelegateShare);
        Assert.Null(api.DelegateCertificationInfo);
        Assert.Null(api.DelegateCertificationIntent);
    }

    [Fact]
    public void A_raising_receiver_is_cleared_too()
    {
        using var t = new TestHost();
        var api = NativeBridgingApi.Instance;
        var obs = new SceneObject("sdk").AddComponent<ComSdkObservers>();
        api.DelegateShare = _ => throw new InvalidOperationException("script error");
        // The exception passes on to the caller, yet the receiver is cleared, so a failing script
        // is not called again with the next result.
        Assert.Throws<InvalidOperationException>(() => obs.ShareSuccess("x"));
        Assert.Null(api.DelegateShare);
    }

    [Fact]
    public void Host_answers_arrive_as_messages_at_the_end_of_a_frame_after_the_observer_cleared_old_receivers()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        var api = NativeBridgingApi.Instance;
        var stale = new List<string>();
        // Set before the observer's first frame, this receiver is dropped by that frame's step.
        api.DelegateAuth = stale.Add;
        // The object must bear the name in ResponseObj, since the host addresses its messages by
        // object name.
        var obs = new SceneObject(api.ResponseObj).AddComponent<ComSdkObservers>();
        t.Step();
        Assert.Null(api.DelegateAuth);

        var auth = new List<string>();
        var events = new List<string>();
        // Receivers have to be set after the observer's first frame, or they would be cleared with
        // the old ones.
        api.DelegateAuth = auth.Add;
        api.AddCallBack("realname", events.Add);
        ScriptedHostBridge.Send(api.ResponseObj, "AuthorizeSuccess", "code=7");
        ScriptedHostBridge.Send(api.ResponseObj, "Receive", "realname._.{\"age\":20}");
        // Sending only queues the message; it is delivered during the next step, so native answers
        // do not interrupt a running frame.
        Assert.Empty(auth);
        t.Step();
        Assert.Equal(["code=7"], auth);
        Assert.Equal(["{\"age\":20}"], events);
        Assert.Empty(stale);

        using var log = t.CaptureLog();
        // A message to an unknown object is dropped with a log line and raises nothing.
        ScriptedHostBridge.Send("NoSuchObject", "Receive", "x._.y");
        t.Step();
        Assert.True(log.Any("Host message Receive for a missing object NoSuchObject dropped"));
        Assert.NotNull(obs);
    }

    [Fact]
    public void Scripts_register_lua_functions_as_callbacks_and_receivers()
    {
        using var t = new TestHost();
        var env = Tambric.LuaModule.Instance.getEvn();
        var obs = new SceneObject("sdk").AddComponent<ComSdkObservers>();
        // Lua functions are passed where the api expects delegates, both as a method argument and
        // as an assigned field. Their results collect in the global table got, which the last line
        // reads back.
        env.DoString("""
            got = {}
            local api = NativeBridgingApi.Instance
            api:AddCallBack("pay", function(r) got[#got + 1] = "pay:" .. r end)
            api.DelegateAuth = function(r) got[#got + 1] = "auth:" .. r end
            """);
        obs.Receive("pay._.ok");
        obs.AuthorizeFail("denied");
        // The receiver was cleared after "denied", so this adds nothing and got[3] is nil, which
        // arrives in C# as null.
        obs.AuthorizeFail("again");
        Assert.Equal(new object?[] { "pay:ok", "auth:denied", null }, env.DoString("return got[1], got[2], got[3]"));
    }
}
