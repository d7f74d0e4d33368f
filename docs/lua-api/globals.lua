---@meta
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

---Returns the class table of a class table (what the framework takes where it expects a class).
---@param class table
---@return table
function typeof(class) end

---@class AssetBundleEncryptHelper
---@overload fun(): AssetBundleEncryptHelper
---@field Instance AssetBundleEncryptHelper # static, read-only
AssetBundleEncryptHelper = {}

---@param objA any
---@param objB any
---@return boolean result
function AssetBundleEncryptHelper.Equals(objA, objB) end

---@return AssetBundleEncryptHelper result
function AssetBundleEncryptHelper.GetInstance() end

---@param objA any
---@param objB any
---@return boolean result
function AssetBundleEncryptHelper.ReferenceEquals(objA, objB) end

---@param srcData string
---@return string result
function AssetBundleEncryptHelper:Decrypt(srcData) end

---@param srcData string
---@return string result
function AssetBundleEncryptHelper:Encrypt(srcData) end

---@return integer result
function AssetBundleEncryptHelper:GetHashCode() end

---@return table result
function AssetBundleEncryptHelper:GetType() end

---@param srcData string?
---@return string? result
function AssetBundleEncryptHelper:LuaFileDecrypt(srcData) end

---@param srcData string?
---@return string? result
function AssetBundleEncryptHelper:LuaFileEncrypt(srcData) end

---@return string? result
function AssetBundleEncryptHelper:ToString() end

---@class Button4Color : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field bEnable boolean
---@field bPress boolean
---@field bRelease boolean
---@field flag Engine.Transform?
---@field pressDelegate fun(go: Engine.SceneObject)
---@field pressGapTime number
Button4Color = {}

---@param obj userdata?
function Button4Color.Destroy(obj) end

---@param obj userdata?
function Button4Color.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Button4Color.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Button4Color.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Button4Color.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Button4Color.ReferenceEquals(objA, objB) end

---@param type integer
---@param handler fun(go: Engine.SceneObject)
function Button4Color:AddEvent(type, handler) end

---@param type integer
---@param handler fun(go: Engine.SceneObject)
function Button4Color:AddEventNotClick(type, handler) end

function Button4Color:ClearAllEvent() end

---@param type table
---@return Engine.Component? result
function Button4Color:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Button4Color:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Button4Color:GetHashCode() end

---@return table result
function Button4Color:GetType() end

---@param pressed boolean
function Button4Color:OnPress(pressed) end

---@param active boolean
function Button4Color:SetActive(active) end

---@param text string
function Button4Color:SetButtonLable(text) end

---@param spriteName string
function Button4Color:SetButtonSprite(spriteName) end

---@param enable boolean
function Button4Color:SetEnable(enable) end

---@param show boolean
function Button4Color:SetFlagStatus(show) end

---@param x number
---@param y number
---@param z number
function Button4Color:SetLocalPosition(x, y, z) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Button4Color:StartRoutine(routine) end

function Button4Color:StopAllRoutines() end

---@param handle userdata?
function Button4Color:StopRoutine(handle) end

---@return string result
function Button4Color:ToString() end

---@return integer result
function Button4Color:Count() end

function Button4Color:CreatePool() end

function Button4Color:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Button4Color:Spawn() end

---@class CanvasTweenColor : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field color Engine.Color
---@field from Engine.Color
---@field graphics userdata # read-only
---@field include_children boolean
---@field target Engine.Transform?
---@field to Engine.Color
---@field value Engine.Color
CanvasTweenColor = {}

---@param go Engine.SceneObject
---@param duration number
---@param color Engine.Color|number[]
---@return Engine.UI.TweenColor result
---@overload fun(go: Engine.SceneObject, duration: number, from: Engine.Color|number[], to: Engine.Color|number[]): Engine.UI.TweenColor
function CanvasTweenColor.Begin(go, duration, color) end

---@param obj userdata?
function CanvasTweenColor.Destroy(obj) end

---@param obj userdata?
function CanvasTweenColor.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function CanvasTweenColor.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function CanvasTweenColor.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function CanvasTweenColor.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function CanvasTweenColor.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function CanvasTweenColor:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function CanvasTweenColor:GetComponentInChildren(type, includeInactive) end

