---@meta
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

Orvex = {}

---@class Orvex.AppEngine : Engine.Behaviour
---@field EngineInstance Orvex.AppEngine? # static, read-only
---@field IsDebugBuild boolean # static, read-only
---@field IsRootUser boolean # static
---@field RenderWatcher Orvex.FpsWatcher? # static
---@field _engineConfigs userdata? # static
---@field AppEntry userdata? # read-only
---@field Enabled boolean
---@field GameModules userdata # read-only
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsBeforeInit boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsInited boolean # read-only
---@field IsOnInit boolean # read-only
---@field IsStartGame boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field ShowFps boolean
---@field Transform Engine.Transform # read-only
---@field _isNewByStatic boolean
Orvex.AppEngine = {}

---@param obj userdata?
function Orvex.AppEngine.Destroy(obj) end

---@param obj userdata?
function Orvex.AppEngine.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AppEngine.Equals(objA, objB) end

---@param section string
---@param key string
---@param showLog? boolean
---@return string? result
---@overload fun(cfg: integer): string?
function Orvex.AppEngine.GetConfig(section, key, showLog) end

---@param folder string
---@return boolean result
function Orvex.AppEngine.HasWriteAccess(folder) end

---@param obj userdata?
---@return boolean result
function Orvex.AppEngine.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Orvex.AppEngine.IsNull(obj) end

---@param sceneObjectToAttach Engine.SceneObject
---@param entry userdata?
---@param modules userdata
---@return Orvex.AppEngine result
---@overload fun(sceneObjectToAttach: Engine.SceneObject, ...: userdata): Orvex.AppEngine
function Orvex.AppEngine.New(sceneObjectToAttach, entry, modules) end

---@param fileName? string
---@param forceReload? boolean
---@return userdata result
function Orvex.AppEngine.PreloadConfigs(fileName, forceReload) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AppEngine.ReferenceEquals(objA, objB) end

---@param modules userdata
---@return System.Collections.IEnumerator result
function Orvex.AppEngine:DoInitModules(modules) end

---@param type table
---@return Engine.Component? result
function Orvex.AppEngine:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Orvex.AppEngine:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Orvex.AppEngine:GetHashCode() end

---@return table result
function Orvex.AppEngine:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Orvex.AppEngine:StartRoutine(routine) end

function Orvex.AppEngine:StopAllRoutines() end

---@param handle userdata?
function Orvex.AppEngine:StopRoutine(handle) end

---@return string result
function Orvex.AppEngine:ToString() end

---@return integer result
function Orvex.AppEngine:Count() end

function Orvex.AppEngine:CreatePool() end

function Orvex.AppEngine:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Orvex.AppEngine:Spawn() end

---@class Orvex.AppVersion
---@overload fun(versionStr: string): Orvex.AppVersion
---@field Build integer
---@field Major integer
---@field Minor integer
---@field Patch integer
---@field VersionDesc string?
---@field VersionType string
Orvex.AppVersion = {}

---@param v1 Orvex.AppVersion?
---@param v2 Orvex.AppVersion?
---@param limitNumber integer
---@return integer result
function Orvex.AppVersion.CompareTo(v1, v2, limitNumber) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AppVersion.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AppVersion.ReferenceEquals(objA, objB) end

---@return Orvex.AppVersion result
function Orvex.AppVersion:Clone() end

---@return integer result
function Orvex.AppVersion:GetHashCode() end

---@return table result
function Orvex.AppVersion:GetType() end

---@return string result
function Orvex.AppVersion:ToString() end

---@return string result
function Orvex.AppVersion:ToVersion2() end

---@return string result
function Orvex.AppVersion:ToVersion3() end

---@return string result
function Orvex.AppVersion:ToVersion4() end

---@class Orvex.AssetBundleLoader
---@overload fun(): Orvex.AssetBundleLoader
---@field AssetBundlerLoaderErrorEvent fun(obj: Orvex.AssetBundleLoader) # static
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field Manifest userdata? # static, read-only
---@field ManifestAssetName string # static, read-only
---@field NewAssetBundleLoaderEvent fun(obj: string) # static
---@field UnUsesLoaders userdata # static, read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Bundle userdata? # read-only
---@field BundleParser userdata?
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field RelativeResourceUrl string
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.AssetBundleLoader = {}

function Orvex.AssetBundleLoader.CheckGcCollect() end

function Orvex.AssetBundleLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AssetBundleLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.AssetBundleLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.AssetBundleLoader.GetTypeDict(type) end

function Orvex.AssetBundleLoader.ImmediatelyGcCollect() end

---@param url string
---@param callback? fun(arg1: boolean, arg2: userdata)
---@param loaderMode? integer
---@return Orvex.AssetBundleLoader result
function Orvex.AssetBundleLoader.Load(url, callback, loaderMode) end

---@param force boolean
function Orvex.AssetBundleLoader.PreLoadManifest(force) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AssetBundleLoader.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.AssetBundleLoader:AddCallback(callback) end

function Orvex.AssetBundleLoader:ForceDispose() end

---@return integer result
function Orvex.AssetBundleLoader:GetHashCode() end

---@return table result
function Orvex.AssetBundleLoader:GetType() end

---@return boolean result
function Orvex.AssetBundleLoader:IsAsync() end

---@param obj userdata
function Orvex.AssetBundleLoader:PushLoadedAsset(obj) end

---@overload fun(now: boolean)
function Orvex.AssetBundleLoader:Release() end

function Orvex.AssetBundleLoader:Revive() end

---@return string result
function Orvex.AssetBundleLoader:ToString() end

---@class Orvex.AssetBundlePreload
Orvex.AssetBundlePreload = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AssetBundlePreload.Equals(objA, objB) end

---@param asset string
---@return userdata? result
function Orvex.AssetBundlePreload.Load(asset) end

---@param assets userdata
---@param progress fun(arg1: integer, arg2: integer)
function Orvex.AssetBundlePreload.Preload(assets, progress) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AssetBundlePreload.ReferenceEquals(objA, objB) end

---@param assets userdata
function Orvex.AssetBundlePreload.UnLoad(assets) end

function Orvex.AssetBundlePreload.UnLoadAll() end

---@return integer result
function Orvex.AssetBundlePreload:GetHashCode() end

---@return table result
function Orvex.AssetBundlePreload:GetType() end

---@return string? result
function Orvex.AssetBundlePreload:ToString() end

---@class Orvex.AssetFileLoader
---@overload fun(): Orvex.AssetFileLoader
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field Asset userdata? # read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsLoadAssetBundle boolean
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
---@field AssetFileBridgeDelegate Orvex.AssetFileLoader.AssetFileBridgeDelegate # nested class
Orvex.AssetFileLoader = {}

---@param url string
---@return string result
function Orvex.AssetFileLoader.AssetNameOf(url) end

function Orvex.AssetFileLoader.CheckGcCollect() end

function Orvex.AssetFileLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AssetFileLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.AssetFileLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.AssetFileLoader.GetTypeDict(type) end

function Orvex.AssetFileLoader.ImmediatelyGcCollect() end

---@param url string
---@return boolean result
function Orvex.AssetFileLoader.IsBundleResourceExist(url) end

---@param path string
---@param assetFileLoadedCallback? fun(isOk: boolean, resultObj: userdata)
---@param loaderMode? integer
---@return Orvex.AssetFileLoader result
function Orvex.AssetFileLoader.Load(path, assetFileLoadedCallback, loaderMode) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AssetFileLoader.ReferenceEquals(objA, objB) end

---@param renderer Engine.MeshRenderer
---@overload fun(materials: userdata)
function Orvex.AssetFileLoader.RefreshMaterialsShaders(renderer) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.AssetFileLoader:AddCallback(callback) end

function Orvex.AssetFileLoader:ForceDispose() end

---@return integer result
function Orvex.AssetFileLoader:GetHashCode() end

---@return table result
function Orvex.AssetFileLoader:GetType() end

---@return boolean result
function Orvex.AssetFileLoader:IsAsync() end

---@overload fun(now: boolean)
function Orvex.AssetFileLoader:Release() end

function Orvex.AssetFileLoader:Revive() end

---@return string result
function Orvex.AssetFileLoader:ToString() end

---@class Orvex.AssetFileLoader.AssetFileBridgeDelegate
Orvex.AssetFileLoader.AssetFileBridgeDelegate = {}

---@param obj any
---@return boolean result
function Orvex.AssetFileLoader.AssetFileBridgeDelegate:Equals(obj) end

---@return integer result
function Orvex.AssetFileLoader.AssetFileBridgeDelegate:GetHashCode() end

---@param isOk boolean
---@param resultObj userdata?
function Orvex.AssetFileLoader.AssetFileBridgeDelegate:Invoke(isOk, resultObj) end

