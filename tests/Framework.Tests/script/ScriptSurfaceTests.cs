/*
 * Checks that the framework's C# classes are exposed to Lua as two text tables say. Each row of
 * Surface or Kinds is split into cells; Surface rows find their type by simple name, Kinds rows by
 * Lua path, and members are then looked up in that type's TypeAdapter. The Surface test also
 * probes members from Lua, on an object made by Instance, while the Kinds test goes on to check
 * the LuaValueKinds. Both collect failures and assert once at the end, so one run reports them
 * together. The remaining tests cover language library exports, path naming and IsNull.
 */
using System.Runtime.CompilerServices;
using Engine;
using Orvex;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>
/// Walks the classes the scripts are written against: each must exist and be exported under its path, and
/// every listed member must be bound by exactly its name with its access (operations static or instance as
/// listed, fields and properties read-only or writable as listed, events) and be reachable from Lua. The
/// other exported kinds are checked by path with the members scripts use. Anything missing fails.
/// </summary>
[Collection("Host")]
public sealed class ScriptSurfaceTests
{
    // Class | operations ("static:" / "instance:" groups) | read only | read and write | events
    internal const string Surface = """
        AssetBundleEncryptHelper | Encrypt, Decrypt, LuaFileEncrypt, LuaFileDecrypt |  |  | 
        CrashReportSdk | InitCrashReportSdk |  |  | 
        Button4Color | AddEvent, ClearAllEvent, SetActive, AddEventNotClick, SetLocalPosition, SetEnable, SetButtonLable, SetButtonSprite, SetFlagStatus, OnPress |  | bEnable, bPress | 
        ScriptExportConfig |  |  | isUserQYSDK, addXLHuLogic | 
        CaptureScreen | ScreenPicture, CaptureCamera |  | arcamera | 
        ChangeFont | Change |  | font, font1 | 
        EType |  |  |  | 
        ConnectionID |  |  |  | 
        NetworkManager.Status |  |  |  | 
        NetworkManager | Initialize, Reset, Connect, Send, SendToSvr, IsConnectionVaild, IsConnectionActive, CloseConnect, CloseAllSocket, RegisterHandler, UnRegisterHandler, OnSocketConnected, OnSocketDisconnected, OnSocketConnectTimout, OnSocketMessage, Init | InitProgress | NetworkStatusChangeEvent, NetworkUpdateEvent, ApplicationPauseEvent | 
        AesEncryptionHelper | AESEncrypt, AESDecrypt | Key, IV |  | 
        Packet | Reset, ToString | DataSize | HeadSize, Data, MainCmd, SubCmd, PacketType | 
        GameHuLogic | AnalyseTingCard, AnalyseTing, IsTingCard, IsCanHP |  | AddXLHuLogic | 
        AppVersionConfig |  |  | updateUrl, version, resFiles, luaFiles | 
        CheckVersion | Check |  | NeedToUpdateRes, UpdateUrl, OnComplete | 
        DownLoadFile | Down |  | OnComplete, OnProcess, ReachableViaCarrierDataNetwork | 
        DownLoad |  | Req, FileName, FilePath | IsComplete, delegateProgress, delegateFinished | 
        FileHelper | static: CopyToDataPath, CopyFile, WriteFile, IsFileValid, IsExists, ReadFile, IsExternalStorage, GetRootPath, GetMD5HashFromFile, GetFileSize, GZipCompressFile, GZipCompressFileList, GZipCompressDirectory, GZipDecompress, UncompressFile, StartUncompressFileBy, UncompressFileBySteps, GetAllFileInDirectory |  |  | 
        ResInit | InitRes, DeleteAllAssert, CopyResConfig, CheckVersion |  | OnComplete | 
        ImageText | SetValue |  | sprites, images, useCacheImage, pattern, value, fitSelf | 
        AppEngine | static: New, PreloadConfigs, GetConfig | IsDebugBuild, EngineInstance, GameModules, IsInited, IsBeforeInit, IsOnInit, IsStartGame, AppEntry | RenderWatcher, ShowFps, IsRootUser | 
        AppVersion | ToString, Clone, ToVersion2, ToVersion3, ToVersion4, CompareTo, Equals, GetHashCode |  | VersionType, VersionDesc, Major, Minor, Patch, Build | 
        AssetBundleLoader | static: Load, PreLoadManifest; instance: Release, PushLoadedAsset | Bundle | NewAssetBundleLoaderEvent, AssetBundlerLoaderErrorEvent | 
        AssetBundlePreload | static: Preload, Load, UnLoad, UnLoadAll |  |  | 
        AssetFileLoader | static: Load, IsBundleResourceExist, RefreshMaterialsShaders | Asset, Progress |  | 
        AudioLoader | static: Load | Progress |  | 
        OrvexExtensions |  |  |  | 
        HotBytesLoader | static: Load, LoadSync | Bytes |  | 
        InstanceAssetLoader | static: Load, Preload, CoPreload | InstanceAsset, Progress |  | 
        OrvexAndroidPlugin | static: IsAssetExists, GetAssetString, GetAssetBytes, IsPhoneState, GetDeviceIMEI, GetDeviceMEID |  |  | 
        KPrefs | GetKey, SetKey |  |  | 
        KResourceModule | static: GetAssetBundlePath, ContainsResourceUrl, GetResourceFullPath, IsResourceExist, GetAppDataPath, IsFirstEnter, TryGetInAppStreamingUrl, TryGetDocumentResourceUrl, GetBuildPlatformName, GetFileProtocol, LoadBundleAsync, LoadBundle, IsStreamingAssetsExists, LoadSyncFromStreamingAssets, ReadAllBytes, LogRequest, LogLoadTime, Collect; instance: ImmediatelyGcCollect, Yield | TextureScale, Instance, BuildPlatformName, FileProtocol, ProductRelPath, EditorProductFullPath, ProductPathWithProtocol, ProductPathWithoutFileProtocol, BundlesPathRelative, ApplicationPath, DocumentResourcesPathWithoutFileProtocol, BundlesLuaPath, TemporaryResPath, ResConfig, IsEditorLoadAsset, BundlesDirName, EditorAssetBundleFullPath | Quality, LoadManifest, LoadByQueue, LogLevel, DocumentResourcesPath, ResourcePathPriorityType, CustomGetResourcesPath, PreLoadManifest | 
        KTool | static: IsWifi, GetNearestPower2, CheckPow2, ResetLocalTransform, GetGCD, FindType, DestroySceneObjectChildren, GetWaveRandomNumberInt, GetWaveRandomNumber, ParseMinMaxNumber, IsBetweenWave, IsContains, FindShader, StructToBytes, MakeDword, LoWord, HiWord, MakeLong, HiInt, LowInt, HumanizeTimeString, GetUtcDay, GetDeltaMinutes, GetDeltaHours, GetDeltaDay, GetDateTimeByUtcMilliseconds, GetDateTimeByUtcSeconds, GetUtcMilliseconds, GetUtcSeconds, HumanizeNumber, Match, Format, FormatArgs, SetLayer, DFSFindObject, GetSceneObject, SetChild, ResetTransform, GetRootPathName, MD5_Stream, MD5_File, MD5_bytes, MD5_16bit, IntLerp, ScaleParticleSystem, SetParticleSystemRenderQueue, CopyTransformToTarget, HasWriteAccessToFolder, SetStaticRecursively, GetNormalizedAngle, AdjustCollidersCenterZ, ToTitleCase, ToSentenceCase, Probability, GetSmartNpcPoints, GetParallelPoints, LineIntersectionPoint, IsNumber, GetRelativePositionOfEllipse, Angle, NumberFormatTo3, GetIpAddressFromIpHostEntry, GetIpAddress |  |  | 
        LoaderMode |  |  |  | 
        Log | static: AddLogCallback, RemoveLogCallback, LogFileCallbackHandler, LogConsole_MultiThread, Trace, Debug, Info, Logs, LogException, LogErrorWithStack, GetTopStack, Error, LogError, Warning, LogWarning, LogToFile, HasLogFile, GetLogPath |  | IsLogFile, LogLevel | LogErrorEvent
        ModelLoad | static: Load | Asset |  | 
        AtlasLoad | static: Load | Asset |  | 
        LayerConst |  |  |  | 
        WidgetUIModule | OpenWindow, ToggleWindow, OpenDynamicWindow, CloseWindow, DestroyAllWindows, DestroyWindows, CloseAllWindows, IsOpen, IsLoad, LoadWindow, ReloadWindow, DestroyWindow, CallUI, CallDynamicUI | Instance | LoadingWindowCount, UIWindows, OnInitEvent, OnOpenEvent, OnCloseEvent, UiBridge | 
        UILoadState | DoCallback |  | TemplateName, InstanceName, UIWindow, IsLoading, IsStaticUI, OpenWhenFinish, OpenArgs, UIResourceLoader, UIType, CurrentScene, IsForever, Depth | 
        SceneLoader | static: Load | Progress, SceneName, CurrentScene |  | 
        StaticAssetLoader | static: Load | TheAsset, Progress |  | 
        TextureLoader | static: Load | Asset, Progress, Path |  | 
        KMD5Adapter | static: MD5, MD5File |  |  | 
        TambricGame | OnBeforeInit, OnGameStart | Instance, LuaModule |  | 
        Lua3DBehaviour | static: Bind; instance: InitNotifier, OnPointerClick, OnPointerDown, OnPointerUp, OnPointerEnter, OnPointerExit, OnBeginDrag, OnDrag, OnDrop, OnEndDrag |  |  | 
        LuaBehaviour | static: Bind; instance: bindTable, CallLuaFunction, SetOnUpdateEvent, GetControl, AddChild, GetLuaTable, printLuaTable |  | LuaPath | 
        LuaModule | getEvn, ReadResourceString, ReadFileWithLuaPath, ExecuteScript, CallScript, HasScript, Init, Restart, RestartLuaEnv | InitProgress | Instance | 
        LineBone |  |  | detail, displacement, target, start, xOffset, yOffset, zOffset, _lineRender, _linePosList | 
        SetFlowTexMaterialWidget | UpdateMaterial | ImageMaterial | shader, isOpen, color, power, speed, lightWidth, skewRadio, widthRate, heightRate, xOffsetRate, yOffsetRate | 
        NativeBridgingApi | AddCallBack, ClearCallBackList, CallNativeFunction, Init, _CallNativeFunction, CallNativeFunctionByClassName |  | DelegateAuth, DelegateShare, DelegateCertificationInfo, DelegateCertificationIntent, ResponseObj, CallBackDicts, _currentActivity, _isInitSDK | 
        WebViewPanel | OpenWebView, CloseWebView, GoPreWebView, GobackWebView |  |  | 
        ShadowCanvas | MakeShadowsDirty, StartUpdateShadows, StopUpdateShadows, updateShadows |  | epsilon, canvasScale, maxHeight, calcuHeight, shadowExtents, alwaysUpdate, RenderQueueMin, RenderQueueMax, target, shadowItemTemplate, canvas | 
        SoundManager | static: PlayMusic, PlayMusicOfAB, StopMusic, PlaySound, PlaySoundUIOfAB, PlaySoundUI, PlaySoundWithDelay, LoadSound, UnloadSound, Pause, UnPause, StopAllPausableSounds, SetMusicVolume, GetMusicVolume, SetMusicMuted, GetMusicMuted, SetSoundVolume, GetSoundVolume, SetSoundMuted, GetSoundMuted, IsValid; instance: GetSettings, Stop | Instance |  | 
        TagWeaveItem |  |  | opType, byCardDatas, byProvideViewId | 
        Timer | static: Register, Cancel, Pause, Resume, CancelAllRegisteredTimers; instance: Cancel, Pause, Resume, GetTimeElapsed, GetTimeRemaining, GetRatioComplete, GetRatioRemaining | duration, isCompleted, usesRealTime, isPaused, isCancelled, isDone | isLooped | 
        CanvasTweenColor | static: Begin; instance: SetStartToCurrentValue, SetEndToCurrentValue | graphics | value, from, to, include_children, target | 
        UIFollowTarget | UpdateTargetTransform | isVisible | onChange, target, gameCamera, uiCamera, disableIfInvisible, destroyWithTarget | 
        EngineObjectExtensionForLua |  |  |  | 
        """;

