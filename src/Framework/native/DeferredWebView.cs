namespace Orvex;

/// <summary>
/// A web view whose native view is still being made: the calls made meanwhile are kept and, once a view is
/// attached (the native one, or the system-browser one when the native one could not be made), made on it in
/// the order they came; from then on every call goes straight to it.
/// </summary>
/// <param name="pump">Called at every update while the view is open, attached or not (runs the steps that make it).</param>
internal sealed class DeferredWebView(Action? pump = null) : IHostWebView
{
    private readonly List<Action<IHostWebView>> _pending = [];
    private IHostWebView? _view;

    /// <summary>The attached view; null while it is being made.</summary>
    public IHostWebView? View => _view;

    /// <summary>Whether the view has been closed (by the game or by its window closing).</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Calls waiting for the view.</summary>
    public int PendingCalls => _pending.Count;

    /// <summary>
    /// Gives the view its calls so far and every later one. A view attached after the game closed this one is
    /// closed at once, with no call made on it; a second view is refused.
    /// </summary>
    public void Attach(IHostWebView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_view is not null) throw new InvalidOperationException("The web view already has its view.");
        if (IsClosed)
        {
            view.Dispose();
            return;
        }

        _view = view;
        // A call replayed here may close the view (a callback destroying its object): the rest are dropped then.
        for (int i = 0; i < _pending.Count && !IsClosed; i++) _pending[i](view);
        _pending.Clear();
    }

    public void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded) =>
        Call(v => v.Init(transparent, userAgent, onMessage, onError, onStarted, onLoaded));

    public void SetMargins(int left, int top, int right, int bottom) => Call(v => v.SetMargins(left, top, right, bottom));

    public void SetVisibility(bool visible) => Call(v => v.SetVisibility(visible));

    public void LoadURL(string url) => Call(v => v.LoadURL(url));

    public void EvaluateJS(string script) => Call(v => v.EvaluateJS(script));

    public void GoForward() => Call(v => v.GoForward());

    public void GoBack() => Call(v => v.GoBack());

    public void Update()
    {
        if (IsClosed) return;
        pump?.Invoke();
        if (!IsClosed) _view?.Update();
    }

    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        _pending.Clear();
        _view?.Dispose();
    }

    private void Call(Action<IHostWebView> call)
    {
        if (IsClosed) return;
        if (_view is { } view) call(view);
        else _pending.Add(call);
    }
}