---@return string? result
function Orvex.AssetFileLoader.AssetFileBridgeDelegate:ToString() end

---@class Orvex.AtlasLoad
---@overload fun(): Orvex.AtlasLoad
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field Asset userdata? # read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Atlas userdata? # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsLoadAssetBundle boolean
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.AtlasLoad = {}

function Orvex.AtlasLoad.CheckGcCollect() end

function Orvex.AtlasLoad.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AtlasLoad.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.AtlasLoad.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.AtlasLoad.GetTypeDict(type) end

function Orvex.AtlasLoad.ImmediatelyGcCollect() end

---@param path string
---@param callback? fun(arg1: boolean, arg2: userdata)
---@param loaderMode? integer
---@return Orvex.AtlasLoad result
function Orvex.AtlasLoad.Load(path, callback, loaderMode) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AtlasLoad.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.AtlasLoad:AddCallback(callback) end

function Orvex.AtlasLoad:ForceDispose() end

---@return integer result
function Orvex.AtlasLoad:GetHashCode() end

---@return table result
function Orvex.AtlasLoad:GetType() end

---@return boolean result
function Orvex.AtlasLoad:IsAsync() end

---@overload fun(now: boolean)
function Orvex.AtlasLoad:Release() end

function Orvex.AtlasLoad:Revive() end

---@return string result
function Orvex.AtlasLoad:ToString() end

---@class Orvex.AudioLoader
---@overload fun(): Orvex.AudioLoader
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field AssetFileBridge Orvex.AssetFileLoader? # read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultAudioClip Engine.AudioClip? # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.AudioLoader = {}

function Orvex.AudioLoader.CheckGcCollect() end

function Orvex.AudioLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AudioLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.AudioLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.AudioLoader.GetTypeDict(type) end

function Orvex.AudioLoader.ImmediatelyGcCollect() end

---@param url string
---@param callback? fun(arg1: boolean, arg2: Engine.AudioClip)
---@param loaderMode? integer
---@return Orvex.AudioLoader result
function Orvex.AudioLoader.Load(url, callback, loaderMode) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.AudioLoader.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.AudioLoader:AddCallback(callback) end

function Orvex.AudioLoader:ForceDispose() end

---@return integer result
function Orvex.AudioLoader:GetHashCode() end

---@return table result
function Orvex.AudioLoader:GetType() end

---@return boolean result
function Orvex.AudioLoader:IsAsync() end

---@overload fun(now: boolean)
function Orvex.AudioLoader:Release() end

function Orvex.AudioLoader:Revive() end

---@return string result
function Orvex.AudioLoader:ToString() end

---@class Orvex.CrashReportAgent
---@field AppId string? # static, read-only
---@field Clock userdata # static
---@field FolderName string # static, read-only
---@field IsDebugMode boolean # static, read-only
---@field IsEnabled boolean # static, read-only
---@field MaxKeptReports integer # static, read-only
---@field MaxReportsPerRun integer # static, read-only
---@field ReportFolder string # static, read-only
Orvex.CrashReportAgent = {}

---@param isDebug boolean
function Orvex.CrashReportAgent.ConfigDebugMode(isDebug) end

function Orvex.CrashReportAgent.EnableExceptionHandler() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.CrashReportAgent.Equals(objA, objB) end

---@param appId string
function Orvex.CrashReportAgent.InitWithAppId(appId) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.CrashReportAgent.ReferenceEquals(objA, objB) end

---@param exception userdata
---@param source string
---@return string? result
function Orvex.CrashReportAgent.Report(exception, source) end

---@return integer result
function Orvex.CrashReportAgent:GetHashCode() end

---@return table result
function Orvex.CrashReportAgent:GetType() end

---@return string? result
function Orvex.CrashReportAgent:ToString() end

---@class Orvex.DealCheck
---@overload fun(seat: integer): Orvex.DealCheck
---@field HandNumber integer # read-only
Orvex.DealCheck = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.DealCheck.Equals(objA, objB) end

---@return string result
function Orvex.DealCheck.NewContribution() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.DealCheck.ReferenceEquals(objA, objB) end

---@param hand integer
---@param key string
---@param contributions string
---@return string result
function Orvex.DealCheck.Seed(hand, key, contributions) end

---@param seed string
---@return string result
function Orvex.DealCheck.Wall(seed) end

---@param hand integer
---@param contribution string
function Orvex.DealCheck:Contributed(hand, contribution) end

---@param hand integer
---@param dealer integer
---@param dealCommitment string
---@param tiles string
function Orvex.DealCheck:Dealt(hand, dealer, dealCommitment, tiles) end

---@param seat integer
---@param replacement boolean
---@param tile integer
function Orvex.DealCheck:Drew(seat, replacement, tile) end

---@return integer result
function Orvex.DealCheck:GetHashCode() end

---@return table result
function Orvex.DealCheck:GetType() end

---@param reason string
function Orvex.DealCheck:Incomplete(reason) end

---@param hand integer
---@param commitment string
function Orvex.DealCheck:KeyCommitment(hand, commitment) end

---@param seat integer
---@param hand string
---@param discards string
---@param melds string
function Orvex.DealCheck:SeatEnd(seat, hand, discards, melds) end

---@return string? result
function Orvex.DealCheck:ToString() end

---@param hand integer
---@param key string
---@param contributions string
---@param winner integer
---@param fromSeat integer
---@param winningTile integer
---@return string result
function Orvex.DealCheck:Verify(hand, key, contributions, winner, fromSeat, winningTile) end

---@class Orvex.DeviceSecret
---@field Size integer # static, read-only
Orvex.DeviceSecret = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.DeviceSecret.Equals(objA, objB) end

---@return string? result
function Orvex.DeviceSecret.Get() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.DeviceSecret.ReferenceEquals(objA, objB) end

---@return integer result
function Orvex.DeviceSecret:GetHashCode() end

---@return table result
function Orvex.DeviceSecret:GetType() end

---@return string? result
function Orvex.DeviceSecret:ToString() end

---@class Orvex.FpsWatcher
---@overload fun(sensitivity: number): Orvex.FpsWatcher
---@field CacheText Engine.UI.Text?
---@field Value number # read-only
Orvex.FpsWatcher = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.FpsWatcher.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.FpsWatcher.ReferenceEquals(objA, objB) end

---@return integer result
function Orvex.FpsWatcher:GetHashCode() end

---@return table result
function Orvex.FpsWatcher:GetType() end

---@param bShowFps boolean
function Orvex.FpsWatcher:OnUIUpdate(bShowFps) end

---@return string? result
function Orvex.FpsWatcher:ToString() end

---@param format string
---@param value number
---@return string result
function Orvex.FpsWatcher:Watch(format, value) end

---@class Orvex.GameHuLogic
---@overload fun(maxCardIndex: integer): Orvex.GameHuLogic
---@field AddXLHuLogic boolean
---@field KZ_CARD_NUM integer # read-only
---@field MASK_COLOR integer # read-only
---@field MASK_VALUE integer # read-only
---@field MSG_MJ_MAX_COUNT integer # read-only
---@field MSG_MJ_MAX_INDEX integer # read-only
---@field MSG_MJ_MAX_NUM integer # read-only
---@field MSG_MJ_MAX_WEAVE integer # read-only
---@field m_result userdata
---@field m_tingCard userdata
---@field MirelMJ_PX Orvex.GameHuLogic.MirelMJ_PX # nested class
---@field XLMJ_PX Orvex.GameHuLogic.XLMJ_PX # nested class
Orvex.GameHuLogic = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.GameHuLogic.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.GameHuLogic.ReferenceEquals(objA, objB) end

---@param delay number
---@param byJCard integer
---@param byCardData table|userdata
---@param byRepertoryCardData table|userdata
---@param byWeaveItemArray table|userdata
---@param callBack fun(arg1: boolean, arg2: string)
---@return System.Collections.IEnumerator result
function Orvex.GameHuLogic:AnalyseTing(delay, byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, callBack) end

---@param delay number
---@param byJCard integer
---@param byCardData table|userdata
---@param byRepertoryCardData table|userdata
---@param byWeaveItemArray table|userdata
---@param callBack fun(arg1: boolean, arg2: string)
function Orvex.GameHuLogic:AnalyseTingCard(delay, byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, callBack) end

---@param byCardIndex table|userdata
---@param byWeaveItemArray table|userdata
---@param byAllCard table|userdata
function Orvex.GameHuLogic:GetAllCard(byCardIndex, byWeaveItemArray, byAllCard) end

---@param byCardIndex table|userdata
---@return integer result
function Orvex.GameHuLogic:GetColorNum(byCardIndex) end

---@return integer result
function Orvex.GameHuLogic:GetHashCode() end

