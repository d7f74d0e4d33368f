/*
 * Checks the package reads, the permission and identity reads and the device identifier against
 * hosts whose answers the tests control. Most tests start a TestHost for a platform, put a
 * scripted bridge in HostBridge.Current, script the members the plugin will ask for, then call
 * OrvexAndroidPlugin and compare results, recorded calls or captured log lines. The bridge is
 * shared static state, so it is installed after the host has been created. ScriptedStream supplies
 * the asset streams for the byte reads, and the last two tests go through MacAddress instead of
 * the plugin.
 */
using System.Text;
using Engine;
using Frame.Game.Utility;
using Orvex;

namespace Framework.Tests.Native;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters here because
/// HostBridge.Current is static and a second test would replace the bridge in mid-run.
/// </summary>
[Collection("Host")]
public sealed class OrvexAndroidPluginTests
{
    /// <summary>
    /// Compared with the whole exception message, so the plugin's text and this one must change
    /// together, odd wording included.
    /// </summary>
    private const string NotSupport = "[OrvexAndroidPlugin]Error on Android Plugin. Check if Orvex.Android.jar file exist in your Plugins/Android/libs? Orvex DLL mode also not support.";

    [Fact]
    public void Package_reads_go_to_the_support_class_which_is_opened_once()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        // The existence answer is true for exactly one path, so both outcomes below come from the
        // script and not from a default.
        android.Bridge.Class(HostBridge.ClassNameSetting("AndroidHelperClass"))
            .Static("isAssetExists", a => (string)a[0]! == "Bundles/Android/ui.bytes")
            .Static("getAssetString", a => "text of " + a[0]);
        Assert.True(OrvexAndroidPlugin.IsAssetExists("Bundles/Android/ui.bytes"));
        Assert.False(OrvexAndroidPlugin.IsAssetExists("nope"));
        Assert.Equal("text of ResConfig.json", OrvexAndroidPlugin.GetAssetString("ResConfig.json"));
        // Three reads have been made, yet the activity was fetched once: the opened support class
        // is kept between calls.
        Assert.Single(android.CallsOf(HostBridge.CurrentActivityField));

