/*
 * Lets the first object that wakes with an id claim it in dict and survive scene loads. Awake
 * destroys a later object whose id is taken, and OnDestroy frees the id when its holder goes, so a
 * new object can claim it.
 */
using Engine;

namespace Orvex;

/// <summary>Keeps one scene object per id alive across scene loads; later objects with the same id are destroyed.</summary>
public class KeepAlive : Behaviour
{
    public string id = "1";

    public static KeepAlive? Instance;

    public static Dictionary<string, SceneObject> dict = new(StringComparer.Ordinal);

    static KeepAlive() => ProcessState.RegisterReset(() =>
    {
        Instance = null;
        dict = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
    });

    public virtual void OnPreAwake() { }

    public virtual void OnPostAwake() { }

    protected override void Awake()
    {
        Instance = this;
        if (dict.ContainsKey(id))
        {
            EngineObject.Destroy(SceneObject);
            return;
        }

        dict[id] = SceneObject;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate has the same id but is not the kept object, so the entry must
        // stay.
        if (dict.TryGetValue(id, out var kept) && kept == SceneObject) dict.Remove(id);
    }
}
