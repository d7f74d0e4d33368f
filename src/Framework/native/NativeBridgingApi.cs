using Frame.Game.Utility;
using Orvex;

/// <summary>
/// The scripts' way to the host application's SDKs: a JSON text goes to the host's bridge class, its text comes
/// back; answers that arrive later reach <see cref="ComSdkObservers"/>, which hands them to the one-shot
/// receivers and the event callbacks kept here.
/// </summary>
public sealed class NativeBridgingApi : Singleton<NativeBridgingApi>
{
    /// <summary>The response-object name, for the scripts.</summary>
    public string ResponseObj;

    /// <summary>Event callbacks by event name, in registration order.</summary>
    public Dictionary<string, List<Action<string>>> CallBackDicts;

    /// <summary>The running activity of the host.</summary>
    public IHostObject? _currentActivity;

    /// <summary>Whether the host side has been initialised.</summary>
    public bool _isInitSDK;

    private IHostClass? _playerClass;
    private IHostClass? _androidCall;

    public NativeBridgingApi()
    {
        ResponseObj = "MsgResponse";
        CallBackDicts = new Dictionary<string, List<Action<string>>>(StringComparer.Ordinal);
        Init();
    }

    /// <summary>One-shot receiver of the authorisation result.</summary>
    public Action<string>? DelegateAuth { get; set; }

    /// <summary>One-shot receiver of the share result.</summary>
    public Action<string>? DelegateShare { get; set; }

    /// <summary>One-shot receiver of the certification-info result.</summary>
    public Action<string>? DelegateCertificationInfo { get; set; }

    /// <summary>One-shot receiver of the certification-intent result.</summary>
    public Action<string>? DelegateCertificationIntent { get; set; }

    /// <summary>Initialises the host side once: reads the running activity and calls the bridge class's "init" with it.</summary>
    public void Init()
    {
        if (_isInitSDK) return;
        var host = HostBridge.Current;
        _playerClass = host.OpenClass(HostBridge.PlayerClassName);
        _currentActivity = HostBridge.As<IHostObject>(_playerClass.GetStatic(HostBridge.CurrentActivityField), HostBridge.PlayerClassName + "." + HostBridge.CurrentActivityField);
        _androidCall = host.OpenClass(HostBridge.ClassNameSetting("HostBridgeClass"));
        _androidCall.CallStatic("init", _currentActivity);
        _isInitSDK = true;
    }

    public string? CallNativeFunction(string jsonString)
    {
        Log.Info("=======================CallNativeFunction: " + jsonString);
        return _CallNativeFunction(jsonString);
    }

    public string? _CallNativeFunction(string jsonString)
    {
        Init();
        return HostBridge.As<string>(_androidCall!.CallStatic("_CallNativeFunction", jsonString), "_CallNativeFunction");
    }

    /// <summary>Calls a static method of any host class: without arguments when the JSON text is empty, else with it.</summary>
    public string? CallNativeFunctionByClassName(string className, string funName, string? jsonString)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(funName);
        var cls = HostBridge.Current.OpenClass(className);
        var result = string.IsNullOrEmpty(jsonString) ? cls.CallStatic(funName) : cls.CallStatic(funName, jsonString);
        return HostBridge.As<string>(result, className + "." + funName);
    }

    public void AddCallBack(string eventName, Action<string> cb)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(cb);
        Log.Info("ComSdkObservers AddCallBack eventName=" + eventName);
        if (!CallBackDicts.TryGetValue(eventName, out var list)) CallBackDicts[eventName] = list = [];
        list.Add(cb);
    }

    public void ClearCallBackList(string eventName)
    {
        if (eventName is null || !CallBackDicts.TryGetValue(eventName, out var list)) return;
        list.Clear();
        CallBackDicts.Remove(eventName);
    }
}