---@return table result
function Orvex.GameHuLogic:GetType() end

---@param JCard integer
---@param cardIndex table|userdata
---@param dwWeaveItemArray table|userdata
---@return integer result
function Orvex.GameHuLogic:IsCanHP(JCard, cardIndex, dwWeaveItemArray) end

---@param result userdata
---@param melds table|userdata
---@return boolean result
function Orvex.GameHuLogic:IsDai19(result, melds) end

---@param byJCard integer
---@param byCardData table|userdata
---@param byRepertoryCardData table|userdata
---@param byWeaveItemArray table|userdata
---@return boolean result
---@return string strTingCard
---@overload fun(byJCard: integer, byCardData: table|userdata, byRepertoryCardData: table|userdata, byWeaveItemArray: table|userdata, strTingCard: any): boolean, string
function Orvex.GameHuLogic:IsTingCard(byJCard, byCardData, byRepertoryCardData, byWeaveItemArray) end

---@param byCardData integer
---@return boolean result
function Orvex.GameHuLogic:IsValidCard(byCardData) end

---@param byCardIndex integer
---@return integer result
---@overload fun(byCardIndex: table|userdata): integer, userdata
---@overload fun(byCardIndex: table|userdata, byCardData: any): integer, userdata
function Orvex.GameHuLogic:SwitchToCardData(byCardIndex) end

---@param byCardData integer
---@return integer result
---@overload fun(byCardData: table|userdata, byCardIndex: table|userdata): integer
function Orvex.GameHuLogic:SwitchToCardIndex(byCardData) end

---@return string? result
function Orvex.GameHuLogic:ToString() end

---@enum Orvex.GameHuLogic.MirelMJ_PX
Orvex.GameHuLogic.MirelMJ_PX = {
    MSG_Mirel_FT_PING = 1,
    MSG_Mirel_FT_DUI_DUI = 2,
    MSG_Mirel_FT_QI_DUI = 3,
    MSG_Mirel_FT_QING_YI_SE = 4,
    MSG_Mirel_FT_DD = 5,
    MSG_Mirel_FT_QING_DUI = 6,
    MSG_Mirel_FT_LONG_QI_DUI = 7,
    MSG_Mirel_FT_QING_QI_DUI = 8,
    MSG_Mirel_FT_QING_LONG_QI_DUI = 9,
    MSG_Mirel_FT_QING_DD = 10,
}

---@enum Orvex.GameHuLogic.XLMJ_PX
Orvex.GameHuLogic.XLMJ_PX = {
    MSG_XL_FT_DAI19 = 11,
    MSG_XL_FT_QING_DAI19 = 12,
    MSG_XL_FT_JIANG_JGD = 13,
}

---@class Orvex.GameLaunch
---@field Autoplay integer # static
---@field ExitCode integer # static, read-only
---@field IsFinished boolean # static, read-only
---@field ResizeShots boolean # static
---@field ShotDirectory string # static
Orvex.GameLaunch = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.GameLaunch.Equals(objA, objB) end

---@param exitCode integer
function Orvex.GameLaunch.Finish(exitCode) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.GameLaunch.ReferenceEquals(objA, objB) end

---@param name string
---@return boolean result
function Orvex.GameLaunch.Snapshot(name) end

---@return integer result
function Orvex.GameLaunch:GetHashCode() end

---@return table result
function Orvex.GameLaunch:GetType() end

---@return string? result
function Orvex.GameLaunch:ToString() end

---@class Orvex.HotBytesLoader
---@overload fun(): Orvex.HotBytesLoader
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Bytes string? # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.HotBytesLoader = {}

function Orvex.HotBytesLoader.CheckGcCollect() end

function Orvex.HotBytesLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.HotBytesLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.HotBytesLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.HotBytesLoader.GetTypeDict(type) end

function Orvex.HotBytesLoader.ImmediatelyGcCollect() end

---@param path string
---@param loaderMode integer
---@param isParser? boolean
---@return Orvex.HotBytesLoader result
function Orvex.HotBytesLoader.Load(path, loaderMode, isParser) end

---@param url string
---@return string? result
function Orvex.HotBytesLoader.LoadSync(url) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.HotBytesLoader.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.HotBytesLoader:AddCallback(callback) end

function Orvex.HotBytesLoader:ForceDispose() end

---@return integer result
function Orvex.HotBytesLoader:GetHashCode() end

---@return table result
function Orvex.HotBytesLoader:GetType() end

---@return boolean result
function Orvex.HotBytesLoader:IsAsync() end

---@overload fun(now: boolean)
function Orvex.HotBytesLoader:Release() end

function Orvex.HotBytesLoader:Revive() end

---@return string result
function Orvex.HotBytesLoader:ToString() end

---@class Orvex.InstanceAssetLoader
---@overload fun(): Orvex.InstanceAssetLoader
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field InstanceAsset Engine.SceneObject? # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.InstanceAssetLoader = {}

function Orvex.InstanceAssetLoader.CheckGcCollect() end

---@param path string
---@param callback? fun(obj: boolean)
---@return System.Collections.IEnumerator result
function Orvex.InstanceAssetLoader.CoPreload(path, callback) end

function Orvex.InstanceAssetLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.InstanceAssetLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.InstanceAssetLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.InstanceAssetLoader.GetTypeDict(type) end

function Orvex.InstanceAssetLoader.ImmediatelyGcCollect() end

---@param url string
---@param callback? fun(isOk: boolean, resultObj: userdata)
---@param loaderMode? integer
---@return Orvex.InstanceAssetLoader result
function Orvex.InstanceAssetLoader.Load(url, callback, loaderMode) end

---@param path string
---@param callback fun(obj: boolean)
---@return Orvex.AssetFileLoader result
function Orvex.InstanceAssetLoader.Preload(path, callback) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.InstanceAssetLoader.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.InstanceAssetLoader:AddCallback(callback) end

function Orvex.InstanceAssetLoader:ForceDispose() end

---@return integer result
function Orvex.InstanceAssetLoader:GetHashCode() end

---@return table result
function Orvex.InstanceAssetLoader:GetType() end

---@return boolean result
function Orvex.InstanceAssetLoader:IsAsync() end

---@overload fun(now: boolean)
function Orvex.InstanceAssetLoader:Release() end

function Orvex.InstanceAssetLoader:Revive() end

---@return string result
function Orvex.InstanceAssetLoader:ToString() end

---@class Orvex.KPrefs
---@overload fun(secretKey: integer): Orvex.KPrefs
---@field Crypter userdata
Orvex.KPrefs = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.KPrefs.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.KPrefs.ReferenceEquals(objA, objB) end

---@return integer result
function Orvex.KPrefs:GetHashCode() end

---@param key string
---@param crypt boolean
---@return string? result
function Orvex.KPrefs:GetKey(key, crypt) end

---@return table result
function Orvex.KPrefs:GetType() end

---@param key string
---@param content string?
---@param crypt boolean
function Orvex.KPrefs:SetKey(key, content, crypt) end

---@return string? result
function Orvex.KPrefs:ToString() end

---@class Orvex.KResourceModule : Engine.Behaviour
---@field AndroidAssetBytes fun(arg: string): string # static
---@field AndroidAssetExists fun(arg: string): boolean # static
---@field ApplicationPath string # static, read-only
---@field BuildPlatformName string # static, read-only
---@field BundlesDirName string # static, read-only
---@field BundlesLuaPath string # static, read-only
---@field BundlesPathRelative string # static, read-only
---@field CustomGetResourcesPath fun(arg: string): string # static
---@field DocumentResourcesPath string # static
---@field DocumentResourcesPathWithoutFileProtocol string # static, read-only
---@field EditorAssetBundleFullPath string # static, read-only
---@field EditorProductFullPath string # static, read-only
---@field FileProtocol string # static, read-only
---@field Instance Orvex.KResourceModule # static, read-only
---@field IsEditorLoadAsset boolean # static, read-only
---@field LoadByQueue boolean # static
---@field LogLevel integer # static
---@field ProductPathWithProtocol string # static, read-only
---@field ProductPathWithoutFileProtocol string # static, read-only
---@field ProductRelPath string # static, read-only
---@field Quality integer # static
---@field ResConfig string # static, read-only
---@field ResourcePathPriorityType integer # static
---@field TemporaryResPath string # static, read-only
---@field TextureScale number # static, read-only
---@field persistentDataPath string # static, read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LoadManifest boolean
---@field Name string
---@field PreLoadManifest boolean
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field GetResourceFullPathType Orvex.KResourceModule.GetResourceFullPathType # nested class
---@field LoadingLogLevel Orvex.KResourceModule.LoadingLogLevel # nested class
Orvex.KResourceModule = {}

function Orvex.KResourceModule.Collect() end

