using Engine;
using Orvex;

/// <summary>
/// Receives the host's answers as engine messages (one text each) and hands them on: the six result methods to
/// the one-shot receivers of <see cref="NativeBridgingApi"/>, "Receive" ("event._.result") to its event callbacks.
/// Must sit on the scene object that the host sends its messages to.
/// </summary>
public sealed class ComSdkObservers : Behaviour
{
    /// <summary>Separator of the event name and the result in a "Receive" message.</summary>
    public const string Separator = "._.";

    private enum Kind
    {
        Auth,
        Share,
        CertificationInfo,
        CertificationIntent,
    }

    protected override void Awake()
    {
        RegisterMessage(nameof(AuthorizeSuccess), AuthorizeSuccess);
        RegisterMessage(nameof(AuthorizeFail), AuthorizeFail);
        RegisterMessage(nameof(ShareSuccess), ShareSuccess);
        RegisterMessage(nameof(ShareFailed), ShareFailed);
        RegisterMessage(nameof(CertificationInfoResult), CertificationInfoResult);
        RegisterMessage(nameof(CertificationIntentResult), CertificationIntentResult);
        RegisterMessage(nameof(Receive), Receive);
    }

    protected override System.Collections.IEnumerator? Start()
    {
        var api = NativeBridgingApi.Instance;
        api.DelegateAuth = null;
        api.DelegateShare = null;
        api.DelegateCertificationInfo = null;
        api.DelegateCertificationIntent = null;
        return null;
    }

    public void AuthorizeSuccess(string result)
    {
        Log.Info("AuthorizeSuccess ======================= " + result);
        Deliver(Kind.Auth, result);
    }

    public void AuthorizeFail(string result)
    {
        Log.Info("AuthorizeFail ======================= " + result);
        Deliver(Kind.Auth, result);
    }

    public void ShareSuccess(string result)
    {
        Log.Info("ShareSuccess ======================= " + result);
        Deliver(Kind.Share, result);
    }

    public void ShareFailed(string result)
    {
        Log.Info("ShareFailed ======================= " + result);
        Deliver(Kind.Share, result);
    }

    public void CertificationInfoResult(string result) => Deliver(Kind.CertificationInfo, result);

    public void CertificationIntentResult(string result) => Deliver(Kind.CertificationIntent, result);

    /// <summary>An event message: the callbacks of the event get the result, including callbacks added meanwhile.</summary>
    public void Receive(string message)
    {
        Log.Info("ComSdkObservers Receive=" + message);
        int at = message?.IndexOf(Separator, StringComparison.Ordinal) ?? -1;
        if (at < 0) return;
        var eventName = message![..at];
        var result = message[(at + Separator.Length)..];
        Log.Info("ComSdkObservers eventName=" + eventName + "   result=" + result);
        var dicts = NativeBridgingApi.Instance.CallBackDicts;
        for (int i = 0; dicts.TryGetValue(eventName, out var list) && i < list.Count; i++) list[i](result);
    }

    private static void Deliver(Kind kind, string result)
    {
        var api = NativeBridgingApi.Instance;
        var receiver = kind switch
        {
            Kind.Auth => api.DelegateAuth,
            Kind.Share => api.DelegateShare,
            Kind.CertificationInfo => api.DelegateCertificationInfo,
            _ => api.DelegateCertificationIntent,
        };
        if (receiver is null) return;
        try
        {
            receiver(result);
        }
        finally
        {
            // One-shot: cleared after the call, also when the callback set a receiver anew or raised.
            switch (kind)
            {
                case Kind.Auth: api.DelegateAuth = null; break;
                case Kind.Share: api.DelegateShare = null; break;
                case Kind.CertificationInfo: api.DelegateCertificationInfo = null; break;
                default: api.DelegateCertificationIntent = null; break;
            }
        }
    }
}
