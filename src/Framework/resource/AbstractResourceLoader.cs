using System.Collections;
using Engine;

namespace Orvex;

/// <summary>
/// Loads one resource, identified by its loader class and relative name (URL), for any number of holders.
/// Loaders are shared through a cache and counted by reference; a loader whose count reaches zero waits in
/// the unused list and is disposed by the next periodic collection unless it is asked for again first.
/// </summary>
public abstract partial class AbstractResourceLoader : IAsyncObject
{
    protected readonly List<LoaderDelgate> _afterFinishedCallbacks = [];

    private float _progress;
    private string _desc = string.Empty;

    /// <summary>Mode of the latest request.</summary>
    public LoaderMode _loaderMode = LoaderMode.Async;

    protected bool _isQuitApplication;

    public object? ResultObject { get; private set; }

    public bool IsCompleted { get; private set; }

    public bool IsError { get; private set; }

    /// <summary>This loader was made outside the cache.</summary>
    public bool IsForceNew { get; private set; }

    /// <summary>The count reached zero; the loader waits for disposal.</summary>
    public bool IsReadyDisposed { get; private set; }

    public Action? DisposeEvent;

    public float InitTiming { get; private set; } = -1;

    public float FinishTiming { get; private set; } = -1;

    public int RefCount { get; private set; }

    /// <summary>The loader has been disposed; work that ends later frees what it made at once.</summary>
    public bool IsDisposed { get; private set; }

    public string Url { get; private set; } = string.Empty;

    public Action<string>? SetDescEvent;

    public virtual float Progress { get => _progress; protected set => _progress = value; }

    public virtual string Desc
    {
        get => _desc;
        set
        {
            _desc = value ?? string.Empty;
            SetDescEvent?.Invoke(_desc);
        }
    }

    public bool IsSuccess => !IsError && ResultObject is not null && !IsReadyDisposed;

    public object? AsyncResult => ResultObject;

    public string? AsyncMessage => null;

    public float FinishUsedTime => IsCompleted ? FinishTiming - InitTiming : -1;

    /// <summary>Whether the latest request was asynchronous.</summary>
    public virtual bool IsAsync() => _loaderMode == LoaderMode.Async;

    /// <summary>Takes the loader out of the unused list.</summary>
    public virtual void Revive() => IsReadyDisposed = false;

    /// <summary>
    /// The content file (a name relative to the content roots) that a request for the URL reads. A script's
    /// request is refused when that file would be read outside the folders scripts read.
    /// </summary>
    protected virtual string ContentFileOf(string url) => url;

    protected virtual void Init(string url, params object?[] args) => Reset(url);

    private void Reset(string url)
    {
        InitTiming = Time.RealtimeSinceStartup;
        ResultObject = null;
        IsReadyDisposed = false;
        IsError = false;
        IsCompleted = false;
        Url = url;
        Progress = 0;
    }

    protected virtual void OnFinish(object? resultObj)
    {
        ResultObject = resultObj;
        var handedOn = IsReadyDisposed ? null : ResultObject;
        FinishTiming = Time.RealtimeSinceStartup;
        Progress = 1;
        IsError = handedOn is null;
        IsCompleted = true;
        DoCallback(IsSuccess, handedOn);
        if (IsReadyDisposed) Log.Trace("[BaseResourceLoader:OnFinish]时，准备Disposed {0}", Url);
        // Disposed by a collection before it finished: free what it made now, or it would stay loaded for good.
        if (IsDisposed) DoDispose();
    }

    /// <summary>Calls back at completion; a completed loader calls back one frame later (async) or at once (sync).</summary>
    public virtual void AddCallback(LoaderDelgate? callback)
    {
        if (callback is null) return;
        if (!IsCompleted)
        {
            _afterFinishedCallbacks.Add(callback);
            return;
        }

        if (ResultObject is null) Log.Warning("Null ResultAsset {0}", Url);
        if (IsAsync()) KResourceModule.Instance.StartRoutine(CoDelayedCallback(callback));
        else callback(ResultObject is not null, ResultObject);
    }

    /// <summary>Gives back one reference; at zero the loader goes to the unused list.</summary>
    public virtual void Release()
    {
        if (IsReadyDisposed && Application.IsDevelopmentBuild)
        {
            Log.Warning("[{0}]Too many dipose! {1}, Count: {2}", GetType().Name, Url, RefCount);
        }

        if (IsDisposed)
        {
            // Released after its disposal: counting it again would free what it made a second time.
            Log.Warning("[{0}]Release of a disposed loader ignored: {1}", GetType().Name, Url);
            return;
        }

        RefCount--;
        if (RefCount > 0) return;
        if (Application.IsDevelopmentBuild)
        {
            if (RefCount < 0) Log.Error("[{3}]RefCount< 0, {0} : {1}, NowRefCount: {2}, Will be fix to 0", GetType().Name, Url, RefCount, GetType());
            if (UnUsesLoaders.ContainsKey(this)) Log.Error("[{1}]UnUsesLoader exists: {0}", this, GetType());
        }

        if (RefCount < 0) RefCount = 0;
        UnUsesLoaders[this] = Time.TimeSinceStartup;
        IsReadyDisposed = true;
        OnReadyDisposed();
    }

    /// <summary><see cref="Release()"/>, then with <paramref name="now"/> a full collection.</summary>
    public virtual void Release(bool now)
    {
        Release();
        if (now) KResourceModule.Collect();
    }

    protected virtual void OnReadyDisposed() { }

    /// <summary>Frees what the loader loaded; runs only when it had completed.</summary>
    protected virtual void DoDispose() { }

    /// <summary>Disposes at once whatever the count (warns when it is not 1); nothing once quitting.</summary>
    public virtual void ForceDispose()
    {
        if (_isQuitApplication || Application.IsQuitting) return;
        if (RefCount != 1) Log.Warning("[ForceDisose]Use force dispose to dispose loader, recommend this loader RefCount == 1");
        UnUsesLoaders.Remove(this);
        Dispose();
    }

    /// <summary>Raises <see cref="DisposeEvent"/>, leaves the cache and frees the result.</summary>
    internal void Dispose()
    {
        IsDisposed = true;
        DisposeEvent?.Invoke();
        if (!IsForceNew)
        {
            var map = GetTypeDict(GetType());
            if (Url is null || !map.TryGetValue(Url, out var cached) || !ReferenceEquals(cached, this))
            {
                Log.Warning("[{0}:Dispose]No Url: {1}, Cur RefCount: {2}", GetType().Name, Url, RefCount);
            }
            else
            {
                map.Remove(Url);
            }
        }

        if (IsCompleted) DoDispose();
    }

    private void DoCallback(bool isOk, object? result)
    {
        if (_afterFinishedCallbacks.Count == 0) return;
        var callbacks = _afterFinishedCallbacks.ToArray();
        _afterFinishedCallbacks.Clear();
        foreach (var cb in callbacks)
        {
            try
            {
                cb(isOk, result);
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }
    }

    private IEnumerator CoDelayedCallback(LoaderDelgate callback)
    {
        yield return null;
        callback(ResultObject is not null, ResultObject);
    }

    /// <summary>Starts a step routine on the resource module's component.</summary>
    protected static RoutineHandle StartRoutine(IEnumerator routine) => KResourceModule.Instance.StartRoutine(routine);

    public override string ToString() => $"{GetType().Name}({Url}, RefCount {RefCount})";
}