---@param resourceUrl string
---@return boolean result
function Orvex.KResourceModule.ContainsResourceUrl(resourceUrl) end

---@param obj userdata?
function Orvex.KResourceModule.Destroy(obj) end

---@param obj userdata?
function Orvex.KResourceModule.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.KResourceModule.Equals(objA, objB) end

---@return string result
function Orvex.KResourceModule.GetAppDataPath() end

---@param path string
---@param ... any
---@return string result
function Orvex.KResourceModule.GetAssetBundlePath(path, ...) end

---@return string result
function Orvex.KResourceModule.GetBuildPlatformName() end

---@return string result
function Orvex.KResourceModule.GetFileProtocol() end

---@param url string
---@param withFileProtocol? boolean
---@param isLog? boolean
---@return string? result
---@overload fun(url: string, withFileProtocol: boolean, isLog?: boolean): integer, string?
---@overload fun(url: string, withFileProtocol: boolean, fullPath: any, isLog?: boolean): integer, string?
function Orvex.KResourceModule.GetResourceFullPath(url, withFileProtocol, isLog) end

---@param obj userdata?
---@return boolean result
function Orvex.KResourceModule.IsAlive(obj) end

---@return boolean result
function Orvex.KResourceModule.IsFirstEnter() end

---@param obj userdata?
---@return boolean result
function Orvex.KResourceModule.IsNull(obj) end

---@param url string
---@return boolean result
function Orvex.KResourceModule.IsResourceExist(url) end

---@param path string
---@return boolean result
function Orvex.KResourceModule.IsStreamingAssetsExists(path) end

---@param path string
---@param callback? fun(isOk: boolean, resultObj: userdata)
---@return Orvex.AssetFileLoader result
function Orvex.KResourceModule.LoadBundle(path, callback) end

---@param path string
---@param callback? fun(isOk: boolean, resultObj: userdata)
---@return Orvex.AssetFileLoader result
function Orvex.KResourceModule.LoadBundleAsync(path, callback) end

---@param path string
---@return string result
function Orvex.KResourceModule.LoadSyncFromStreamingAssets(path) end

---@param resType string
---@param resPath string
---@param begin number
function Orvex.KResourceModule.LogLoadTime(resType, resPath, begin) end

---@param resType string
---@param resPath string
function Orvex.KResourceModule.LogRequest(resType, resPath) end

---@param resPath string
---@return string result
function Orvex.KResourceModule.ReadAllBytes(resPath) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.KResourceModule.ReferenceEquals(objA, objB) end

---@param url string
---@param withFileProtocol boolean
---@return boolean result
---@return string newUrl
---@overload fun(url: string, withFileProtocol: boolean, newUrl: any): boolean, string
function Orvex.KResourceModule.TryGetDocumentResourceUrl(url, withFileProtocol) end

---@param url string
---@param withFileProtocol boolean
---@return boolean result
---@return string newUrl
---@overload fun(url: string, withFileProtocol: boolean, newUrl: any): boolean, string
function Orvex.KResourceModule.TryGetInAppStreamingUrl(url, withFileProtocol) end

---@param type table
---@return Engine.Component? result
function Orvex.KResourceModule:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Orvex.KResourceModule:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Orvex.KResourceModule:GetHashCode() end

---@return table result
function Orvex.KResourceModule:GetType() end

function Orvex.KResourceModule:ImmediatelyGcCollect() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Orvex.KResourceModule:StartRoutine(routine) end

function Orvex.KResourceModule:StopAllRoutines() end

---@param handle userdata?
function Orvex.KResourceModule:StopRoutine(handle) end

---@return string result
function Orvex.KResourceModule:ToString() end

---@param to_yield any
---@param callback fun()
function Orvex.KResourceModule:Yield(to_yield, callback) end

---@return integer result
function Orvex.KResourceModule:Count() end

function Orvex.KResourceModule:CreatePool() end

function Orvex.KResourceModule:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Orvex.KResourceModule:Spawn() end

---@enum Orvex.KResourceModule.GetResourceFullPathType
Orvex.KResourceModule.GetResourceFullPathType = {
    Invalid = 0,
    InApp = 1,
    InDocument = 2,
}

---@enum Orvex.KResourceModule.LoadingLogLevel
Orvex.KResourceModule.LoadingLogLevel = {
    None = 0,
    ShowTime = 1,
    ShowDetail = 2,
}

---@class Orvex.KTool
Orvex.KTool = {}

---@param sceneObject Engine.SceneObject
---@param z number
function Orvex.KTool.AdjustCollidersCenterZ(sceneObject, z) end

---@param from Engine.Vector3|number[]
---@param to Engine.Vector3|number[]
---@return number result
function Orvex.KTool.Angle(from, to) end

---@param value integer
---@return boolean result
function Orvex.KTool.CheckPow2(value) end

---@param source Engine.Transform
---@param target Engine.Transform
function Orvex.KTool.CopyTransformToTarget(source, target) end

---@param parent Engine.Transform
---@param name string
---@return Engine.Transform? result
function Orvex.KTool.DFSFindObject(parent, name) end

---@param sceneObject Engine.SceneObject
function Orvex.KTool.DestroySceneObjectChildren(sceneObject) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.KTool.Equals(objA, objB) end

---@param shaderName string
---@return Engine.Shader? result
function Orvex.KTool.FindShader(shaderName) end

---@param typeName string
---@return table? result
function Orvex.KTool.FindType(typeName) end

---@param format string
---@param ... any
---@return string result
function Orvex.KTool.Format(format, ...) end

---@param format string
---@param args userdata
---@return string result
function Orvex.KTool.FormatArgs(format, args) end

---@param milliseconds integer
---@return userdata result
function Orvex.KTool.GetDateTimeByUtcMilliseconds(milliseconds) end

---@param seconds integer
---@return userdata result
function Orvex.KTool.GetDateTimeByUtcSeconds(seconds) end

---@param from userdata
---@param to userdata
---@return integer result
function Orvex.KTool.GetDeltaDay(from, to) end

---@param from userdata
---@param to userdata
---@return integer result
function Orvex.KTool.GetDeltaHours(from, to) end

---@param from userdata
---@param to userdata
---@return integer result
function Orvex.KTool.GetDeltaMinutes(from, to) end

---@param a integer
---@param b integer
---@return integer result
function Orvex.KTool.GetGCD(a, b) end

---@param host string
---@return string result
function Orvex.KTool.GetIpAddress(host) end

---@param entry nil
---@return string result
function Orvex.KTool.GetIpAddressFromIpHostEntry(entry) end

---@param value integer
---@return integer result
function Orvex.KTool.GetNearestPower2(value) end

---@param angle number
---@return number result
function Orvex.KTool.GetNormalizedAngle(angle) end

---@param a Engine.Vector3|number[]
---@param b Engine.Vector3|number[]
---@param offset number
---@return userdata result
function Orvex.KTool.GetParallelPoints(a, b, offset) end

---@param a number
---@param b number
---@param angle number
---@return Engine.Vector2 result
function Orvex.KTool.GetRelativePositionOfEllipse(a, b, angle) end

---@param transform Engine.Transform
---@return string result
function Orvex.KTool.GetRootPathName(transform) end

---@param nameOrPath string
---@return Engine.SceneObject? result
function Orvex.KTool.GetSceneObject(nameOrPath) end

---@param center Engine.Vector3|number[]
---@param forward Engine.Vector3|number[]
---@param count integer
---@param spacing number
---@param perRow? integer
---@return userdata result
function Orvex.KTool.GetSmartNpcPoints(center, forward, count, spacing, perRow) end

---@return integer result
function Orvex.KTool.GetUtcDay() end

---@return integer result
function Orvex.KTool.GetUtcMilliseconds() end

---@return integer result
function Orvex.KTool.GetUtcSeconds() end

---@param wave string
---@return number result
function Orvex.KTool.GetWaveRandomNumber(wave) end

---@param wave string
---@return integer result
function Orvex.KTool.GetWaveRandomNumberInt(wave) end

---@param folderPath string
---@return boolean result
function Orvex.KTool.HasWriteAccessToFolder(folderPath) end

---@param value integer
---@return integer result
function Orvex.KTool.HiInt(value) end

---@param value integer
---@return integer result
function Orvex.KTool.HiWord(value) end

---@param number integer
---@return string result
function Orvex.KTool.HumanizeNumber(number) end

---@param seconds integer
---@return string result
function Orvex.KTool.HumanizeTimeString(seconds) end

---@param from integer
---@param to integer
---@param t number
---@return integer result
function Orvex.KTool.IntLerp(from, to, t) end

---@param wave string
---@param value number
---@return boolean result
function Orvex.KTool.IsBetweenWave(wave, value) end