---@return integer result
function CanvasTweenColor:GetHashCode() end

---@return table result
function CanvasTweenColor:GetType() end

---@param forward boolean
function CanvasTweenColor:Play(forward) end

function CanvasTweenColor:PlayForward() end

function CanvasTweenColor:PlayReverse() end

function CanvasTweenColor:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function CanvasTweenColor:Sample(factor, isFinished) end

function CanvasTweenColor:SetEndToCurrentValue() end

function CanvasTweenColor:SetStartToCurrentValue() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function CanvasTweenColor:StartRoutine(routine) end

function CanvasTweenColor:StopAllRoutines() end

---@param handle userdata?
function CanvasTweenColor:StopRoutine(handle) end

---@return string result
function CanvasTweenColor:ToString() end

function CanvasTweenColor:Toggle() end

---@return integer result
function CanvasTweenColor:Count() end

function CanvasTweenColor:CreatePool() end

function CanvasTweenColor:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function CanvasTweenColor:Spawn() end

---@class CaptureScreen : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field arcamera Engine.Camera?
---@field filename string
CaptureScreen = {}

---@param obj userdata?
function CaptureScreen.Destroy(obj) end

---@param obj userdata?
function CaptureScreen.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function CaptureScreen.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function CaptureScreen.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function CaptureScreen.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function CaptureScreen.ReferenceEquals(objA, objB) end

---@param camera Engine.Camera
---@param rect Engine.Rect|number[]
---@return Engine.Texture2D? result
function CaptureScreen:CaptureCamera(camera, rect) end

---@param type table
---@return Engine.Component? result
function CaptureScreen:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function CaptureScreen:GetComponentInChildren(type, includeInactive) end

---@return integer result
function CaptureScreen:GetHashCode() end

---@return table result
function CaptureScreen:GetType() end

---@param fullPath string
---@return Engine.Texture2D? result
function CaptureScreen:ScreenPicture(fullPath) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function CaptureScreen:StartRoutine(routine) end

function CaptureScreen:StopAllRoutines() end

---@param handle userdata?
function CaptureScreen:StopRoutine(handle) end

---@return string result
function CaptureScreen:ToString() end

---@return integer result
function CaptureScreen:Count() end

function CaptureScreen:CreatePool() end

function CaptureScreen:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function CaptureScreen:Spawn() end

---@class ChangeFont : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field font Engine.Font?
---@field font1 Engine.Font?
---@field label Engine.UI.UILabel?
ChangeFont = {}

---@param obj userdata?
function ChangeFont.Destroy(obj) end

---@param obj userdata?
function ChangeFont.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function ChangeFont.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function ChangeFont.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function ChangeFont.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function ChangeFont.ReferenceEquals(objA, objB) end

---@param flag boolean
function ChangeFont:Change(flag) end

---@param type table
---@return Engine.Component? result
function ChangeFont:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function ChangeFont:GetComponentInChildren(type, includeInactive) end

---@return integer result
function ChangeFont:GetHashCode() end

---@return table result
function ChangeFont:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function ChangeFont:StartRoutine(routine) end

function ChangeFont:StopAllRoutines() end

---@param handle userdata?
function ChangeFont:StopRoutine(handle) end

---@return string result
function ChangeFont:ToString() end

---@return integer result
function ChangeFont:Count() end

function ChangeFont:CreatePool() end

function ChangeFont:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function ChangeFont:Spawn() end

---@class CrashReportSdk
---@overload fun(): CrashReportSdk
---@field Instance CrashReportSdk # static, read-only
CrashReportSdk = {}

---@param objA any
---@param objB any
---@return boolean result
function CrashReportSdk.Equals(objA, objB) end

---@return CrashReportSdk result
function CrashReportSdk.GetInstance() end

---@param objA any
---@param objB any
---@return boolean result
function CrashReportSdk.ReferenceEquals(objA, objB) end

---@return integer result
function CrashReportSdk:GetHashCode() end

---@return table result
function CrashReportSdk:GetType() end

---@param appId string
---@param isDebug boolean
function CrashReportSdk:InitCrashReportSdk(appId, isDebug) end

---@return string? result
function CrashReportSdk:ToString() end

