using Engine;

namespace Frame.Game.Utility;

/// <summary>A plain singleton created on first use (no lock: the first call comes from the main thread).</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? _instance;

    static Singleton() => ProcessState.RegisterReset(() => _instance = null);

    protected Singleton() { }

    public static T Instance => _instance ??= new T();

    public static T GetInstance() => Instance;
}