---@param text string
---@param ... string
---@return boolean result
function Orvex.KTool.IsContains(text, ...) end

---@param text string
---@return boolean result
function Orvex.KTool.IsNumber(text) end

---@return boolean result
function Orvex.KTool.IsWifi() end

---@param a1 Engine.Vector2|number[]
---@param a2 Engine.Vector2|number[]
---@param b1 Engine.Vector2|number[]
---@param b2 Engine.Vector2|number[]
---@return boolean result
---@return Engine.Vector2 point
---@overload fun(a1: Engine.Vector2|number[], a2: Engine.Vector2|number[], b1: Engine.Vector2|number[], b2: Engine.Vector2|number[], point: any): boolean, Engine.Vector2
function Orvex.KTool.LineIntersectionPoint(a1, a2, b1, b2) end

---@param value integer
---@return integer result
function Orvex.KTool.LoWord(value) end

---@param value integer
---@return integer result
function Orvex.KTool.LowInt(value) end

---@param text string
---@return string result
function Orvex.KTool.MD5_16bit(text) end

---@param path string
---@return string result
function Orvex.KTool.MD5_File(path) end

---@param stream nil
---@return string result
function Orvex.KTool.MD5_Stream(stream) end

---@param bytes string
---@return string result
function Orvex.KTool.MD5_bytes(bytes) end

---@param low integer
---@param high integer
---@return integer result
function Orvex.KTool.MakeDword(low, high) end

---@param low integer
---@param high integer
---@return integer result
function Orvex.KTool.MakeLong(low, high) end

---@param text string
---@param pattern string
---@return boolean result
function Orvex.KTool.Match(text, pattern) end

---@param number integer
---@return string result
function Orvex.KTool.NumberFormatTo3(number) end

---@param wave string
---@return userdata result
function Orvex.KTool.ParseMinMaxNumber(wave) end

---@param chance number
---@return boolean result
function Orvex.KTool.Probability(chance) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.KTool.ReferenceEquals(objA, objB) end

---@param transform Engine.Transform
function Orvex.KTool.ResetLocalTransform(transform) end

---@param transform Engine.Transform
function Orvex.KTool.ResetTransform(transform) end

---@param sceneObject Engine.SceneObject
---@param scale number
function Orvex.KTool.ScaleParticleSystem(sceneObject, scale) end

---@param child Engine.Transform
---@param parent Engine.Transform?
---@param resetLocalTransform? boolean
function Orvex.KTool.SetChild(child, parent, resetLocalTransform) end

---@param sceneObject Engine.SceneObject
---@param layer integer
---@param recursive? boolean
function Orvex.KTool.SetLayer(sceneObject, layer, recursive) end

---@param sceneObject Engine.SceneObject
---@param renderQueue integer
function Orvex.KTool.SetParticleSystemRenderQueue(sceneObject, renderQueue) end

---@param sceneObject Engine.SceneObject
function Orvex.KTool.SetStaticRecursively(sceneObject) end

---@param structure any
---@return string result
function Orvex.KTool.StructToBytes(structure) end

---@param text string
---@return string result
function Orvex.KTool.ToSentenceCase(text) end

---@param text string
---@return string result
function Orvex.KTool.ToTitleCase(text) end

---@return integer result
function Orvex.KTool:GetHashCode() end

---@return table result
function Orvex.KTool:GetType() end

---@return string? result
function Orvex.KTool:ToString() end

---@enum Orvex.LayerConst
Orvex.LayerConst = {
    Default = 0,
    UnWin = 1,
    Win = 2,
    Tip = 3,
}

---@enum Orvex.LoaderMode
Orvex.LoaderMode = {
    Async = 0,
    Sync = 1,
}

---@class Orvex.Log
---@field IsEditor boolean # static
---@field IsLogFile boolean # static
---@field LastErrorLocation string? # static, read-only
---@field LogLevel integer # static
---@field Rule string # static, read-only
Orvex.Log = {}

---@param callback fun(condition: string, stackTrace: string, type: integer)
function Orvex.Log.AddLogCallback(callback) end

---@param condition boolean
---@param msg? string?
---@param ... any
function Orvex.Log.Assert(condition, msg, ...) end

---@param obj any
---@param msg? string?
---@param ... any
---@return boolean result
function Orvex.Log.Check(obj, msg, ...) end

---@param format string
---@param ... any
function Orvex.Log.Debug(format, ...) end

---@param message string
---@return string result
function Orvex.Log.Decorate(message) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Log.Equals(objA, objB) end

---@param format string
---@param ... any
function Orvex.Log.Error(format, ...) end

---@return string result
function Orvex.Log.GetLogPath() end

---@param stack? integer
---@return string result
function Orvex.Log.GetTopStack(stack) end

---@return boolean result
function Orvex.Log.HasLogFile() end

---@param format string
---@param ... any
function Orvex.Log.Info(format, ...) end

---@param condition string
---@param stackTrace string
---@param type integer
function Orvex.Log.LogConsole_MultiThread(condition, stackTrace, type) end

---@param format string
---@param ... any
function Orvex.Log.LogError(format, ...) end

---@param err? string
---@param stack? integer
function Orvex.Log.LogErrorWithStack(err, stack) end

---@param exception userdata
function Orvex.Log.LogException(exception) end

---@param condition string
---@param stackTrace string
---@param type integer
function Orvex.Log.LogFileCallbackHandler(condition, stackTrace, type) end

---@param text string
function Orvex.Log.LogToFile(text) end

---@param format string
---@param ... any
function Orvex.Log.LogWarning(format, ...) end

---@param ... any
function Orvex.Log.Logs(...) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Log.ReferenceEquals(objA, objB) end

---@param callback fun(condition: string, stackTrace: string, type: integer)
function Orvex.Log.RemoveLogCallback(callback) end

---@param format string
---@param ... any
function Orvex.Log.Trace(format, ...) end

---@param format string
---@param ... any
function Orvex.Log.Warning(format, ...) end

---@return integer result
function Orvex.Log:GetHashCode() end

---@return table result
function Orvex.Log:GetType() end

---@return string? result
function Orvex.Log:ToString() end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun(condition: string, stackTrace: string, type: integer)
function Orvex.Log.LogCallbackEvent(op, handler) end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun(obj: string)
function Orvex.Log.LogErrorEvent(op, handler) end

---@class Orvex.ModelLoad
---@overload fun(): Orvex.ModelLoad
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field Asset Engine.SceneObject? # read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsLoadAssetBundle boolean
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Model Engine.SceneObject? # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.ModelLoad = {}

function Orvex.ModelLoad.CheckGcCollect() end

function Orvex.ModelLoad.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.ModelLoad.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.ModelLoad.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.ModelLoad.GetTypeDict(type) end

function Orvex.ModelLoad.ImmediatelyGcCollect() end

---@param path string
---@param callback? fun(arg1: boolean, arg2: Engine.SceneObject)
---@param loaderMode? integer
---@return Orvex.ModelLoad result
function Orvex.ModelLoad.Load(path, callback, loaderMode) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.ModelLoad.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.ModelLoad:AddCallback(callback) end

function Orvex.ModelLoad:ForceDispose() end

---@return integer result
function Orvex.ModelLoad:GetHashCode() end

---@return table result
function Orvex.ModelLoad:GetType() end

---@return boolean result
function Orvex.ModelLoad:IsAsync() end

---@overload fun(now: boolean)
function Orvex.ModelLoad:Release() end

function Orvex.ModelLoad:Revive() end

---@return string result
function Orvex.ModelLoad:ToString() end

---@class Orvex.OrvexAndroidPlugin
Orvex.OrvexAndroidPlugin = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.OrvexAndroidPlugin.Equals(objA, objB) end

---@param path string
---@return string result
function Orvex.OrvexAndroidPlugin.GetAssetBytes(path) end

---@param path string
---@return string? result
function Orvex.OrvexAndroidPlugin.GetAssetString(path) end

---@return string result
function Orvex.OrvexAndroidPlugin.GetDeviceIMEI() end

---@return string result
function Orvex.OrvexAndroidPlugin.GetDeviceMEID() end

function Orvex.OrvexAndroidPlugin.Install() end

---@param path string
---@return boolean result
function Orvex.OrvexAndroidPlugin.IsAssetExists(path) end

---@return boolean result
function Orvex.OrvexAndroidPlugin.IsPhoneState() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.OrvexAndroidPlugin.ReferenceEquals(objA, objB) end

---@return integer result
function Orvex.OrvexAndroidPlugin:GetHashCode() end

---@return table result
function Orvex.OrvexAndroidPlugin:GetType() end

---@return string? result
function Orvex.OrvexAndroidPlugin:ToString() end

---@class Orvex.OrvexExtensions
Orvex.OrvexExtensions = {}