---@enum EType
EType = {
    Click = 0,
    Submit = 1,
    Press = 2,
    DoubleClick = 3,
    PressDown = 4,
    PressUp = 5,
}

---@class Game : Tambric.TambricGame
---@field Instance Tambric.TambricGame? # static, read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field KPrefsModules Orvex.KPrefs? # read-only
---@field LuaModule Tambric.LuaModule? # read-only
---@field Name string
---@field NetWorkModules Frame.Game.Lobby.NetworkManager? # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Game = {}

---@param obj userdata?
function Game.Destroy(obj) end

---@param obj userdata?
function Game.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Game.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Game.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Game.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Game.ReferenceEquals(objA, objB) end

---@return userdata result
function Game:CreateModules() end

---@param type table
---@return Engine.Component? result
function Game:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Game:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Game:GetHashCode() end

---@return table result
function Game:GetType() end

---@return System.Collections.IEnumerator result
function Game:OnBeforeInit() end

---@return System.Collections.IEnumerator result
function Game:OnGameStart() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Game:StartRoutine(routine) end

function Game:StopAllRoutines() end

---@param handle userdata?
function Game:StopRoutine(handle) end

---@return string result
function Game:ToString() end

---@return integer result
function Game:Count() end

function Game:CreatePool() end

function Game:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Game:Spawn() end

---@class ImageText : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field bRefresh boolean
---@field fitSelf boolean
---@field imageGO userdata
---@field images userdata
---@field pattern string
---@field sprites userdata?
---@field useCacheImage boolean
---@field value string
ImageText = {}

---@param obj userdata?
function ImageText.Destroy(obj) end

---@param obj userdata?
function ImageText.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function ImageText.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function ImageText.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function ImageText.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function ImageText.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function ImageText:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function ImageText:GetComponentInChildren(type, includeInactive) end

---@return integer result
function ImageText:GetHashCode() end

---@param c string
---@return Engine.UI.Sprite? result
function ImageText:GetSprite(c) end

---@return table result
function ImageText:GetType() end

---@param text string
function ImageText:SetValue(text) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function ImageText:StartRoutine(routine) end

function ImageText:StopAllRoutines() end

---@param handle userdata?
function ImageText:StopRoutine(handle) end

---@return string result
function ImageText:ToString() end

---@return integer result
function ImageText:Count() end

function ImageText:CreatePool() end

function ImageText:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function ImageText:Spawn() end

---@class KMD5Adapter
KMD5Adapter = {}

---@param objA any
---@param objB any
---@return boolean result
function KMD5Adapter.Equals(objA, objB) end

---@param source string
---@return string result
function KMD5Adapter.MD5(source) end

---@param file string
---@return string result
function KMD5Adapter.MD5File(file) end

---@param objA any
---@param objB any
---@return boolean result
function KMD5Adapter.ReferenceEquals(objA, objB) end

---@return integer result
function KMD5Adapter:GetHashCode() end

---@return table result
function KMD5Adapter:GetType() end

---@return string? result
function KMD5Adapter:ToString() end

---@class LineBone : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field _linePosList userdata
---@field _lineRender Engine.LineRenderer?
---@field detail number
---@field displacement number
---@field start Engine.Transform?
---@field target Engine.Transform?
---@field xOffset number
---@field yOffset number
---@field zOffset number
LineBone = {}

---@param obj userdata?
function LineBone.Destroy(obj) end

---@param obj userdata?
function LineBone.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function LineBone.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function LineBone.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function LineBone.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function LineBone.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function LineBone:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function LineBone:GetComponentInChildren(type, includeInactive) end

---@return integer result
function LineBone:GetHashCode() end

---@return table result
function LineBone:GetType() end

---@param random userdata
function LineBone:SetRandom(random) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function LineBone:StartRoutine(routine) end

function LineBone:StopAllRoutines() end

---@param handle userdata?
function LineBone:StopRoutine(handle) end

---@return string result
function LineBone:ToString() end

---@return integer result
function LineBone:Count() end

function LineBone:CreatePool() end

function LineBone:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function LineBone:Spawn() end

