using Engine;

namespace Orvex;

/// <summary>
/// The window controller and bridge classes that content and settings may name. Windows and the setting
/// "UIModuleBridge" are resolved only through this list, never from an arbitrary type name.
/// </summary>
public static class UIClassRegistry
{
    private static readonly Dictionary<string, Func<object>> s_classes = new(StringComparer.Ordinal);

    static UIClassRegistry()
    {
        Register<WidgetUI.WidgetUIBridge>();
        Register<UI.CanvasUIBridge>();
        Register<Tambric.LuaWidgetUIBridge>();
    }

    /// <summary>Registers T under <paramref name="name"/> (default: its class name).</summary>
    public static void Register<T>(string? name = null) where T : class, new() => Register(name ?? typeof(T).Name, static () => new T());

    public static void Register(string name, Func<object> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        lock (s_classes) s_classes[name] = create;
    }

    public static bool IsRegistered(string name)
    {
        lock (s_classes) return s_classes.ContainsKey(name);
    }

    /// <summary>A new instance of the class registered under a name, or null.</summary>
    public static object? Create(string name)
    {
        Func<object>? create;
        lock (s_classes)
        {
            if (!s_classes.TryGetValue(name, out create)) return null;
        }

        return create();
    }

    /// <summary>Adds a component of the class registered under a name when it is a T; null otherwise.</summary>
    public static T? AddComponent<T>(SceneObject target, string name) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        return Create(name) is T comp ? (T)target.AddComponent(comp) : null;
    }
}