---@param format string
---@param ... any
---@return string result
function Orvex.OrvexExtensions.Args(format, ...) end

---@param sceneObject Engine.SceneObject
function Orvex.OrvexExtensions.DestroyChildren(sceneObject) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.OrvexExtensions.Equals(objA, objB) end

---@param parent Engine.Transform
---@param name string
---@return Engine.Transform? result
function Orvex.OrvexExtensions.FindDeep(parent, name) end

---@param dict userdata
---@param key any
---@param fallback any
---@return any result
function Orvex.OrvexExtensions.GetOrDefault(dict, key, fallback) end

---@param transform Engine.Transform
---@return string result
function Orvex.OrvexExtensions.GetPath(transform) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.OrvexExtensions.ReferenceEquals(objA, objB) end

---@param transform Engine.Transform
function Orvex.OrvexExtensions.ResetLocal(transform) end

---@param sceneObject Engine.SceneObject
---@param layer integer
function Orvex.OrvexExtensions.SetLayerRecursively(sceneObject, layer) end

---@param text string?
---@param fallback? number
---@return number result
function Orvex.OrvexExtensions.ToFloat(text, fallback) end

---@param text string?
---@param fallback? integer
---@return integer result
function Orvex.OrvexExtensions.ToInt32(text, fallback) end

---@return integer result
function Orvex.OrvexExtensions:GetHashCode() end

---@return table result
function Orvex.OrvexExtensions:GetType() end

---@return string? result
function Orvex.OrvexExtensions:ToString() end

---@class Orvex.SceneLoader
---@overload fun(): Orvex.SceneLoader
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field CurrentScene string # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field LoadedScene userdata? # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SceneName string # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.SceneLoader = {}

function Orvex.SceneLoader.CheckGcCollect() end

function Orvex.SceneLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.SceneLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.SceneLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.SceneLoader.GetTypeDict(type) end

function Orvex.SceneLoader.ImmediatelyGcCollect() end

---@param url string
---@param callback? fun(arg1: boolean, arg2: string)
---@param isAsync? boolean
---@param isSingle? boolean
---@return Orvex.SceneLoader result
function Orvex.SceneLoader.Load(url, callback, isAsync, isSingle) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.SceneLoader.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.SceneLoader:AddCallback(callback) end

function Orvex.SceneLoader:ForceDispose() end

---@return integer result
function Orvex.SceneLoader:GetHashCode() end

---@return table result
function Orvex.SceneLoader:GetType() end

---@return boolean result
function Orvex.SceneLoader:IsAsync() end

---@overload fun(now: boolean)
function Orvex.SceneLoader:Release() end

function Orvex.SceneLoader:Revive() end

---@return string result
function Orvex.SceneLoader:ToString() end

---@class Orvex.ServerEndpoints
---@field ContentUrl string # static
---@field GameHost string # static
---@field GamePort integer # static
Orvex.ServerEndpoints = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.ServerEndpoints.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.ServerEndpoints.ReferenceEquals(objA, objB) end

---@param text string
---@return boolean result
---@return string host
---@return integer port
---@return string error
---@overload fun(text: string, host: any, port: any, error: any): boolean, string, integer, string
function Orvex.ServerEndpoints.TryParseHostPort(text) end

---@return integer result
function Orvex.ServerEndpoints:GetHashCode() end

---@return table result
function Orvex.ServerEndpoints:GetType() end

---@return string? result
function Orvex.ServerEndpoints:ToString() end

---@class Orvex.StaticAssetLoader
---@overload fun(): Orvex.StaticAssetLoader
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field TheAsset userdata? # read-only
---@field Url string # read-only
---@field _loaderMode integer
Orvex.StaticAssetLoader = {}

function Orvex.StaticAssetLoader.CheckGcCollect() end

function Orvex.StaticAssetLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.StaticAssetLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.StaticAssetLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.StaticAssetLoader.GetTypeDict(type) end

function Orvex.StaticAssetLoader.ImmediatelyGcCollect() end

---@param url string
---@param callback? fun(isOk: boolean, resultObj: userdata)
---@param loaderMode? integer
---@return Orvex.StaticAssetLoader result
function Orvex.StaticAssetLoader.Load(url, callback, loaderMode) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.StaticAssetLoader.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.StaticAssetLoader:AddCallback(callback) end

function Orvex.StaticAssetLoader:ForceDispose() end

---@return integer result
function Orvex.StaticAssetLoader:GetHashCode() end

---@return table result
function Orvex.StaticAssetLoader:GetType() end

---@return boolean result
function Orvex.StaticAssetLoader:IsAsync() end

---@overload fun(now: boolean)
function Orvex.StaticAssetLoader:Release() end

function Orvex.StaticAssetLoader:Revive() end

---@return string result
function Orvex.StaticAssetLoader:ToString() end

---@class Orvex.TagWeaveItem
---@overload fun(): Orvex.TagWeaveItem
---@field byCardDatas userdata
---@field byProvideViewId integer
---@field opType integer
Orvex.TagWeaveItem = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.TagWeaveItem.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.TagWeaveItem.ReferenceEquals(objA, objB) end

---@return integer result
function Orvex.TagWeaveItem:GetHashCode() end

---@return table result
function Orvex.TagWeaveItem:GetType() end

---@return string? result
function Orvex.TagWeaveItem:ToString() end

---@class Orvex.TextureLoader
---@overload fun(): Orvex.TextureLoader
---@field CacheLoaderToRemoveFromUnUsed userdata # static, read-only
---@field GcIntervalTime number # static, read-only
---@field LoaderDisposeTime number # static, read-only
---@field UnUsesLoaders userdata # static, read-only
---@field Asset Engine.Texture2D? # read-only
---@field AsyncMessage string? # read-only
---@field AsyncResult any # read-only
---@field Desc string
---@field DisposeEvent fun()
---@field FinishTiming number # read-only
---@field FinishUsedTime number # read-only
---@field InitTiming number # read-only
---@field IsCompleted boolean # read-only
---@field IsDisposed boolean # read-only
---@field IsError boolean # read-only
---@field IsForceNew boolean # read-only
---@field IsReadyDisposed boolean # read-only
---@field IsSuccess boolean # read-only
---@field Path string # read-only
---@field Progress number # read-only
---@field RefCount integer # read-only
---@field ResultObject any # read-only
---@field SetDescEvent fun(obj: string)
---@field Url string # read-only
---@field _loaderMode integer
Orvex.TextureLoader = {}

function Orvex.TextureLoader.CheckGcCollect() end

function Orvex.TextureLoader.DoGarbageCollect() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.TextureLoader.Equals(objA, objB) end

---@param type table
---@param url string
---@return userdata? result
function Orvex.TextureLoader.GetCached(type, url) end

---@param type table
---@return userdata result
function Orvex.TextureLoader.GetTypeDict(type) end

function Orvex.TextureLoader.ImmediatelyGcCollect() end

---@param path string
---@param callback? fun(arg1: boolean, arg2: Engine.Texture2D)
---@param loaderMode? integer
---@return Orvex.TextureLoader result
function Orvex.TextureLoader.Load(path, callback, loaderMode) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.TextureLoader.ReferenceEquals(objA, objB) end

---@param callback fun(isOk: boolean, resultObject: any)
function Orvex.TextureLoader:AddCallback(callback) end

function Orvex.TextureLoader:ForceDispose() end

---@return integer result
function Orvex.TextureLoader:GetHashCode() end

---@return table result
function Orvex.TextureLoader:GetType() end

---@return boolean result
function Orvex.TextureLoader:IsAsync() end

---@overload fun(now: boolean)
function Orvex.TextureLoader:Release() end

function Orvex.TextureLoader:Revive() end

---@return string result
function Orvex.TextureLoader:ToString() end

---@class Orvex.Timer
---@field duration number # read-only
---@field isCancelled boolean # read-only
---@field isCompleted boolean # read-only
---@field isDone boolean # read-only
---@field isLooped boolean
---@field isPaused boolean # read-only
---@field usesRealTime boolean # read-only
Orvex.Timer = {}

---@param timer Orvex.Timer?
function Orvex.Timer.Cancel(timer) end

function Orvex.Timer.CancelAllRegisteredTimers() end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Timer.Equals(objA, objB) end

---@param timer Orvex.Timer?
function Orvex.Timer.Pause(timer) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Timer.ReferenceEquals(objA, objB) end

---@param duration number
---@param onComplete fun()
---@param onUpdate? fun(obj: number)
---@param isLooped? boolean
---@param useRealTime? boolean
---@param autoDestroyOwner? Engine.Behaviour?
---@return Orvex.Timer result
function Orvex.Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner) end

---@param timer Orvex.Timer?
function Orvex.Timer.Resume(timer) end