    /// <summary>
    /// The public types of the assembly that holds LuaModule. IsPublic is false for nested types,
    /// so IsNestedPublic is needed to bring those in. Find searches this list for the outer class
    /// of a row, and Instance searches it for a concrete subtype of an abstract type.
    /// </summary>
    private static readonly Type[] Candidates =
    [
        .. typeof(LuaModule).Assembly.GetTypes().Where(t => t.IsPublic || t.IsNestedPublic),
    ];

    /// <summary>
    /// Resolves a name from the Surface table to a type, or null when a part of it does not exist.
    /// The first part is matched by simple name without its namespace, and the rest are walked as
    /// public nested types: NetworkManager.Status finds NetworkManager, then its nested Status. If
    /// two namespaces held a class of the same simple name, the first in the list would win, so
    /// names in the table need to be unique.
    /// </summary>
    internal static Type? Find(string name)
    {
        var parts = name.Split('.');
        var outer = Candidates.FirstOrDefault(t => t.Name == parts[0] && !t.IsNested);
        for (int i = 1; outer is not null && i < parts.Length; i++) outer = outer.GetNestedType(parts[i]);
        return outer;
    }

    /// <summary>
    /// Flattens a cell to bare names and drops the group markers, for the columns where the group
    /// does not matter: fields, properties and events. An empty cell gives no names, so a class
    /// without such members needs no special case.
    /// </summary>
    internal static IEnumerable<string> Names(string cell) =>
        cell.Split([',', ';'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => n.Replace("static:", "", StringComparison.Ordinal).Replace("instance:", "", StringComparison.Ordinal).Trim())
            .Where(n => n.Length > 0);

    /// <summary>
    /// Makes an object for the instance probes, or returns null for a static class, which the
    /// caller has to handle. The result only has to be good enough to look members up on, so it may
    /// be a live singleton, an attached component or an object whose constructor never ran.
    /// </summary>
    private static object? Instance(Type type)
    {
        // C# compiles a static class as both abstract and sealed, and no object of it can exist.
        if (type.IsAbstract && type.IsSealed) return null;
        if (type == typeof(LuaModule)) return LuaModule.Instance;
        if (type == typeof(KResourceModule)) return KResourceModule.Instance;
        // An abstract type cannot be created, so the first concrete type that can be assigned to
        // it takes its place. First throws when there is none, which stops the whole test rather
        // than adding a failure to the list.
        var concrete = type.IsAbstract ? Candidates.First(t => !t.IsAbstract && type.IsAssignableFrom(t)) : type;
        // Components are built by their parameterless constructor and attached to a new
        // SceneObject, so their members are probed on a component that has an owner.
        if (typeof(Component).IsAssignableFrom(concrete))
        {
            return new SceneObject("surface-" + concrete.Name).AddComponent((Component)Activator.CreateInstance(concrete)!);
        }

        // No constructor runs, so types that need arguments can be probed too, but their fields
        // hold default values. A getter may therefore throw, for example on a null field; the read
        // and write probes count such an error as proof that the member was reached.
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    /// <summary>The operations of a cell with the group each is listed in (null when the table names no group).</summary>
    internal static IEnumerable<(string Name, bool? IsStatic)> Operations(string cell)
    {
        // The group starts unset and then carries over from part to part until the next marker.
        // For 'static: Bind; instance: InitNotifier, OnPointerClick' the results are Bind with
        // true, then InitNotifier and OnPointerClick with false. The semicolon only separates
        // parts and does not reset the group; a cell without markers, such as 'InitRes,
        // DeleteAllAssert', gives null for each name.
        bool? group = null;
        foreach (var part in cell.Split([',', ';'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var name = part;
            if (name.StartsWith("static:", StringComparison.Ordinal)) { group = true; name = name["static:".Length..].Trim(); }
            else if (name.StartsWith("instance:", StringComparison.Ordinal)) { group = false; name = name["instance:".Length..].Trim(); }
            if (name.Length > 0) yield return (name, group);
        }
    }

    /// <summary>
    /// Takes each Surface row through the same stages: find the type, confirm its export, find its
    /// Lua table, then check operations, events, fields and properties. A failure in the first
    /// three stages skips the rest of the row, because later checks would have nothing to work on;
    /// a member failure is noted and the row goes on.
    /// </summary>
    [Fact]
    public void Every_listed_class_is_exported_with_every_member_bound_as_listed_and_reachable_from_Lua()
    {
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        // The helpers below call these globals. probe_static uses rawget, so the function must sit
        // in the class table itself and not come from a metatable. probe_read and probe_write tell
        // a refusal by the bridge from an error inside the member by searching the message text,
        // so they depend on its wording. probe_write assigns the value it has just read; when that
        // read failed, v holds the error message and is assigned instead. The final true in find
        // asks for plain text, without which the hyphen in read-only would act as a pattern
        // character.
        env.DoString("""
            -- A bridge-level refusal ("no member", "read-only") is a failure; an error raised by the member itself is not.
            local function missing(e) e = tostring(e) return e:find("no member", 1, true) or e:find("no static member", 1, true) end
            function probe_static(C, name) return type(rawget(C, name)) == "function" end
            function probe_method(o, name) local ok, v = pcall(function() return o[name] end) return ok and type(v) == "function" end
            function probe_read(o, name) local ok, e = pcall(function() return o[name] end) return ok or not missing(e) end
            function probe_write(o, name)
              local ok, v = pcall(function() return o[name] end)
              local wok, e = pcall(function() o[name] = v end)
              if wok then return "ok" end
              e = tostring(e)
              if e:find("read-only", 1, true) then return "read-only" end
              if missing(e) then return "missing" end
              return "ok"
            end
            """, "=probe");
        var failures = new List<string>();
        foreach (var line in Surface.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Empty cells are kept here, unlike in the split into lines, because the position
            // gives the meaning: 0 class, 1 operations, 2 read only, 3 writable, 4 events. The
            // EType row gives five cells, four of them empty. A row with fewer than four bars
            // would throw at cells[4].
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            var type = Find(cells[0]);
            if (type is null)
            {
                failures.Add(cells[0] + ": no such class");
                continue;
            }

            // A nested type also counts as exported when the class that declares it is in the
            // table, so NetworkManager.Status can pass through NetworkManager.
            var exported = ScriptExports.Classes.Contains(type) || (type.DeclaringType is { } d && ScriptExports.Classes.Contains(d));
            if (!exported)
            {
                failures.Add(cells[0] + ": not in the export table");
                continue;
            }

            var path = ScriptExports.LuaPath(type);
            // Being in the export table is not enough: the path must also lead to a table in the
            // running environment, which the static probes and the enumeration check then use.
            if (env.GetGlobal(path) is not LuaTable cls)
            {
                failures.Add(cells[0] + ": no table at " + path);
                continue;
            }

            if (type.IsEnum)
            {
                // The names come from the C# type, so an enumeration row can leave its other cells
                // empty and still have its members checked. Each must be a Lua integer, which
                // arrives in C# as long.
                foreach (var name in Enum.GetNames(type))
                {
                    if (cls.Get(name) is not long) failures.Add(cells[0] + "." + name + ": enumeration member missing");
                }
            }

            var adapter = TypeAdapter.Get(type);
            // C and O are globals because the probe chunks name them in their text. Each row
            // overwrites both, and a static class sets O to nil, so an object from the row before
            // is not probed by mistake.
            env.SetGlobal("C", cls);
            env.SetGlobal("O", Instance(type));
            bool hasInstance = env.GetGlobal("O") is not null;
            // Builds a small chunk such as 'return probe_method(O, ...)' and passes the member
            // name as the vararg, so the name needs no quoting. Anything but true, including nil,
            // counts as a failed probe.
            bool Call(string fn, string target, string name) => env.DoString("return " + fn + "(" + target + ", ...)", "=probe", [name])[0] is true;
            string Write(string target, string name) => (string)env.DoString("return probe_write(" + target + ", ...)", "=probe", [name])[0]!;

            foreach (var (name, isStatic) in Operations(cells[1]))
            {
                bool asStatic = adapter.StaticMethods.ContainsKey(name);
                bool asInstance = adapter.InstanceMethods.ContainsKey(name) || adapter.ExtensionMethods.ContainsKey(name);
                // Binding is checked before reachability, and a name gives at most one failure. A
                // listed group must match, while a name without a group may be bound either way.
                // The last two branches run the Lua probe: a name with a static binding is looked
                // up in the class table, so Timer's Cancel, listed in both groups, is probed there
                // both times; the others are looked up on the object and fail when there is none.
                if (isStatic == true && !asStatic) failures.Add(cells[0] + "." + name + ": not a static operation");
                else if (isStatic == false && !asInstance) failures.Add(cells[0] + "." + name + ": not an instance operation");
                else if (!asStatic && !asInstance) failures.Add(cells[0] + "." + name + ": no such operation");
                else if (asStatic && !Call("probe_static", "C", name)) failures.Add(cells[0] + "." + name + ": not callable through " + path);
                else if (!asStatic && (!hasInstance || !Call("probe_method", "O", name))) failures.Add(cells[0] + "." + name + ": not callable on an object");
            }

            // An event is reached from Lua as a function, on the class table or else on the
            // object, so the two operation probes serve here as well. Log's LogErrorEvent is an
            // example. Without an object only the class table is tried.
            foreach (var name in Names(cells[4]))
            {
                if (!adapter.StaticEvents.ContainsKey(name) && !adapter.InstanceEvents.ContainsKey(name)) failures.Add(cells[0] + "." + name + ": no such event");
                else if (!Call("probe_static", "C", name) && !(hasInstance && Call("probe_method", "O", name))) failures.Add(cells[0] + "." + name + ": event not reachable");
            }

            foreach (var (cell, writable) in new[] { (cells[2], false), (cells[3], true) })
            {
                foreach (var name in Names(cell))
                {
                    // A static binding wins when a name is bound both ways, and the same choice
                    // later decides whether C or O is probed.
                    bool isStatic = adapter.StaticMembers.ContainsKey(name);
                    var member = isStatic ? adapter.StaticMembers[name] : adapter.InstanceMembers.GetValueOrDefault(name);
                    if (member is null)
                    {
                        failures.Add(cells[0] + "." + name + ": no such field or property");
                        continue;
                    }

                    if (!member.CanRead) failures.Add(cells[0] + "." + name + ": cannot be read");
                    // Access has to match in both directions: a property listed as read only fails
                    // when it can be written, and one listed as writable fails when it cannot.
                    // Adding or removing a setter in the framework therefore means moving the name
                    // to the other column.
                    if (member.CanWrite != writable) failures.Add(cells[0] + "." + name + ": should be " + (writable ? "writable" : "read-only"));
                    var target = isStatic ? "C" : "O";
                    if (!isStatic && !hasInstance)
                    {
                        failures.Add(cells[0] + "." + name + ": no object to reach it on");
                        continue;
                    }

                    if (!Call("probe_read", target, name)) failures.Add(cells[0] + "." + name + ": not readable from Lua");
                    // The write is tried for both columns. For a writable member only missing is a
                    // failure here, so a setter that throws on an object without its constructor
                    // run still passes; for a read-only member the bridge must refuse, and both ok
                    // and missing fail.
                    var w = Write(target, name);
                    if (writable && w == "missing") failures.Add(cells[0] + "." + name + ": not writable from Lua");
                    if (!writable && w != "read-only") failures.Add(cells[0] + "." + name + ": Lua can write it");
                }
            }
        }

        Assert.Empty(failures);
    }

    // The other exported kinds by their class path, each with members a script uses (checked bound and reachable).
    internal const string Kinds = """
        Engine.Application | static: Quit | IsDevelopmentBuild, Platform, PersistentDataPath |  | 
        Engine.SceneObject | instance: AddComponent, GetComponent, GetComponentInChildren, SetActive | Transform, ActiveSelf |  | 
        Engine.Transform | instance: SetParent, GetChild | ChildCount, Parent | LocalPosition, LocalRotation, LocalScale, Position, LocalEulerAngles | 
        Engine.Screen |  | Width, Height |  | 
        Engine.Time |  | DeltaTime, FrameCount, UnscaledDeltaTime |  | 
        Engine.Input |  |  |  | 
        Engine.StoredSettings | static: SetString, GetString, SetInt, GetInt |  |  | 
        Engine.Material |  |  |  | 
        Engine.Mesh |  |  |  | 
        Engine.Shader |  |  |  | 
        Engine.MeshRenderer |  |  |  | 
        Engine.SkinnedMeshRenderer |  |  |  | 
        Engine.LineRenderer |  |  |  | 
        Engine.TrailRenderer |  |  |  | 
        Engine.ParticleSystem |  |  |  | 
        Engine.ParticleSystemRenderer |  |  |  | 
        Engine.CameraClearFlags |  |  |  | 
        Engine.RenderTexture |  | Width, Height |  | 
        Engine.Animation |  |  |  | 
        Engine.Animator |  |  |  | 
        Engine.BoxCollider |  |  |  | 
        Engine.TextAsset |  |  |  | 
        Engine.Texture2D |  |  |  | 
        Engine.PngEncoder | static: Encode |  |  | 
        Engine.Resources | static: Load |  |  | 
        Engine.WaitForEndOfFrame |  |  |  | 
        Engine.WaitForSeconds |  |  |  | 
        Engine.UrlRequest |  |  |  | 
        Engine.WebRequest | instance: Send, Abort, SetBody, SetBodyText, ClearBody, SetHeader, AddHeader, GetHeader, RemoveHeader | Uri, State, Response, IsDone, RawData, ContentType | Method, Callback, OnProgress, DisableCache, Timeout | 
        Engine.WebResponse | instance: GetHeader | StatusCode, Message, Data, DataAsText, IsSuccess, HeaderNames |  | 
        Engine.WebRequestState |  |  |  | 
        Engine.WebMethods |  |  |  | 
        Engine.UI.PointerEventData |  |  | Position | 
        Engine.UI.Graphic |  |  | Color | 
        Engine.UI.Image |  |  |  | 
        Engine.UI.HorizontalLayoutGroup | instance: SetLayout | PreferredWidth, PreferredHeight | Spacing, ChildAlignment, ChildForceExpandWidth, ChildControlWidth | 
        Engine.UI.Text |  |  | text | 
        Engine.UI.UIEventListener | static: Get |  | OnClickEvent, OnPressEvent | 
        Engine.UI.UITools | static: AddChild, GetRoot |  |  | 
        Engine.UI.TweenPosition | static: Begin |  |  | 
        Engine.UI.TweenScale | static: Begin |  |  | 
        Engine.UI.TweenAlpha | static: Begin |  |  | 
        Engine.UI.TweenColor | static: Begin |  |  | 
        Engine.UI.UIButton |  |  |  | 
        Engine.UI.UILabel |  |  |  | 
        Engine.UI.UISprite |  |  |  | 
        Engine.UI.UIPanel |  |  |  | 
        Engine.UI.UIRoot |  |  |  | 
        Engine.UI.UICamera |  |  |  | 
        Engine.UI.UIInput |  |  |  | 
        Engine.UI.UIScrollView |  |  |  | 
        Engine.UI.UISlider |  |  |  | 
        Engine.UI.UIToggle |  |  |  | 
        Engine.UI.UIGrid |  |  |  | 
        Engine.UI.UITexture |  |  |  | 
        Engine.UI.UITweener |  |  |  | 
        Engine.UI.TweenTransform | static: Begin |  | From, To | 
        Engine.UI.TweenLetters | static: Begin | VisibleLetters | FullText | 
        Engine.UI.UIEventTrigger | static: Get | onClick, onPress |  | 
        Engine.UI.EventDelegate | static: Add, Set, Remove, Execute | IsValid | oneShot | 
        Engine.UI.UIWrapContent | instance: WrapContent, SortBasedOnScrollMovement, SortAlphabetically |  | itemSize, minIndex, maxIndex, cullContent, onInitializeItem | 
        Engine.UI.GUI | static: AddHandler, RemoveHandler, Label, Box, Button, Toggle | HandlerCount | color, backgroundColor, fontSize | 
        Engine.SystemInfo |  | deviceModel, deviceUniqueIdentifier, operatingSystem, processorCount, systemMemorySize, graphicsDeviceName | 
        Engine.QualitySettings | static: GetQualityLevel, SetQualityLevel, IncreaseLevel, DecreaseLevel, FrameRate | Names, Levels, CurrentLevel, TextureScale | VSyncCount, FrameRateLimit, AntiAliasing, TextureLimit, ParticleDensity, Shadows | 
        Engine.QualityLevel |  | Name, VSyncCount, FrameRateLimit, AntiAliasing, TextureLimit, ParticleDensity, Shadows |  | 
        Engine.Bounds | static: FromMinMax; instance: Contains, Encapsulate, Intersects, IntersectRay | Center, Extents, Size, Min, Max |  | 
        Engine.Ray | instance: GetPoint | Origin, Direction |  | 
        Engine.RaycastHit |  | Point, Normal, Distance, Collider, SceneObject |  | 
        Engine.Physics | static: Raycast, RaycastAll |  |  | 
        Engine.Camera | instance: ScreenPointToRay, WorldToScreenPoint |  |  | 
        Orvex.FpsWatcher | instance: Watch, OnUIUpdate | Value |  | 
        Orvex.CrashReportAgent |  |  |  | 
        ObjectPool | static: CreatePool, Spawn, Recycle, Count, Clear |  |  | 
        Orvex.Tweening.Tweens | static: Move, LocalMove, Scale, Rotate, Path, Fade, ColorTo, Float, Delay, Sequence, Kill, KillAll, IsTweening | ActiveCount |  | 
        Orvex.Tweening.Tween | instance: SetEase, SetLoops, SetDelay, SetUpdate, OnComplete, OnUpdate, Play, Pause, Restart, Complete, Kill | Duration, Delay, IsPlaying, IsComplete, Elapsed |  | 
        Orvex.Tweening.Sequence | instance: Append, Join, Insert, AppendInterval, AppendCallback |  |  | 
        Orvex.Tweening.TweenPath | instance: Evaluate | Length, WaypointCount |  | 
        Orvex.Tweening.TweenSettings |  |  | DefaultEase, TimeScale, SafeMode | 
        Orvex.Tweening.Ease |  |  |  | 
        Orvex.Tweening.LoopType |  |  |  | 
        Orvex.Tweening.PathType |  |  |  | 
        System.Object | instance: ToString, Equals, GetHashCode, GetType |  |  | 
        System.Collections.Generic.List_Object | instance: Add, Remove, Clear, Contains, IndexOf, GetEnumerator | Count |  | 
        System.Collections.IEnumerator | instance: MoveNext, Reset | Current |  | 
        System.TimeSpan | static: FromSeconds | TotalSeconds, Milliseconds |  | 
        System.Uri |  | Host, Port, Scheme, AbsolutePath |  | 
        """;

    // Every kind of the language library the scripts reach, and why it is there. Nothing that reaches the
    // network, names or the machine belongs here: scripts go out only through the framework's managers.
    private static readonly Dictionary<Type, string> s_languageKinds = new()
    {
        [typeof(object)] = "the base object: ToString, Equals, GetHashCode of any framework value",
        [typeof(List<Type>)] = "lists of classes (as class tables) that framework members take and return",
        [typeof(List<object>)] = "lists of framework objects that scripts build and hand to the framework",
        [typeof(System.Collections.IEnumerator)] = "walking what framework enumerables and step routines return",
        [typeof(TimeSpan)] = "durations that framework members take and return",
        [typeof(Uri)] = "the parts of a URL the framework's HTTP requests use; parsing looks nothing up",
    };

    /// <summary>
    /// Keeps the dictionary and the export list equal in both directions: exporting a System type
    /// without a reason fails, and so does a reason for a type that is not exported.
    /// </summary>
    [Fact]
    public void Every_exported_kind_of_the_language_library_is_listed_with_its_reason()
    {
        // LuaPath is applied to both sides, so types are compared by the name scripts use. Both
        // are sorted by ordinal order, which makes the comparison independent of the order of
        // declaration.
        var exported = ScriptExports.Classes.Select(ScriptExports.LuaPath)
            .Where(path => path.StartsWith("System.", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(s_languageKinds.Keys.Select(ScriptExports.LuaPath).Order(StringComparer.Ordinal), exported);
        Assert.All(s_languageKinds.Values, reason => Assert.False(string.IsNullOrWhiteSpace(reason)));
    }

    /// <summary>
    /// Checks the Kinds rows and then the value kinds. It is lighter than the Surface test:
    /// operations, fields and properties are looked up in the TypeAdapter without touching them
    /// from Lua, so no object has to be made, and a row asks of Lua only that a table stands at the
    /// class path.
    /// </summary>
    [Fact]
    public void Every_other_exported_kind_is_under_its_path_with_the_members_scripts_use()
    {
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        var failures = new List<string>();
        foreach (var line in Kinds.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // Rows are matched by the full Lua path and not through Find, because Kinds also lists
            // types outside the framework's assembly, such as System.TimeSpan, and constructed
            // ones such as System.Collections.Generic.List_Object.
            var type = ScriptExports.Classes.FirstOrDefault(c => ScriptExports.LuaPath(c) == cells[0]);
            if (type is null)
            {
                failures.Add(cells[0] + ": not exported under that path");
                continue;
            }

            if (env.GetGlobal(cells[0]) is not LuaTable)
            {
                failures.Add(cells[0] + ": no table");
                continue;
            }

            var a = TypeAdapter.Get(type);
            foreach (var (name, isStatic) in Operations(cells[1]))
            {
                // Only a true group asks for a static method; false and null both look for an
                // instance or extension method. Static operations in Kinds therefore need the
                // marker, as in 'static: Quit'.
                bool ok = isStatic == true ? a.StaticMethods.ContainsKey(name) : a.InstanceMethods.ContainsKey(name) || a.ExtensionMethods.ContainsKey(name);
                if (!ok) failures.Add(cells[0] + "." + name + ": no " + (isStatic == true ? "static" : "instance") + " operation");
            }

            foreach (var (cell, writable) in new[] { (cells[2], false), (cells[3], true) })
            {
                foreach (var name in Names(cell))
                {
                    var m = a.StaticMembers.GetValueOrDefault(name) ?? a.InstanceMembers.GetValueOrDefault(name);
                    // Unlike in the Surface test, the read-only column asks here just that the
                    // member can be read; the flag adds a demand only for the writable column.
                    if (m is null || !m.CanRead) failures.Add(cells[0] + "." + name + ": not readable");
                    else if (writable && !m.CanWrite) failures.Add(cells[0] + "." + name + ": not writable");
                }
            }
        }

        // The value kinds (their one declaration, LuaValueKinds) are Lua values under the engine's path, with
        // their methods and constants on the class and their fields and computed fields on a value.
        foreach (var k in LuaValueKinds.All)
        {
            // The expected members come from the LuaValueKinds declarations themselves, so a
            // method, field or constant added there is checked here without editing a table.
            if (!ScriptExports.Classes.Contains(k.Type)) failures.Add(k.Path + ": not in the export table");
            if (env.DoString("local C = " + k.Path + " return C ~= nil and C.new ~= nil")[0] is not true) failures.Add(k.Path + ": no value class");
            foreach (var m in k.Methods)
            {
                if (env.DoString("return type(" + k.Path + "." + m.Name + ") == 'function'")[0] is not true) failures.Add(k.Path + "." + m.Name + ": no method");
            }

            // Calling the class without arguments makes a value, and each field or computed field
            // has to be non-nil on it. Zero and false pass, since in Lua they differ from nil.
            foreach (var name in k.Fields.Concat(k.Computed.Select(c => c.Name)))
            {
                if (env.DoString("return " + k.Path + "()." + name + " ~= nil")[0] is not true) failures.Add(k.Path + "." + name + ": no field");
            }

            foreach (var c in k.Constants)
            {
                // Comparing metatables ties the constant to its own kind of value; being non-nil
                // would not show that.
                if (env.DoString("return getmetatable(" + k.Path + "." + c + ") == getmetatable(" + k.Path + "())")[0] is not true) failures.Add(k.Path + "." + c + ": no constant");
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// The cases include a class in a namespace, a class without one whose path is its bare name, a
    /// deeper namespace and a nested type, which is joined to its outer class by a dot.
    /// </summary>
    [Theory]
    [InlineData(typeof(AppEngine), "Orvex.AppEngine")]
    [InlineData(typeof(LoaderMode), "Orvex.LoaderMode")]
    [InlineData(typeof(AssetBundleEncryptHelper), "AssetBundleEncryptHelper")]
    [InlineData(typeof(Frame.Game.Services.NetPacket.AesEncryptionHelper), "Frame.Game.Services.NetPacket.AesEncryptionHelper")]
    [InlineData(typeof(KResourceModule.GetResourceFullPathType), "Orvex.KResourceModule.GetResourceFullPathType")]
    public void A_class_is_reached_under_its_namespace_and_name(Type type, string path)
    {
        Assert.Equal(path, ScriptExports.LuaPath(type));
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        // For the nested type the table of the outer class is checked here; the nested path itself
        // is used below if the type is an enumeration.
        Assert.IsType<LuaTable>(env.GetGlobal(path.Contains("GetResourceFullPathType", StringComparison.Ordinal) ? "Orvex.KResourceModule" : path));
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            // For members A and B the chunk ends in 'return E.A, E.B', which gives one result for
            // each name in the order of GetNames.
            var values = env.DoString("local E = " + path + " return " + string.Join(", ", names.Select(n => "E." + n)));
            // GetNames and GetValues both sort by the underlying value, so the two lists pair up
            // by position. The values are converted to long because that is how Lua integers come
            // back.
            Assert.Equal(Enum.GetValues(type).Cast<object>().Select(v => (object?)Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)), values);
        }
    }

    [Fact]
    public void Engine_objects_answer_IsNull_as_a_method_and_through_the_class()
    {
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        var so = new SceneObject("probe");
        env.SetGlobal("so", so);
        // The class form takes nil and answers true, where the method form could not be called,
        // since nil has no methods. That lets a script ask about a reference that may be empty.
        Assert.Equal(new object?[] { false, false, true }, env.DoString("return so:IsNull(), Tambric.EngineObjectExtensionForLua.IsNull(so), Tambric.EngineObjectExtensionForLua.IsNull(nil)"));
        // The Lua global is not reassigned after this, so the later answer of true comes from the
        // destroyed state of the object and not from a nil variable.
        EngineObject.DestroyImmediate(so);
        Assert.Equal(true, env.DoString("return so:IsNull()")[0]);
    }
}
