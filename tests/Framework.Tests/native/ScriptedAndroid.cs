/*
 * Prepares the player class, its activity and the bridge class on one scripted bridge and installs
 * it, so that tests only add the members they need.
 */
using Orvex;

namespace Framework.Tests.Native;

/// <summary>A scripted host laid out as the Android side: player class with its activity, and the bridge class.</summary>
internal sealed class ScriptedAndroid
{
    public ScriptedAndroid()
    {
        Activity = Bridge.Object("activity");
        Player = Bridge.Class(HostBridge.PlayerClassName).Field(HostBridge.CurrentActivityField, Activity);
        // The lambda reads NativeAnswer at call time, so a test may replace it after construction.
        BridgeClass = Bridge.Class(HostBridge.ClassNameSetting("HostBridgeClass"))
            .Static("init", _ => null)
            .Static("_CallNativeFunction", a => NativeAnswer(a));
        // Replaces the current bridge; construct this after the test host.
        HostBridge.Current = Bridge;
    }

    public ScriptedHostBridge Bridge { get; } = new();

    public ScriptedHostObject Activity { get; }

    public ScriptedHostClass Player { get; }

    public ScriptedHostClass BridgeClass { get; }

    public Func<object?[], object?> NativeAnswer { get; set; } = a => "answer:" + a[0];

    public IEnumerable<string> CallsOf(string member) => Bridge.Calls.Where(c => c.Member == member).Select(c => c.ToString());
}