---@return integer result
function Orvex.Timer:GetHashCode() end

---@return number result
function Orvex.Timer:GetRatioComplete() end

---@return number result
function Orvex.Timer:GetRatioRemaining() end

---@return number result
function Orvex.Timer:GetTimeElapsed() end

---@return number result
function Orvex.Timer:GetTimeRemaining() end

---@return table result
function Orvex.Timer:GetType() end

---@return string? result
function Orvex.Timer:ToString() end

Orvex.Tweening = {}

---@enum Orvex.Tweening.Ease
Orvex.Tweening.Ease = {
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    InCubic = 4,
    OutCubic = 5,
    InOutCubic = 6,
    InSine = 7,
    OutSine = 8,
    InOutSine = 9,
    InBack = 10,
    OutBack = 11,
    InOutBack = 12,
    OutBounce = 13,
    InElastic = 14,
    OutElastic = 15,
}

---@class Orvex.Tweening.EaseCurves
Orvex.Tweening.EaseCurves = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.EaseCurves.Equals(objA, objB) end

---@param ease integer
---@param t number
---@return number result
function Orvex.Tweening.EaseCurves.Evaluate(ease, t) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.EaseCurves.ReferenceEquals(objA, objB) end

---@return integer result
function Orvex.Tweening.EaseCurves:GetHashCode() end

---@return table result
function Orvex.Tweening.EaseCurves:GetType() end

---@return string? result
function Orvex.Tweening.EaseCurves:ToString() end

---@enum Orvex.Tweening.LoopType
Orvex.Tweening.LoopType = {
    Restart = 0,
    Yoyo = 1,
    Incremental = 2,
}

---@enum Orvex.Tweening.PathType
Orvex.Tweening.PathType = {
    Linear = 0,
    CatmullRom = 1,
}

---@class Orvex.Tweening.Sequence : Orvex.Tweening.Tween
---@field Count integer # read-only
---@field Delay number # read-only
---@field Duration number # read-only
---@field EaseType integer # read-only
---@field Elapsed number # read-only
---@field FullDuration number # read-only
---@field IsComplete boolean # read-only
---@field IsKilled boolean # read-only
---@field IsPlaying boolean # read-only
---@field IsUnscaledTime boolean # read-only
---@field LoopType integer # read-only
---@field Loops integer # read-only
---@field Target any # read-only
Orvex.Tweening.Sequence = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.Sequence.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.Sequence.ReferenceEquals(objA, objB) end

---@param tween Orvex.Tweening.Tween
---@return Orvex.Tweening.Sequence result
function Orvex.Tweening.Sequence:Append(tween) end

---@param action fun()
---@return Orvex.Tweening.Sequence result
function Orvex.Tweening.Sequence:AppendCallback(action) end

---@param seconds number
---@return Orvex.Tweening.Sequence result
function Orvex.Tweening.Sequence:AppendInterval(seconds) end

function Orvex.Tweening.Sequence:Complete() end

---@return integer result
function Orvex.Tweening.Sequence:GetHashCode() end

---@return table result
function Orvex.Tweening.Sequence:GetType() end

---@param atSeconds number
---@param tween Orvex.Tweening.Tween
---@return Orvex.Tweening.Sequence result
function Orvex.Tweening.Sequence:Insert(atSeconds, tween) end

---@param tween Orvex.Tweening.Tween
---@return Orvex.Tweening.Sequence result
function Orvex.Tweening.Sequence:Join(tween) end

---@param complete? boolean
function Orvex.Tweening.Sequence:Kill(complete) end

---@param action fun()
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Sequence:OnComplete(action) end

---@param action fun()
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Sequence:OnStart(action) end

---@param action fun()
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Sequence:OnUpdate(action) end

function Orvex.Tweening.Sequence:Pause() end

function Orvex.Tweening.Sequence:Play() end

function Orvex.Tweening.Sequence:Restart() end

---@param seconds number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Sequence:SetDelay(seconds) end

---@param ease integer
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Sequence:SetEase(ease) end

---@param loops integer
---@param loopType? integer
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Sequence:SetLoops(loops, loopType) end

---@param unscaledTime boolean
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Sequence:SetUpdate(unscaledTime) end

---@return string? result
function Orvex.Tweening.Sequence:ToString() end

---@class Orvex.Tweening.Tween
---@field Delay number # read-only
---@field Duration number # read-only
---@field EaseType integer # read-only
---@field Elapsed number # read-only
---@field FullDuration number # read-only
---@field IsComplete boolean # read-only
---@field IsKilled boolean # read-only
---@field IsPlaying boolean # read-only
---@field IsUnscaledTime boolean # read-only
---@field LoopType integer # read-only
---@field Loops integer # read-only
---@field Target any # read-only
Orvex.Tweening.Tween = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.Tween.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.Tween.ReferenceEquals(objA, objB) end

function Orvex.Tweening.Tween:Complete() end

---@return integer result
function Orvex.Tweening.Tween:GetHashCode() end

---@return table result
function Orvex.Tweening.Tween:GetType() end

---@param complete? boolean
function Orvex.Tweening.Tween:Kill(complete) end

---@param action fun()
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tween:OnComplete(action) end

---@param action fun()
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tween:OnStart(action) end

---@param action fun()
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tween:OnUpdate(action) end

function Orvex.Tweening.Tween:Pause() end

function Orvex.Tweening.Tween:Play() end

function Orvex.Tweening.Tween:Restart() end

---@param seconds number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tween:SetDelay(seconds) end

---@param ease integer
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tween:SetEase(ease) end

---@param loops integer
---@param loopType? integer
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tween:SetLoops(loops, loopType) end

---@param unscaledTime boolean
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tween:SetUpdate(unscaledTime) end

---@return string? result
function Orvex.Tweening.Tween:ToString() end

---@class Orvex.Tweening.TweenPath
---@overload fun(waypoints: table|userdata, type?: integer): Orvex.Tweening.TweenPath
---@field Length number # read-only
---@field Type integer # read-only
---@field WaypointCount integer # read-only
Orvex.Tweening.TweenPath = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.TweenPath.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.TweenPath.ReferenceEquals(objA, objB) end

---@param t number
---@return Engine.Vector3 result
function Orvex.Tweening.TweenPath:Evaluate(t) end

---@return integer result
function Orvex.Tweening.TweenPath:GetHashCode() end

---@return table result
function Orvex.Tweening.TweenPath:GetType() end

---@param index integer
---@return Engine.Vector3 result
function Orvex.Tweening.TweenPath:GetWaypoint(index) end

---@return string? result
function Orvex.Tweening.TweenPath:ToString() end

---@class Orvex.Tweening.TweenSettings
---@field DefaultEase integer # static
---@field DefaultLoopType integer # static
---@field DefaultUnscaledTime boolean # static
---@field SafeMode boolean # static
---@field TimeScale number # static
Orvex.Tweening.TweenSettings = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.TweenSettings.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.TweenSettings.ReferenceEquals(objA, objB) end

function Orvex.Tweening.TweenSettings.Reset() end

---@return integer result
function Orvex.Tweening.TweenSettings:GetHashCode() end

---@return table result
function Orvex.Tweening.TweenSettings:GetType() end

---@return string? result
function Orvex.Tweening.TweenSettings:ToString() end

---@class Orvex.Tweening.TweenShortcuts
Orvex.Tweening.TweenShortcuts = {}

---@param target Engine.UI.Graphic
---@param to Engine.Color|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.TweenShortcuts.DoColor(target, to, duration) end

---@param target Engine.UI.Graphic
---@param to number
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.TweenShortcuts.DoFade(target, to, duration) end

---@param target Engine.Transform
---@param complete? boolean
---@return integer result
function Orvex.Tweening.TweenShortcuts.DoKill(target, complete) end

---@param target Engine.Transform
---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.TweenShortcuts.DoLocalMove(target, to, duration) end

---@param target Engine.Transform
---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.TweenShortcuts.DoMove(target, to, duration) end

---@param target Engine.Transform
---@param waypoints table|userdata
---@param duration number
---@param pathType? integer
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.TweenShortcuts.DoPath(target, waypoints, duration, pathType) end

---@param target Engine.Transform
---@param eulerTo Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.TweenShortcuts.DoRotate(target, eulerTo, duration) end

---@param target Engine.Transform
---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.TweenShortcuts.DoScale(target, to, duration) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.TweenShortcuts.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.TweenShortcuts.ReferenceEquals(objA, objB) end

---@return integer result
function Orvex.Tweening.TweenShortcuts:GetHashCode() end

---@return table result
function Orvex.Tweening.TweenShortcuts:GetType() end

---@return string? result
function Orvex.Tweening.TweenShortcuts:ToString() end