---@class NativeBridgingApi
---@overload fun(): NativeBridgingApi
---@field Instance NativeBridgingApi # static, read-only
---@field CallBackDicts userdata
---@field DelegateAuth fun(obj: string)
---@field DelegateCertificationInfo fun(obj: string)
---@field DelegateCertificationIntent fun(obj: string)
---@field DelegateShare fun(obj: string)
---@field ResponseObj string
---@field _currentActivity userdata?
---@field _isInitSDK boolean
NativeBridgingApi = {}

---@param objA any
---@param objB any
---@return boolean result
function NativeBridgingApi.Equals(objA, objB) end

---@return NativeBridgingApi result
function NativeBridgingApi.GetInstance() end

---@param objA any
---@param objB any
---@return boolean result
function NativeBridgingApi.ReferenceEquals(objA, objB) end

---@param eventName string
---@param cb fun(obj: string)
function NativeBridgingApi:AddCallBack(eventName, cb) end

---@param jsonString string
---@return string? result
function NativeBridgingApi:CallNativeFunction(jsonString) end

---@param className string
---@param funName string
---@param jsonString string?
---@return string? result
function NativeBridgingApi:CallNativeFunctionByClassName(className, funName, jsonString) end

---@param eventName string
function NativeBridgingApi:ClearCallBackList(eventName) end

---@return integer result
function NativeBridgingApi:GetHashCode() end

---@return table result
function NativeBridgingApi:GetType() end

function NativeBridgingApi:Init() end

---@return string? result
function NativeBridgingApi:ToString() end

---@param jsonString string
---@return string? result
function NativeBridgingApi:_CallNativeFunction(jsonString) end

---@class ObjectPool : Engine.Behaviour
---@field instance ObjectPool # static, read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
ObjectPool = {}

function ObjectPool.Clear() end

---@param template Engine.Component
---@return integer result
function ObjectPool.Count(template) end

---@param template Engine.Component
function ObjectPool.CreatePool(template) end

---@param obj userdata?
function ObjectPool.Destroy(obj) end

---@param obj userdata?
function ObjectPool.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function ObjectPool.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function ObjectPool.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function ObjectPool.IsNull(obj) end

---@param copy Engine.Component
function ObjectPool.Recycle(copy) end

---@param objA any
---@param objB any
---@return boolean result
function ObjectPool.ReferenceEquals(objA, objB) end

