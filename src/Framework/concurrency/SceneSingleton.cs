/*
 * Finds or creates one component of type T and hands it out through GetInstance. The static fields
 * belong to a generic class, so each T has its own instance, lock and quit flag. The first lookup
 * searches the scene under the lock and builds a holder object only when nothing is found; later
 * calls return the cached instance without locking. Destruction or quitting sets
 * applicationIsQuitting, after which GetInstance returns null until the registered reset clears
 * it.
 */
using Engine;
using Orvex;

namespace Frame.Game.Utility;

/// <summary>A singleton component on its own kept-alive scene object; gone for good once destroyed or at quit.</summary>
public class SceneSingleton<T> : Behaviour where T : Behaviour, new()
{
    protected static T? _instance;
    protected static bool _instanceInitialized;
    private static readonly object _lock = new();
    protected static bool applicationIsQuitting;

    static SceneSingleton() => ProcessState.RegisterReset(() =>
    {
        _instance = null;
        _instanceInitialized = false;
        applicationIsQuitting = false;
    });

    public static T? Instance => GetInstance();

    public static T? GetInstance()
    {
        if (applicationIsQuitting)
        {
            Log.Warning("[SceneSingleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }

        if (_instance is not null && _instanceInitialized) return _instance;
        lock (_lock)
        {
            // Checked again because another caller may have set the instance while this one waited
            // for the lock.
            if (_instance is not null) return _instance;
            var found = SceneObject.FindObjectsOfType<T>();
            if (found.Length > 1)
            {
                Log.Error("[SceneSingleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                _instance = found[0];
                _instanceInitialized = true;
                return _instance;
            }

            if (found.Length == 0)
            {
                var holder = new SceneObject("(SceneSingleton) " + typeof(T).FullName);
                _instance = holder.AddComponent<T>();
                SceneObject.DontDestroyOnLoad(holder);
            }
            else
            {
                _instance = found[0];
                Log.Info("[SceneSingleton] Using instance already created: " + _instance.SceneObject.Name);
            }

            // Set after _instance is assigned, because the check outside the lock wants both.
            _instanceInitialized = true;
            return _instance;
        }
    }

    protected override void OnDestroy() => applicationIsQuitting = true;

    protected override void OnApplicationQuit() => applicationIsQuitting = true;
}
