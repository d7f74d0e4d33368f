/*
 * Decides which C# types scripts can reach by name and what each one is called in Lua. ExportAll
 * walks the Classes list and hands every type to the environment together with the path LuaPath
 * builds for it. That path comes from the type alone, by recursion through its enclosing classes,
 * so renaming or moving a listed class changes the name scripts must use. Nothing is remembered
 * about an environment, so each new one needs its own ExportAll call.
 */
using Engine;
using Frame.Game.Services.NetPacket;
using Orvex;
using PellamCode;

namespace Tambric;

/// <summary>
/// The framework classes the scripts reach, each under a global table named after its namespace and
/// class ("Orvex.AppEngine"; a plain global for the global namespace). Adding a class is one line.
/// </summary>
public static class ScriptExports
{
    /// <summary>
    /// Built once, when the class is first used, and exported in this order. A nested type needs an
    /// entry of its own, as NetworkManager and its Status show, because nothing here goes from a
    /// class to its members' types. A generic type is listed once per set of arguments, so List of
    /// Type and List of object are separate entries with separate paths. The value kinds are spread
    /// in from LuaValueKinds, so a kind added there is exported without a change here.
    /// </summary>
    public static readonly IReadOnlyList<Type> Classes =
    [
        // Framework
        typeof(AssetBundleEncryptHelper),
        typeof(ScriptExportConfig),
        typeof(AesEncryptionHelper),
        typeof(FileHelper),
        typeof(KPrefs),
        typeof(KMD5Adapter),
        typeof(AppEngine),
        typeof(ServerEndpoints),
        typeof(GameLaunch),
        typeof(AssetBundleLoader),
        typeof(AssetBundlePreload),
        typeof(AssetFileLoader),
        typeof(AudioLoader),
        typeof(HotBytesLoader),
        typeof(InstanceAssetLoader),
        typeof(KResourceModule),
        typeof(LoaderMode),
        typeof(Log),
        typeof(ModelLoad),
        typeof(AtlasLoad),
        typeof(SceneLoader),
        typeof(StaticAssetLoader),
        typeof(TextureLoader),
        typeof(TambricGame),
        typeof(Game),
        typeof(LayerConst),
        typeof(Orvex.WidgetUI.WidgetUIModule),
        typeof(Orvex.WidgetUI.UILoadState),
        typeof(LuaModule),
        typeof(LuaBehaviour),
        typeof(Lua3DBehaviour),
        typeof(EngineObjectExtensionForLua),
        typeof(GameHuLogic),
        typeof(DealCheck),
        typeof(DeviceSecret),
        typeof(TagWeaveItem),
        typeof(AppVersion),
        typeof(AppVersionConfig),
        typeof(BuildRecord),
        typeof(ResInit),
        typeof(CheckVersion),
        typeof(DownLoad),
        typeof(DownLoadFile),
        typeof(Frame.Game.Lobby.NetworkManager),
        typeof(Frame.Game.Lobby.NetworkManager.Status),
        typeof(Frame.Game.Lobby.ConnectionID),
        typeof(Frame.Game.Services.Packet),
        typeof(NativeBridgingApi),
        typeof(OrvexAndroidPlugin),
        typeof(WebViewPanel),
        typeof(CaptureScreen),
        typeof(CrashReportSdk),
        typeof(Button4Color),
        typeof(EType),
        typeof(ImageText),
        typeof(ChangeFont),
        typeof(LineBone),
        typeof(SetFlowTexMaterialWidget),
        typeof(CanvasTweenColor),
        typeof(ShadowCanvas),
        typeof(SoundManager),
        typeof(KTool),
        typeof(Orvex.Timer),
        typeof(UIFollowTarget),
        typeof(OrvexExtensions),
        typeof(FpsWatcher),
        typeof(CrashReportAgent),
        typeof(ObjectPool),
        typeof(ObjectPoolExtensions),
        typeof(Orvex.Tweening.Tween),
        typeof(Orvex.Tweening.Sequence),
        typeof(Orvex.Tweening.Tweens),
        typeof(Orvex.Tweening.TweenShortcuts),
        typeof(Orvex.Tweening.TweenPath),
        typeof(Orvex.Tweening.TweenSettings),
        typeof(Orvex.Tweening.Ease),
        typeof(Orvex.Tweening.EaseCurves),
        typeof(Orvex.Tweening.LoopType),
        typeof(Orvex.Tweening.PathType),

        // Engine: the value kinds (vectors, quaternion, colour, rectangle), then the rest
        .. LuaValueKinds.Types,
        typeof(Application),
        typeof(RuntimePlatform),
        typeof(KeyCode),
        typeof(SceneObject),
        typeof(Component),
        typeof(Behaviour),
        typeof(Transform),
        typeof(Engine.Time),
        typeof(Engine.Debug),
        typeof(StoredSettings),
        typeof(Resources),
        typeof(TextAsset),
        typeof(Texture2D),
        typeof(Camera),
        typeof(Input),
        typeof(WaitForEndOfFrame),
        typeof(WaitForSeconds),
        typeof(UrlRequest),
        typeof(Engine.UI.PointerEventData),
        typeof(Collider),
        typeof(BoxCollider),
        typeof(SphereCollider),
        typeof(Ray),
        typeof(RaycastHit),
        typeof(Physics),
        typeof(Engine.WebRequest),
        typeof(Engine.WebResponse),
        typeof(WebRequestState),
        typeof(WebMethods),
        typeof(Renderer),
        typeof(LineRenderer),
        typeof(TrailRenderer),
        typeof(SkinnedMeshRenderer),
        typeof(Bounds),
        typeof(ParticleSystem),
        typeof(Animation),
        typeof(Animator),
        typeof(AnimationClip),
        typeof(Screen),
        typeof(SleepTimeout),
        typeof(NetworkReachability),
        typeof(Material),
        typeof(Shader),
        typeof(Mesh),
        typeof(MeshFilter),
        typeof(MeshRenderer),
        typeof(PngEncoder),
        typeof(SceneManager),
        typeof(WaitForSecondsRealtime),
        typeof(AudioSource),
        typeof(AudioClip),
        typeof(Font),
        typeof(ParticleSystemRenderer),
        typeof(CameraClearFlags),
        typeof(RenderTexture),
        typeof(ShaderBlend),

        // Canvas UI
        typeof(Engine.UI.Canvas),
        typeof(Engine.UI.Graphic),
        typeof(Engine.UI.Image),
        typeof(Engine.UI.Text),
        typeof(Engine.UI.RectTransform),
        typeof(Engine.UI.HorizontalLayoutGroup),
        typeof(Engine.UI.EventSystem),
        typeof(Engine.UI.Sprite),

        // Widget toolkit
        typeof(Engine.UI.UIButton),
        typeof(Engine.UI.UIButtonColor),
        typeof(Engine.UI.UILabel),
        typeof(Engine.UI.UISprite),
        typeof(Engine.UI.UITexture),
        typeof(Engine.UI.UIPanel),
        typeof(Engine.UI.UIRoot),
        typeof(Engine.UI.UICamera),
        typeof(Engine.UI.UIInput),
        typeof(Engine.UI.UIScrollView),
        typeof(Engine.UI.UIDragScrollView),
        typeof(Engine.UI.UISlider),
        typeof(Engine.UI.UIToggle),
        typeof(Engine.UI.UIWidget),
        typeof(Engine.UI.UICollider),
        typeof(Engine.UI.UIGrid),
        typeof(Engine.UI.UIDrawCall),
        typeof(Engine.UI.UIEventListener),
        typeof(Engine.UI.UITweener),
        typeof(Engine.UI.TweenAlpha),
        typeof(Engine.UI.TweenColor),
        typeof(Engine.UI.TweenHeight),
        typeof(Engine.UI.TweenPosition),
        typeof(Engine.UI.TweenRotation),
        typeof(Engine.UI.TweenScale),
        typeof(Engine.UI.TweenWidth),
        typeof(Engine.UI.UITools),
        typeof(Engine.UI.TweenTransform),
        typeof(Engine.UI.TweenLetters),
        typeof(Engine.UI.UIEventTrigger),
        typeof(Engine.UI.EventDelegate),
        typeof(Engine.UI.UIWrapContent),
        typeof(Engine.UI.GUI),
        typeof(SystemInfo),
        typeof(WaitUntil),
        typeof(QualitySettings),
        typeof(QualityLevel),

        // Language library
        typeof(object),
        typeof(List<Type>),
        typeof(List<object>),
        typeof(System.Collections.IEnumerator),
        typeof(TimeSpan),
        typeof(Uri),
    ];