---@class Orvex.Tweening.Tweens
---@field ActiveCount integer # static, read-only
Orvex.Tweening.Tweens = {}

---@param target Engine.UI.Graphic
---@param to Engine.Color|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
---@overload fun(target: Engine.UI.UIWidget, to: Engine.Color|number[], duration: number): Orvex.Tweening.Tween
function Orvex.Tweening.Tweens.ColorTo(target, to, duration) end

---@param seconds number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tweens.Delay(seconds) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.Tweens.Equals(objA, objB) end

---@param target Engine.UI.Graphic
---@param to number
---@param duration number
---@return Orvex.Tweening.Tween result
---@overload fun(target: Engine.UI.UIWidget, to: number, duration: number): Orvex.Tweening.Tween
function Orvex.Tweening.Tweens.Fade(target, to, duration) end

---@param from number
---@param to number
---@param duration number
---@param onValue fun(obj: number)
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tweens.Float(from, to, duration, onValue) end

---@param target any
---@return boolean result
function Orvex.Tweening.Tweens.IsTweening(target) end

---@param target any
---@param complete? boolean
---@return integer result
function Orvex.Tweening.Tweens.Kill(target, complete) end

---@param complete? boolean
function Orvex.Tweening.Tweens.KillAll(complete) end

---@param target Engine.Transform
---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tweens.LocalMove(target, to, duration) end

---@param target Engine.Transform
---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tweens.Move(target, to, duration) end

---@param target Engine.Transform
---@param waypoints table|userdata
---@param duration number
---@param pathType? integer
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tweens.Path(target, waypoints, duration, pathType) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.Tweening.Tweens.ReferenceEquals(objA, objB) end

---@param target Engine.Transform
---@param eulerTo Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tweens.Rotate(target, eulerTo, duration) end

---@param target Engine.Transform
---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Orvex.Tweening.Tweens.Scale(target, to, duration) end

---@return Orvex.Tweening.Sequence result
function Orvex.Tweening.Tweens.Sequence() end

---@param deltaTime number
---@param unscaledDeltaTime number
function Orvex.Tweening.Tweens.StepAll(deltaTime, unscaledDeltaTime) end

---@return integer result
function Orvex.Tweening.Tweens:GetHashCode() end

---@return table result
function Orvex.Tweening.Tweens:GetType() end

---@return string? result
function Orvex.Tweening.Tweens:ToString() end

---@class Orvex.UIFollowTarget : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field destroyWithTarget boolean
---@field disableIfInvisible boolean
---@field gameCamera Engine.Camera?
---@field isVisible boolean # read-only
---@field onChange fun(obj: boolean)
---@field target Engine.Transform?
---@field uiCamera Engine.Camera?
Orvex.UIFollowTarget = {}

---@param obj userdata?
function Orvex.UIFollowTarget.Destroy(obj) end

---@param obj userdata?
function Orvex.UIFollowTarget.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.UIFollowTarget.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Orvex.UIFollowTarget.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Orvex.UIFollowTarget.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.UIFollowTarget.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Orvex.UIFollowTarget:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Orvex.UIFollowTarget:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Orvex.UIFollowTarget:GetHashCode() end

---@return table result
function Orvex.UIFollowTarget:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Orvex.UIFollowTarget:StartRoutine(routine) end

function Orvex.UIFollowTarget:StopAllRoutines() end

---@param handle userdata?
function Orvex.UIFollowTarget:StopRoutine(handle) end

---@return string result
function Orvex.UIFollowTarget:ToString() end

function Orvex.UIFollowTarget:UpdateTargetTransform() end

---@return integer result
function Orvex.UIFollowTarget:Count() end

function Orvex.UIFollowTarget:CreatePool() end

function Orvex.UIFollowTarget:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Orvex.UIFollowTarget:Spawn() end

Orvex.WidgetUI = {}

---@class Orvex.WidgetUI.UILoadState
---@overload fun(templateName: string, instanceName: string): Orvex.WidgetUI.UILoadState
---@field CallbacksArgsWhenFinish userdata # read-only
---@field CallbacksWhenFinish userdata # read-only
---@field CurrentScene string
---@field Depth integer
---@field InstanceName string
---@field IsForever boolean
---@field IsLoading boolean
---@field IsStaticUI boolean
---@field OpenArgs userdata?
---@field OpenWhenFinish boolean
---@field TemplateName string
---@field UIResourceLoader userdata?
---@field UIType integer
---@field UIWindow Engine.Behaviour?
Orvex.WidgetUI.UILoadState = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.WidgetUI.UILoadState.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.WidgetUI.UILoadState.ReferenceEquals(objA, objB) end

function Orvex.WidgetUI.UILoadState:DoCallback() end

---@return integer result
function Orvex.WidgetUI.UILoadState:GetHashCode() end

---@return table result
function Orvex.WidgetUI.UILoadState:GetType() end

---@return string? result
function Orvex.WidgetUI.UILoadState:ToString() end

---@class Orvex.WidgetUI.WidgetUIModule
---@field Instance Orvex.WidgetUI.WidgetUIModule # static, read-only
---@field OnCloseEvent fun(obj: Engine.Behaviour) # static
---@field OnInitEvent fun(obj: Engine.Behaviour) # static
---@field OnOpenEvent fun(obj: Engine.Behaviour) # static
---@field LoadingWindowCount integer
---@field UIWindows userdata
---@field UiBridge userdata
Orvex.WidgetUI.WidgetUIModule = {}

---@param objA any
---@param objB any
---@return boolean result
function Orvex.WidgetUI.WidgetUIModule.Equals(objA, objB) end

---@param t table
---@return string result
function Orvex.WidgetUI.WidgetUIModule.NameOf(t) end

---@param objA any
---@param objB any
---@return boolean result
function Orvex.WidgetUI.WidgetUIModule.ReferenceEquals(objA, objB) end

---@param uiName string
---@param callback fun(arg1: Engine.Behaviour, arg2: userdata)
---@param ... any
---@return Orvex.WidgetUI.UILoadState? result
function Orvex.WidgetUI.WidgetUIModule:CallDynamicUI(uiName, callback, ...) end

---@param uiTemplateName string
---@param callback fun(arg1: Engine.Behaviour, arg2: userdata)
---@param ... any
---@return Orvex.WidgetUI.UILoadState result
function Orvex.WidgetUI.WidgetUIModule:CallUI(uiTemplateName, callback, ...) end

function Orvex.WidgetUI.WidgetUIModule:CloseAllWindows() end

---@param t table
---@overload fun(name: string)
function Orvex.WidgetUI.WidgetUIModule:CloseWindow(t) end

function Orvex.WidgetUI.WidgetUIModule:DestroyAllWindows() end

---@param uiTemplateName string
function Orvex.WidgetUI.WidgetUIModule:DestroyWindow(uiTemplateName) end

---@param currentScene string
function Orvex.WidgetUI.WidgetUIModule:DestroyWindows(currentScene) end

---@return integer result
function Orvex.WidgetUI.WidgetUIModule:GetHashCode() end

---@return table result
function Orvex.WidgetUI.WidgetUIModule:GetType() end

---@param name string
---@return Engine.Behaviour? result
function Orvex.WidgetUI.WidgetUIModule:GetUIBase(name) end

---@param name string
---@return boolean result
function Orvex.WidgetUI.WidgetUIModule:IsLoad(name) end

---@param name string
---@return boolean result
function Orvex.WidgetUI.WidgetUIModule:IsOpen(name) end

---@param windowTemplateName string
---@param openWhenFinish boolean
---@param ... any
---@return Orvex.WidgetUI.UILoadState result
function Orvex.WidgetUI.WidgetUIModule:LoadWindow(windowTemplateName, openWhenFinish, ...) end

---@param template string
---@param instanceName string
---@param layer? integer
---@param ... any
---@return Orvex.WidgetUI.UILoadState result
function Orvex.WidgetUI.WidgetUIModule:OpenDynamicWindow(template, instanceName, layer, ...) end

---@param uiTemplateName string
---@param ... any
---@return Orvex.WidgetUI.UILoadState result
function Orvex.WidgetUI.WidgetUIModule:OpenWindow(uiTemplateName, ...) end

---@param windowTemplateName string
---@param callback fun(arg1: any, arg2: string)
---@return userdata? result
function Orvex.WidgetUI.WidgetUIModule:ReloadWindow(windowTemplateName, callback) end

---@return string? result
function Orvex.WidgetUI.WidgetUIModule:ToString() end

---@param name string
---@param ... any
function Orvex.WidgetUI.WidgetUIModule:ToggleWindow(name, ...) end

---@param name string
---@return Orvex.WidgetUI.UILoadState? result
function Orvex.WidgetUI.WidgetUIModule:_GetUIState(name) end

