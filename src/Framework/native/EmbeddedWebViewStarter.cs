namespace Orvex;

/// <summary>Why a native web view could not be made, as the desktop's starter sees it.</summary>
/// <param name="Why">For the log: why pages open in the system browser.</param>
/// <param name="Lasting">Whether every later view would fail the same way (the runtime is not installed), so none is tried again.</param>
internal readonly record struct WebViewFailure(string Why, bool Lasting);

/// <summary>
/// Makes web views whose native side is made asynchronously (the Windows one): each is handed out at once as a
/// <see cref="DeferredWebView"/>, keeping the game's calls until the native view is ready; when it cannot be
/// made, the system-browser view takes the calls instead and the reason is told. After a lasting failure no
/// native view is tried again.
/// </summary>
internal sealed class EmbeddedWebViewStarter(WindowThread thread, Func<Exception, WebViewFailure> classify)
{
    private readonly HashSet<DeferredWebView> _making = [];

    /// <summary>Why no native view is made any more; null while they may be.</summary>
    public string? Unavailable { get; private set; }

    /// <summary>
    /// Closes the views still being made (their window is closing): what arrives for them is closed at once and no
    /// browser view is opened in their place.
    /// </summary>
    public void CloseMaking()
    {
        foreach (var view in _making.ToList()) view.Dispose();
        _making.Clear();
    }

    /// <summary>
    /// A view made by <paramref name="create"/> (which may check <see cref="DeferredWebView.IsClosed"/> between its
    /// steps), or by <paramref name="fallback"/> when that fails; null when no native view is made any more.
    /// </summary>
    public DeferredWebView? Start(Func<DeferredWebView, Task<IHostWebView>> create, Func<IHostWebView> fallback, Action<string> tellWhy)
    {
        if (Unavailable is not null) return null;
        var view = new DeferredWebView(thread.Drain);
        _making.Add(view);
        _ = Make(view, create, fallback, tellWhy);
        return view;
    }

    /// <summary>Records a failure found before any view is made (the runtime missing); the reason, to tell.</summary>
    public string Refuse(Exception e)
    {
        var failure = classify(e);
        if (failure.Lasting) Unavailable = failure.Why;
        return failure.Why;
    }

    private async Task Make(DeferredWebView view, Func<DeferredWebView, Task<IHostWebView>> create, Func<IHostWebView> fallback, Action<string> tellWhy)
    {
        IHostWebView made;
        try
        {
            made = await thread.Resume(StartCreate(view, create));
        }
        catch (Exception e)
        {
            tellWhy(Refuse(e));
            Hand(view, null, fallback);
            return;
        }

        Hand(view, made, null);
    }

    // The kept calls are made from the frame loop, where the scripts may hear of them (an error, a page started),
    // never from inside the window's message handling where the last step may have finished. A view the game
    // closed meanwhile is closed at once, and then no browser view is made for it.
    private void Hand(DeferredWebView view, IHostWebView? made, Func<IHostWebView>? fallback)
    {
        _making.Remove(view);
        if (view.IsClosed) made?.Dispose();
        else if (thread.IsDraining) Attach(view, made, fallback);
        else thread.Post(() => Attach(view, made, fallback));
    }

    private static void Attach(DeferredWebView view, IHostWebView? made, Func<IHostWebView>? fallback)
    {
        if (view.IsClosed)
        {
            made?.Dispose();
            return;
        }

        try
        {
            view.Attach(made ?? fallback!());
        }
        catch (Exception e)
        {
            Log.Error("the web view could not take its calls: {0}", e);
        }
    }

    // A step that throws before its first await fails the task like a later one.
    private static Task<IHostWebView> StartCreate(DeferredWebView view, Func<DeferredWebView, Task<IHostWebView>> create)
    {
        try
        {
            return create(view);
        }
        catch (Exception e)
        {
            return Task.FromException<IHostWebView>(e);
        }
    }
}
