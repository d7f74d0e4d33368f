using System.Collections;
using Engine;

namespace Orvex;

/// <summary>
/// Base of the framework's behaviours: cached transform and scene object, destruction events, and the
/// process-wide quitting flag.
/// </summary>
public class KBehaviour : Behaviour
{
    private Transform? _cachedTransform;
    private SceneObject? _cachedSceneObject;
    private float _timeScale = 1f;

    static KBehaviour() => ProcessState.RegisterReset(static () =>
    {
        IsApplicationQuited = false;
        ApplicationQuitEvent = null;
        StaticDestroyEvent = null;
    });

    /// <summary>Raised when this component is destroyed.</summary>
    public Action<KBehaviour>? DestroyEvent;

    /// <summary>Raised when any such component is destroyed (after its own <see cref="DestroyEvent"/>).</summary>
    public static Action<KBehaviour>? StaticDestroyEvent;

    /// <summary>Raised once when the application quits.</summary>
    public static Action? ApplicationQuitEvent;

    public static bool IsApplicationQuited { get; private set; }

    public Transform CachedTransform => _cachedTransform ??= Transform;

    public SceneObject CachedSceneObject => _cachedSceneObject ??= SceneObject;

    /// <summary>True once the destruction hook has run (already while its events are raised).</summary>
    public new bool IsDestroyed { get; private set; }

    /// <summary>Per-object time scale for subclasses.</summary>
    public virtual float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    /// <summary>Destroys the component's scene object now (at the end of the frame).</summary>
    public virtual void Delete() => Delete(0);

    /// <summary>Destroys the component's scene object after <paramref name="time"/> seconds, unless the application is quitting.</summary>
    public virtual void Delete(float time)
    {
        if (IsApplicationQuited) return;
        if (time <= 0)
        {
            EngineObject.Destroy(CachedSceneObject);
            return;
        }

        StartRoutine(DeleteLater(time));
    }

    /// <summary>Destroys this component at once; its scene object stays.</summary>
    public virtual void DeleteSelf() => EngineObject.DestroyImmediate(this);

    protected override void OnDestroy()
    {
        IsDestroyed = true;
        DestroyEvent?.Invoke(this);
        StaticDestroyEvent?.Invoke(this);
    }

    protected override void OnApplicationQuit()
    {
        if (IsApplicationQuited) return;
        Log.Info("[KBehaviour]Application Quit");
        IsApplicationQuited = true;
        ApplicationQuitEvent?.Invoke();
    }

    private IEnumerator DeleteLater(float time)
    {
        yield return new WaitForSeconds(time);
        if (!IsApplicationQuited) EngineObject.Destroy(CachedSceneObject);
    }
}
