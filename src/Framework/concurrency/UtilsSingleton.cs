namespace Orvex.Utils;

/// <summary>A lazily created singleton; the runtime creates the instance once, safely across threads.</summary>
public class Singleton<T> where T : class, new()
{
    protected Singleton() { }

    public static T Instance => SingletonCreator.instance;

    private static class SingletonCreator
    {
        internal static readonly T instance = new();
    }
}