        // The start-up plugs the package reads into the resource module, which asks them on Android.
        new SceneObject("StartUp").AddComponent<StartUp>();
        // The frame gives StartUp its chance to run; without it the resource module would be asked
        // before the package reads are plugged in.
        t.Step();
        Assert.True(KResourceModule.IsStreamingAssetsExists("Bundles/Android/ui.bytes"));
        Assert.False(KResourceModule.IsStreamingAssetsExists("Bundles/Android/other.bytes"));
        // IsType demands the exact type, so a registry that answered with a derived or fallback
        // component would fail here.
        Assert.IsType<ComSdkObservers>(ComponentRegistry.Create("ComSdkObservers"));
        Assert.IsType<CaptureScreen>(ComponentRegistry.Create("CaptureScreen"));
        Assert.IsType<Camera>(ComponentRegistry.Create("Camera"));
    }

    [Fact]
    public void Without_the_support_class_or_the_activity_package_reads_fail_with_the_plugin_error()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        // A bare bridge is used because ScriptedAndroid would already supply the activity. The
        // missing pieces are then added one at a time.
        var bridge = new ScriptedHostBridge();
        HostBridge.Current = bridge;
        Assert.Equal(NotSupport, Assert.Throws<NotSupportedException>(() => OrvexAndroidPlugin.IsAssetExists("a")).Message);
        // The support class now exists but the activity does not, and the error must stay the
        // same.
        bridge.Class(HostBridge.ClassNameSetting("AndroidHelperClass")).Static("getAssetString", _ => "x");
        Assert.Equal(NotSupport, Assert.Throws<NotSupportedException>(() => OrvexAndroidPlugin.GetAssetString("a")).Message);
        // The call that just failed succeeds once the activity is there, so a failed opening must
        // not be remembered.
        bridge.Class(HostBridge.PlayerClassName).Field(HostBridge.CurrentActivityField, bridge.Object("activity"));
        Assert.Equal("x", OrvexAndroidPlugin.GetAssetString("a"));
    }

    /// <summary>
    /// The pieces are the sizes of successive reads: ten bytes at once, as 3 + 3 + 4, as 1 + 9, and
    /// an empty asset whose first read already reports the end.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10 })]
    [InlineData(10, new[] { 3, 3, 4 })]
    [InlineData(10, new[] { 1, 9 })]
    [InlineData(0, new int[0])]
    public void Asset_bytes_arrive_whole_however_the_stream_splits_them(int size, int[] pieces)
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        // Values run from 1 to size, so a buffer place that was never filled shows up as a 0, and
        // a piece copied to the wrong offset breaks the sequence.
        var data = Enumerable.Range(1, size).Select(i => (byte)i).ToArray();
        var stream = ScriptedStream(android.Bridge, data, pieces);
        // Any name but big.bytes fails the way a missing asset does in Java, which the last
        // assertion uses to see that the host's error reaches the caller.
        var assets = android.Bridge.Object("assets").Method("open", a => (string)a[0]! == "big.bytes" ? stream : throw new HostBridgeException("java.io.FileNotFoundException: " + a[0]));
        android.Activity.Method("getAssets", _ => assets);

        Assert.Equal(data, OrvexAndroidPlugin.GetAssetBytes("big.bytes"));
        // Counted before the missing asset is tried, so the single close belongs to the successful
        // read.
        Assert.Single(android.CallsOf("close"));
        Assert.Contains("FileNotFoundException", Assert.Throws<HostBridgeException>(() => OrvexAndroidPlugin.GetAssetBytes("missing")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stream_that_ends_early_gives_the_bytes_it_had_and_warns()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        // The stream claims 8 available bytes but holds 3. After its only piece the next read
        // returns -1, so the result must be cut to 3 bytes and not padded with zeros to 8.
        var stream = ScriptedStream(android.Bridge, [1, 2, 3], [3], available: 8);
        var assets = android.Bridge.Object("assets").Method("open", _ => stream);
        android.Activity.Method("getAssets", _ => assets);
        using var log = t.CaptureLog();
        Assert.Equal(new byte[] { 1, 2, 3 }, OrvexAndroidPlugin.GetAssetBytes("short.bytes"));
        Assert.True(log.Any("the stream ended after 3 of 8 bytes"));
    }

    [Fact]
    public void The_desktop_host_reads_the_package_from_the_streaming_assets_and_never_outside()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "Bundles/page.txt", "héllo");
        TestHost.WriteFile(t.Root, "secret.txt", "no");
        Assert.True(OrvexAndroidPlugin.IsAssetExists("Bundles/page.txt"));
        // The é takes two bytes in UTF-8, so a text read with another encoding would not match.
        Assert.Equal("héllo", OrvexAndroidPlugin.GetAssetString("Bundles/page.txt"));
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), OrvexAndroidPlugin.GetAssetBytes("Bundles/page.txt"));
        // A climbing path, an absolute path, an empty name and a missing file are treated alike:
        // the check says no and both reads throw. The absolute path names a file that was written
        // above, so its refusal is not due to absence.
        foreach (var outside in new[] { "../../secret.txt", Path.Combine(t.Root, "secret.txt"), "", "missing.txt" })
        {
            Assert.False(OrvexAndroidPlugin.IsAssetExists(outside));
            Assert.Throws<HostBridgeException>(() => OrvexAndroidPlugin.GetAssetBytes(outside));
            Assert.Throws<HostBridgeException>(() => OrvexAndroidPlugin.GetAssetString(outside));
        }
    }

    [Fact]
    public void Off_android_there_is_no_phone_state_and_no_identity_and_the_host_is_not_asked()
    {
        using var t = new TestHost();
        var bridge = new ScriptedHostBridge();
        // Nothing is scripted on this bridge and it records its calls, so the empty list further
        // down shows that the answers came from the plugin alone.
        HostBridge.Current = bridge;
        using var log = t.CaptureLog();
        Assert.False(OrvexAndroidPlugin.IsPhoneState());
        Assert.Equal("", OrvexAndroidPlugin.GetDeviceIMEI());
        Assert.Equal("", OrvexAndroidPlugin.GetDeviceMEID());
        Assert.Empty(bridge.Calls);
        Assert.False(log.Any("imei") || log.Any("meid"));
    }

    /// <summary>
    /// Only 0 counts as granted; both negative answers must be reported as refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(-2, false)]
    public void The_phone_state_permission_is_asked_with_the_bridge_activity(int answer, bool granted)
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        // The argument checks sit inside the scripted call because the plugin makes it itself: the
        // context has to be the very activity object of the player class.
        android.Bridge.Class("android.support.v4.content.PermissionChecker").Static("checkSelfPermission", a =>
        {
            Assert.Same(android.Activity, a[0]);
            Assert.Equal("android.permission.READ_PHONE_STATE", a[1]);
            return answer;
        });
        Assert.Equal(granted, OrvexAndroidPlugin.IsPhoneState());
    }

    [Fact]
    public void Identity_reads_log_the_value_or_the_error_and_a_denied_permission_says_nothing()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        // The lambda below captures this variable, so assigning to it later changes the permission
        // without scripting the class again.
        int permission = 0;
        android.Bridge.Class("android.support.v4.content.PermissionChecker").Static("checkSelfPermission", _ => permission);
        // The answers depend on the shape of the call: getImei must be given slot 0 and getMeid no
        // argument. Any other slot or an extra argument yields a text that the assertions reject.
        var phone = android.Bridge.Object("phone")
            .Method("getImei", a => (int)a[0]! == 0 ? "861234567890123" : "other slot")
            .Method("getMeid", a => a.Length == 0 ? throw new HostBridgeException("java.lang.SecurityException: no meid") : "wrong");
        android.Activity.Method("getSystemService", a => (string)a[0]! == "phone" ? phone : null);
        using var log = t.CaptureLog();

        Assert.Equal("861234567890123", OrvexAndroidPlugin.GetDeviceIMEI());
        Assert.True(log.Any("imei====861234567890123"));
        Assert.Equal("", OrvexAndroidPlugin.GetDeviceMEID());
        Assert.True(log.Any("meid没有===java.lang.SecurityException: no meid"));

        // No telephony service: the call on it fails and is logged.
        android.Activity.Method("getSystemService", _ => null);
        Assert.Equal("", OrvexAndroidPlugin.GetDeviceIMEI());
        Assert.True(log.Any("imei没有==="));

        permission = -1;
        // Silence is measured as an unchanged line count, since the log already holds imei and
        // meid lines from the steps above.
        int before = log.Lines.Count;
        Assert.Equal("", OrvexAndroidPlugin.GetDeviceIMEI());
        Assert.Equal("", OrvexAndroidPlugin.GetDeviceMEID());
        Assert.Equal(before, log.Lines.Count);
    }

    /// <summary>
    /// 36 characters are cut to the first 32, exactly 32 are kept whole, and 8 are too few and give
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef0123", "0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    [InlineData("short-id", "")]
    public void The_device_identifier_is_the_first_32_characters_or_empty(string id, string expected)
    {
        // The identifier is part of the application configuration, so this test builds the host
        // itself with the value under test.
        using var host = new HeadlessHost(new HeadlessHostOptions { Application = new ApplicationConfig { DeviceUniqueIdentifier = id } });
        using var log = new TestHost.LogCapture();
        Assert.Equal(expected, MacAddress.GetMacAddress());
        // The error line must appear exactly when the result is empty, so a usable identifier may
        // not log it.
        Assert.Equal(expected.Length == 0, log.Any("GetMacAddress Faield:"));
    }

    [Fact]
    public void The_engine_identifier_gives_a_full_device_identifier()
    {
        using var t = new TestHost();
        Assert.Matches("^[0-9a-f]{32}$", MacAddress.GetMacAddress());
    }

    /// <summary>
    /// Builds a stream that hands out data in the given piece sizes. With 10 bytes and pieces 3, 3,
    /// 4 the position goes 3, 6, 10 and the fourth read returns -1. The pieces must not add up to
    /// more than the data, or Array.Copy throws. Unless overridden, available reports the bytes not
    /// yet read.
    /// </summary>
    private static ScriptedHostObject ScriptedStream(ScriptedHostBridge bridge, byte[] data, int[] pieces, int? available = null)
    {
        int position = 0, piece = 0;
        return bridge.Object("stream")
            .Method("available", _ => available ?? data.Length - position)
            .Method("read", a =>
            {
                // The caller's own array is filled in place, as in Java, and the return value only
                // tells how much of it is valid.
                var buffer = (byte[])a[0]!;
                if (piece >= pieces.Length || position >= data.Length) return -1;
                int n = Math.Min(pieces[piece++], buffer.Length);
                Array.Copy(data, position, buffer, 0, n);
                position += n;
                return n;
            })
            .Method("close", _ => null);
    }
}