    /// <summary>The global path of a class: namespace, enclosing classes and name joined by dots.</summary>
    public static string LuaPath(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Types that LuaValues claims take their path from it, so this test has to come before the
        // general naming rule. It also applies to an enclosing class, since the recursion below
        // enters here again.
        if (LuaValues.IsValue(type)) return LuaValues.LuaPath(type);
        // Type.Name of a generic type contains a backtick and the argument count, which could not
        // be written as a plain dotted name in Lua, so these names are rebuilt.
        var name = type.IsGenericType ? GenericName(type) : type.Name;
        // The enclosing class is asked for first, because Namespace of a nested type skips that
        // class. For NetworkManager.Status the recursion returns
        // "Frame.Game.Lobby.NetworkManager", and the result is
        // "Frame.Game.Lobby.NetworkManager.Status". It ends at the outermost class, which has no
        // declaring type.
        var outer = type.DeclaringType is { } declaring ? LuaPath(declaring) : type.Namespace;
        // Namespace is null for a type in the global namespace; such a type gets its bare name,
        // without a leading dot.
        return string.IsNullOrEmpty(outer) ? name : outer + "." + name;
    }

    /// <summary>
    /// Joins the bare name and the short names of the type arguments with underscores: List of
    /// object has the Name "List`1" and becomes "List_Object", because the runtime name of object
    /// is Object. Namespaces of the arguments are left out, so entries of the same generic class
    /// need arguments with different short names to get different paths.
    /// </summary>
    private static string GenericName(Type type)
    {
        var name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        // A type nested in a generic class counts as generic yet may have no backtick in its own
        // name; IndexOf then gives -1 and the name stays whole. The Enumerator of a List of int
        // would become "Enumerator_Int32".
        if (tick > 0) name = name[..tick];
        return name + "_" + string.Join("_", type.GetGenericArguments().Select(a => a.Name));
    }

    /// <summary>
    /// Meant to run once for each environment, before scripts in it use these names. An exception
    /// from Export is not caught, so it ends the loop and the types later in the list stay
    /// unexported.
    /// </summary>
    public static void ExportAll(ILuaEnv env)
    {
        ArgumentNullException.ThrowIfNull(env);
        // The path is worked out anew on each call, so LuaPath must keep giving the same answer
        // for a type if scripts are to find it under one name in every environment.
        foreach (var type in Classes) env.Export(type, LuaPath(type));
    }
}
