using Engine;

namespace Orvex;

/// <summary>
/// Reaches Android from the framework: files inside the application package's asset area, the phone-state
/// permission and the device's IMEI and MEID. Host calls go through <see cref="HostBridge.Current"/>; on the
/// desktop the package is the streaming assets folder and there is no telephony.
/// </summary>
public static class OrvexAndroidPlugin
{
    private const string NotSupportMessage =
        "[OrvexAndroidPlugin]Error on Android Plugin. Check if Orvex.Android.jar file exist in your Plugins/Android/libs? Orvex DLL mode also not support.";

    private const string PhoneStatePermission = "android.permission.READ_PHONE_STATE";
    private const string PermissionCheckerClass = "android.support.v4.content.PermissionChecker";

    private static IHostClass? _helper;
    private static IHostObject? _mainActivity;

    static OrvexAndroidPlugin() => ProcessState.RegisterReset(() =>
    {
        _helper = null;
        _mainActivity = null;
    });

    /// <summary>Plugs the package reads into the resource module (used there when the platform is Android).</summary>
    public static void Install()
    {
        KResourceModule.AndroidAssetExists = IsAssetExists;
        KResourceModule.AndroidAssetBytes = GetAssetBytes;
    }

    public static bool IsAssetExists(string path) => HostBridge.As<bool>(Helper().CallStatic("isAssetExists", path), "isAssetExists");

    public static string? GetAssetString(string path) => HostBridge.As<string>(Helper().CallStatic("getAssetString", path), "getAssetString");

    /// <summary>Reads a packaged file through the activity's asset manager, however many pieces the stream delivers.</summary>
    public static byte[] GetAssetBytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _mainActivity ??= ReadActivity();
        var assets = Required(_mainActivity.Call("getAssets"), "getAssets");
        var stream = Required(assets.Call("open", path), "open");
        try
        {
            int n = HostBridge.As<int>(stream.Call("available"), "available");
            var bytes = new byte[Math.Max(0, n)];
            int done = 0;
            while (done < bytes.Length)
            {
                // read([B)I fills from the start of the array it is given: later pieces go through a second array.
                var piece = done == 0 ? bytes : new byte[bytes.Length - done];
                int got = HostBridge.As<int>(stream.Call("read", piece), "read");
                if (got <= 0) break;
                got = Math.Min(got, piece.Length);
                if (!ReferenceEquals(piece, bytes)) Array.Copy(piece, 0, bytes, done, got);
                done += got;
            }

            if (done < bytes.Length)
            {
                Log.Warning("[OrvexAndroidPlugin]{0}: the stream ended after {1} of {2} bytes", path, done, bytes.Length);
                Array.Resize(ref bytes, done);
            }

            return bytes;
        }
        finally
        {
            stream.Call("close");
        }
    }

    /// <summary>True when the phone-state permission is granted; false off Android and on any error.</summary>
    public static bool IsPhoneState()
    {
        if (Application.Platform != RuntimePlatform.Android) return false;
        try
        {
            var activity = NativeBridgingApi.Instance._currentActivity;
            var checker = HostBridge.Current.OpenClass(PermissionCheckerClass);
            return HostBridge.As<int>(checker.CallStatic("checkSelfPermission", activity, PhoneStatePermission), "checkSelfPermission") == 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    public static string GetDeviceIMEI() => ReadTelephony("getImei", [0], "imei====", "imei没有===");

    public static string GetDeviceMEID() => ReadTelephony("getMeid", [], "meid=====", "meid没有===");

    private static string ReadTelephony(string method, object?[] args, string found, string missing)
    {
        if (!IsPhoneState()) return string.Empty;
        try
        {
            var service = Required(ReadActivity().Call("getSystemService", "phone"), "getSystemService(phone)");
            var value = HostBridge.As<string>(service.Call(method, args), method) ?? string.Empty;
            Log.Info(found + value);
            return value;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(missing + e.Message);
            return string.Empty;
        }
    }

    private static IHostClass Helper()
    {
        if (_helper is not null) return _helper;
        try
        {
            var helper = HostBridge.Current.OpenClass(HostBridge.ClassNameSetting("AndroidHelperClass"));
            _mainActivity = ReadActivity();
            _helper = helper;
            return helper;
        }
        catch (Exception e) when (e is HostBridgeException or InvalidOperationException)
        {
            throw ErrorNotSupport(e);
        }
    }

    private static IHostObject ReadActivity()
    {
        var player = HostBridge.Current.OpenClass(HostBridge.PlayerClassName);
        return Required(player.GetStatic(HostBridge.CurrentActivityField), HostBridge.CurrentActivityField);
    }

    private static IHostObject Required(object? value, string what) =>
        HostBridge.As<IHostObject>(value, what) ?? throw new HostBridgeException("NullPointerException: " + what + " answered null");

    private static NotSupportedException ErrorNotSupport(Exception? inner = null) => new(NotSupportMessage, inner);
}
