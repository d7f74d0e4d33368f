using System.Collections;
using Engine;
using Orvex;

namespace Tambric;

/// <summary>The game root: kept alive, takes the script module, builds the module list and attaches the host.</summary>
public abstract class TambricGame : Behaviour, IAppEntry
{
    static TambricGame() => ProcessState.RegisterReset(() => Instance = null);

    public static TambricGame? Instance { get; private set; }

    /// <summary>The process-wide script module, taken at creation.</summary>
    public LuaModule? LuaModule { get; private set; }

    /// <summary>The modules the host initialises, in order: the script module first.</summary>
    public virtual List<IModuleInitable> CreateModules() => [LuaModule ?? LuaModule.Instance];

    public abstract IEnumerator OnBeforeInit();

    public abstract IEnumerator OnGameStart();

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        Instance = this;
        LuaModule = LuaModule.Instance;
        var modules = CreateModules();
        AppEngine.New(SceneObject, this, modules);
    }
}