---@param template Engine.Component
---@return Engine.Component result
---@overload fun(template: Engine.Component, position: Engine.Vector3|number[]): Engine.Component
---@overload fun(template: Engine.Component, position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function ObjectPool.Spawn(template) end

---@param type table
---@return Engine.Component? result
function ObjectPool:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function ObjectPool:GetComponentInChildren(type, includeInactive) end

---@return integer result
function ObjectPool:GetHashCode() end

---@return table result
function ObjectPool:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function ObjectPool:StartRoutine(routine) end

function ObjectPool:StopAllRoutines() end

---@param handle userdata?
function ObjectPool:StopRoutine(handle) end

---@return string result
function ObjectPool:ToString() end

---@class ObjectPoolExtensions
ObjectPoolExtensions = {}

---@param template Engine.Component
---@return integer result
function ObjectPoolExtensions.Count(template) end

---@param template Engine.Component
function ObjectPoolExtensions.CreatePool(template) end

---@param objA any
---@param objB any
---@return boolean result
function ObjectPoolExtensions.Equals(objA, objB) end

---@param copy Engine.Component
function ObjectPoolExtensions.Recycle(copy) end

---@param objA any
---@param objB any
---@return boolean result
function ObjectPoolExtensions.ReferenceEquals(objA, objB) end

---@param template Engine.Component
---@return Engine.Component result
---@overload fun(template: Engine.Component, position: Engine.Vector3|number[]): Engine.Component
---@overload fun(template: Engine.Component, position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function ObjectPoolExtensions.Spawn(template) end

---@return integer result
function ObjectPoolExtensions:GetHashCode() end

---@return table result
function ObjectPoolExtensions:GetType() end

---@return string? result
function ObjectPoolExtensions:ToString() end

---@class SetFlowTexMaterialWidget : Engine.Behaviour
---@field Enabled boolean
---@field ImageMaterial Engine.Material? # read-only
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field color Engine.Color
---@field heightRate number
---@field isOpen number
---@field lightWidth number
---@field power number
---@field shader Engine.Shader?
---@field skewRadio number
---@field speed number
---@field widthRate number
---@field xOffsetRate number
---@field yOffsetRate number
SetFlowTexMaterialWidget = {}

---@param obj userdata?
function SetFlowTexMaterialWidget.Destroy(obj) end

---@param obj userdata?
function SetFlowTexMaterialWidget.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function SetFlowTexMaterialWidget.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function SetFlowTexMaterialWidget.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function SetFlowTexMaterialWidget.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function SetFlowTexMaterialWidget.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function SetFlowTexMaterialWidget:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function SetFlowTexMaterialWidget:GetComponentInChildren(type, includeInactive) end

---@return integer result
function SetFlowTexMaterialWidget:GetHashCode() end

---@return table result
function SetFlowTexMaterialWidget:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function SetFlowTexMaterialWidget:StartRoutine(routine) end

function SetFlowTexMaterialWidget:StopAllRoutines() end

---@param handle userdata?
function SetFlowTexMaterialWidget:StopRoutine(handle) end

---@return string result
function SetFlowTexMaterialWidget:ToString() end

---@param mat Engine.Material
function SetFlowTexMaterialWidget:UpdateMaterial(mat) end

---@return integer result
function SetFlowTexMaterialWidget:Count() end

function SetFlowTexMaterialWidget:CreatePool() end

function SetFlowTexMaterialWidget:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function SetFlowTexMaterialWidget:Spawn() end

---@class ShadowCanvas : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field RenderQueueMax integer
---@field RenderQueueMin integer
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field alwaysUpdate boolean
---@field boundsList userdata
---@field calcuHeight number
---@field canvas Engine.UI.Canvas?
---@field canvasScale number
---@field coordPos Engine.Vector3
---@field epsilon number
---@field maxHeight number
---@field needUpdateShadows boolean
---@field orderRatio Engine.Vector3
---@field renders userdata
---@field shadowExtents Engine.Vector2
---@field shadowItemTemplate Engine.UI.Image?
---@field shadowItems userdata
---@field target Engine.SceneObject?
ShadowCanvas = {}

---@param obj userdata?
function ShadowCanvas.Destroy(obj) end

---@param obj userdata?
function ShadowCanvas.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function ShadowCanvas.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function ShadowCanvas.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function ShadowCanvas.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function ShadowCanvas.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function ShadowCanvas:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function ShadowCanvas:GetComponentInChildren(type, includeInactive) end

---@return integer result
function ShadowCanvas:GetHashCode() end

---@return table result
function ShadowCanvas:GetType() end

function ShadowCanvas:MakeShadowsDirty() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function ShadowCanvas:StartRoutine(routine) end

---@param duration number
---@param interval number
function ShadowCanvas:StartUpdateShadows(duration, interval) end

function ShadowCanvas:StopAllRoutines() end

---@param handle userdata?
function ShadowCanvas:StopRoutine(handle) end

function ShadowCanvas:StopUpdateShadows() end

---@return string result
function ShadowCanvas:ToString() end

function ShadowCanvas:updateShadows() end

---@return integer result
function ShadowCanvas:Count() end

function ShadowCanvas:CreatePool() end

function ShadowCanvas:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function ShadowCanvas:Spawn() end

---@class SoundManager : Engine.Behaviour
---@field AutoPauseTimeScale number # static, read-only
---@field Instance SoundManager? # static, read-only
---@field MaxDuplicates integer # static, read-only
---@field MaxSounds integer # static, read-only
---@field MusicFolder string # static, read-only
---@field ObjectName string # static, read-only
---@field ResourceRoot string # static, read-only
---@field SettingsResource string # static, read-only
---@field SoundsFolder string # static, read-only
---@field CurrentMusicName string # read-only
---@field Enabled boolean
---@field FadingOutCount integer # read-only
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field MusicSource Engine.AudioSource? # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field SoundCount integer # read-only
---@field Transform Engine.Transform # read-only
SoundManager = {}

---@param obj userdata?
function SoundManager.Destroy(obj) end

---@param obj userdata?
function SoundManager.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function SoundManager.Equals(objA, objB) end

---@return boolean result
function SoundManager.GetMusicMuted() end

---@return number result
function SoundManager.GetMusicVolume() end

---@return boolean result
function SoundManager.GetSoundMuted() end

---@return number result
function SoundManager.GetSoundVolume() end

---@param obj userdata?
---@return boolean result
function SoundManager.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function SoundManager.IsNull(obj) end

---@return boolean result
function SoundManager.IsValid() end

---@param soundName string
function SoundManager.LoadSound(soundName) end

function SoundManager.Pause() end

---@param musicName string
---@overload fun(clip: Engine.AudioClip)
function SoundManager.PlayMusic(musicName) end

---@param path string
function SoundManager.PlayMusicOfAB(path) end

---@param clip Engine.AudioClip
---@return userdata result
---@overload fun(soundName: string, bundle: userdata?): userdata
---@overload fun(soundName: string): userdata
function SoundManager.PlaySound(clip) end

---@param clip Engine.AudioClip
---@return userdata result
---@overload fun(soundName: string, bundle: userdata?): userdata
---@overload fun(soundName: string): userdata
function SoundManager.PlaySoundUI(clip) end

---@param path string
function SoundManager.PlaySoundUIOfAB(path) end

---@param soundName string
---@param delay number
---@param pausable boolean
function SoundManager.PlaySoundWithDelay(soundName, delay, pausable) end

---@param objA any
---@param objB any
---@return boolean result
function SoundManager.ReferenceEquals(objA, objB) end

---@param muted boolean
function SoundManager.SetMusicMuted(muted) end

---@param volume number
function SoundManager.SetMusicVolume(volume) end

---@param muted boolean
function SoundManager.SetSoundMuted(muted) end

---@param volume number
function SoundManager.SetSoundVolume(volume) end

function SoundManager.StopAllPausableSounds() end

function SoundManager.StopMusic() end

function SoundManager.UnPause() end

---@param soundName string
---@param force boolean
function SoundManager.UnloadSound(soundName, force) end

---@param type table
---@return Engine.Component? result
function SoundManager:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function SoundManager:GetComponentInChildren(type, includeInactive) end

---@return integer result
function SoundManager:GetHashCode() end

---@return userdata result
function SoundManager:GetSettings() end

---@return table result
function SoundManager:GetType() end

function SoundManager:OnDestroyed() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function SoundManager:StartRoutine(routine) end

---@param sound userdata
function SoundManager:Stop(sound) end

function SoundManager:StopAllRoutines() end

---@param handle userdata?
function SoundManager:StopRoutine(handle) end

---@return string result
function SoundManager:ToString() end

---@param soundName string
---@return boolean result
---@return userdata entry
---@overload fun(soundName: string, entry: any): boolean, userdata
function SoundManager:TryGetPreloaded(soundName) end

---@return integer result
function SoundManager:Count() end

function SoundManager:CreatePool() end

function SoundManager:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function SoundManager:Spawn() end

---@class WebViewPanel : Engine.Behaviour
---@field UserAgentProbe string # static, read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field webViewObject Engine.Behaviour?
---@field webViewObjectParent Engine.SceneObject?
WebViewPanel = {}

---@param obj userdata?
function WebViewPanel.Destroy(obj) end

---@param obj userdata?
function WebViewPanel.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function WebViewPanel.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function WebViewPanel.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function WebViewPanel.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function WebViewPanel.ReferenceEquals(objA, objB) end

function WebViewPanel:CloseWebView() end

---@param type table
---@return Engine.Component? result
function WebViewPanel:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function WebViewPanel:GetComponentInChildren(type, includeInactive) end

---@return integer result
function WebViewPanel:GetHashCode() end

---@return table result
function WebViewPanel:GetType() end

function WebViewPanel:GoPreWebView() end

function WebViewPanel:GobackWebView() end

---@param urlString string
function WebViewPanel:OpenWebView(urlString) end

---@return userdata? result
function WebViewPanel:ScreenMargins() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function WebViewPanel:StartRoutine(routine) end

function WebViewPanel:StopAllRoutines() end

---@param handle userdata?
function WebViewPanel:StopRoutine(handle) end

---@return string result
function WebViewPanel:ToString() end

---@return integer result
function WebViewPanel:Count() end

function WebViewPanel:CreatePool() end

function WebViewPanel:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function WebViewPanel:Spawn() end

