---@meta
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

Tambric = {}

---@class Tambric.EngineObjectExtensionForLua
Tambric.EngineObjectExtensionForLua = {}

---@param objA any
---@param objB any
---@return boolean result
function Tambric.EngineObjectExtensionForLua.Equals(objA, objB) end

---@param target userdata?
---@return boolean result
function Tambric.EngineObjectExtensionForLua.IsNull(target) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.EngineObjectExtensionForLua.ReferenceEquals(objA, objB) end

---@return integer result
function Tambric.EngineObjectExtensionForLua:GetHashCode() end

---@return table result
function Tambric.EngineObjectExtensionForLua:GetType() end

---@return string? result
function Tambric.EngineObjectExtensionForLua:ToString() end

---@class Tambric.Lua3DBehaviour : Tambric.LuaBehaviour
---@field ApplicationQuitEvent fun() # static
---@field IsApplicationQuited boolean # static, read-only
---@field StaticDestroyEvent fun(obj: Engine.Behaviour) # static
---@field CachedSceneObject Engine.SceneObject # read-only
---@field CachedTransform Engine.Transform # read-only
---@field DestroyEvent fun(obj: Engine.Behaviour)
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LuaPath string
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field TimeScale number
---@field Transform Engine.Transform # read-only
Tambric.Lua3DBehaviour = {}

---@param attach Engine.SceneObject
---@param table table
---@return Tambric.Lua3DBehaviour result
function Tambric.Lua3DBehaviour.Bind(attach, table) end

---@param obj userdata?
function Tambric.Lua3DBehaviour.Destroy(obj) end

---@param obj userdata?
function Tambric.Lua3DBehaviour.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.Lua3DBehaviour.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Tambric.Lua3DBehaviour.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Tambric.Lua3DBehaviour.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.Lua3DBehaviour.ReferenceEquals(objA, objB) end

---@param parent Engine.SceneObject
---@param template Engine.SceneObject
---@return Engine.SceneObject result
function Tambric.Lua3DBehaviour:AddChild(parent, template) end

---@param function_ string
---@param ... any
---@return userdata? result
function Tambric.Lua3DBehaviour:CallLuaFunction(function_, ...) end

---@overload fun(time: number)
function Tambric.Lua3DBehaviour:Delete() end

function Tambric.Lua3DBehaviour:DeleteSelf() end

---@param type table
---@return Engine.Component? result
function Tambric.Lua3DBehaviour:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Tambric.Lua3DBehaviour:GetComponentInChildren(type, includeInactive) end

---@param typeName string
---@param uri string
---@return any result
---@overload fun(typeName: string, uri: string, findTrans: Engine.Transform?, isLog?: boolean): any
function Tambric.Lua3DBehaviour:GetControl(typeName, uri) end

---@return integer result
function Tambric.Lua3DBehaviour:GetHashCode() end

---@return table? result
function Tambric.Lua3DBehaviour:GetLuaTable() end

---@return table result
function Tambric.Lua3DBehaviour:GetType() end

function Tambric.Lua3DBehaviour:InitNotifier() end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnBeginDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnDrop(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnEndDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnPointerClick(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnPointerDown(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnPointerEnter(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnPointerExit(eventData) end

---@param eventData Engine.UI.PointerEventData
function Tambric.Lua3DBehaviour:OnPointerUp(eventData) end

---@param fun fun()
function Tambric.Lua3DBehaviour:SetOnUpdateEvent(fun) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Tambric.Lua3DBehaviour:StartRoutine(routine) end

function Tambric.Lua3DBehaviour:StopAllRoutines() end

---@param handle userdata?
function Tambric.Lua3DBehaviour:StopRoutine(handle) end

---@return string result
function Tambric.Lua3DBehaviour:ToString() end

---@param table table
function Tambric.Lua3DBehaviour:bindTable(table) end

function Tambric.Lua3DBehaviour:printLuaTable() end

---@return integer result
function Tambric.Lua3DBehaviour:Count() end

function Tambric.Lua3DBehaviour:CreatePool() end

function Tambric.Lua3DBehaviour:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Tambric.Lua3DBehaviour:Spawn() end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun()
function Tambric.Lua3DBehaviour:_onUpdateEvent(op, handler) end

---@class Tambric.LuaBehaviour : Engine.Behaviour
---@field ApplicationQuitEvent fun() # static
---@field IsApplicationQuited boolean # static, read-only
---@field StaticDestroyEvent fun(obj: Engine.Behaviour) # static
---@field CachedSceneObject Engine.SceneObject # read-only
---@field CachedTransform Engine.Transform # read-only
---@field DestroyEvent fun(obj: Engine.Behaviour)
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LuaPath string
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field TimeScale number
---@field Transform Engine.Transform # read-only
Tambric.LuaBehaviour = {}

---@param attach Engine.SceneObject
---@param table table
---@return Tambric.LuaBehaviour result
function Tambric.LuaBehaviour.Bind(attach, table) end

---@param obj userdata?
function Tambric.LuaBehaviour.Destroy(obj) end

---@param obj userdata?
function Tambric.LuaBehaviour.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.LuaBehaviour.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Tambric.LuaBehaviour.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Tambric.LuaBehaviour.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.LuaBehaviour.ReferenceEquals(objA, objB) end

---@param parent Engine.SceneObject
---@param template Engine.SceneObject
---@return Engine.SceneObject result
function Tambric.LuaBehaviour:AddChild(parent, template) end

---@param function_ string
---@param ... any
---@return userdata? result
function Tambric.LuaBehaviour:CallLuaFunction(function_, ...) end

---@overload fun(time: number)
function Tambric.LuaBehaviour:Delete() end

function Tambric.LuaBehaviour:DeleteSelf() end

---@param type table
---@return Engine.Component? result
function Tambric.LuaBehaviour:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Tambric.LuaBehaviour:GetComponentInChildren(type, includeInactive) end

---@param typeName string
---@param uri string
---@return any result
---@overload fun(typeName: string, uri: string, findTrans: Engine.Transform?, isLog?: boolean): any
function Tambric.LuaBehaviour:GetControl(typeName, uri) end

---@return integer result
function Tambric.LuaBehaviour:GetHashCode() end

---@return table? result
function Tambric.LuaBehaviour:GetLuaTable() end

---@return table result
function Tambric.LuaBehaviour:GetType() end

---@param fun fun()
function Tambric.LuaBehaviour:SetOnUpdateEvent(fun) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Tambric.LuaBehaviour:StartRoutine(routine) end

function Tambric.LuaBehaviour:StopAllRoutines() end

---@param handle userdata?
function Tambric.LuaBehaviour:StopRoutine(handle) end

---@return string result
function Tambric.LuaBehaviour:ToString() end

---@param table table
function Tambric.LuaBehaviour:bindTable(table) end

function Tambric.LuaBehaviour:printLuaTable() end

---@return integer result
function Tambric.LuaBehaviour:Count() end

function Tambric.LuaBehaviour:CreatePool() end

function Tambric.LuaBehaviour:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Tambric.LuaBehaviour:Spawn() end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun()
function Tambric.LuaBehaviour:_onUpdateEvent(op, handler) end

---@class Tambric.LuaModule
---@field Instance Tambric.LuaModule # static
---@field Runtime userdata # static
---@field blackList userdata # static
---@field InitProgress number # read-only
---@field LuaRequire function?
---@field initProgress number
---@field luaEnv userdata?
Tambric.LuaModule = {}

---@param objA any
---@param objB any
---@return boolean result
function Tambric.LuaModule.Equals(objA, objB) end

---@param scriptRelativePath string
---@return string result
function Tambric.LuaModule.GetScriptPath(scriptRelativePath) end

---@param settingRelativePath string
---@return string result
function Tambric.LuaModule.GetSettingPath(settingRelativePath) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.LuaModule.ReferenceEquals(objA, objB) end

---@param path string
---@return any result
function Tambric.LuaModule:CallScript(path) end

---@param fileName string
---@return boolean result
---@return any ret
---@overload fun(fileName: string, ret: any): boolean, any
function Tambric.LuaModule:ExecuteScript(fileName) end

---@return integer result
function Tambric.LuaModule:GetHashCode() end

---@return table result
function Tambric.LuaModule:GetType() end

---@param scriptRelativePath string
---@return boolean result
function Tambric.LuaModule:HasScript(scriptRelativePath) end

---@return System.Collections.IEnumerator result
function Tambric.LuaModule:Init() end

function Tambric.LuaModule:InitLuaEnv() end

---@param filename string
---@return string? result
function Tambric.LuaModule:ReadFileWithLuaPath(filename) end

---@param filename string
---@return string result
function Tambric.LuaModule:ReadResourceString(filename) end

---@return System.Collections.IEnumerator result
function Tambric.LuaModule:Restart() end

function Tambric.LuaModule:RestartLuaEnv() end

---@return string? result
function Tambric.LuaModule:ToString() end

---@return userdata result
function Tambric.LuaModule:getEvn() end

---@class Tambric.ScriptExportConfig
---@field addXLHuLogic boolean # static
---@field isUserQYSDK boolean # static
Tambric.ScriptExportConfig = {}

---@param objA any
---@param objB any
---@return boolean result
function Tambric.ScriptExportConfig.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.ScriptExportConfig.ReferenceEquals(objA, objB) end

---@return integer result
function Tambric.ScriptExportConfig:GetHashCode() end

---@return table result
function Tambric.ScriptExportConfig:GetType() end

---@return string? result
function Tambric.ScriptExportConfig:ToString() end

---@class Tambric.TambricGame : Engine.Behaviour
---@field Instance Tambric.TambricGame? # static, read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LuaModule Tambric.LuaModule? # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Tambric.TambricGame = {}

---@param obj userdata?
function Tambric.TambricGame.Destroy(obj) end

---@param obj userdata?
function Tambric.TambricGame.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.TambricGame.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Tambric.TambricGame.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Tambric.TambricGame.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Tambric.TambricGame.ReferenceEquals(objA, objB) end

---@return userdata result
function Tambric.TambricGame:CreateModules() end

---@param type table
---@return Engine.Component? result
function Tambric.TambricGame:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Tambric.TambricGame:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Tambric.TambricGame:GetHashCode() end

---@return table result
function Tambric.TambricGame:GetType() end

---@return System.Collections.IEnumerator result
function Tambric.TambricGame:OnBeforeInit() end

---@return System.Collections.IEnumerator result
function Tambric.TambricGame:OnGameStart() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Tambric.TambricGame:StartRoutine(routine) end

function Tambric.TambricGame:StopAllRoutines() end

---@param handle userdata?
function Tambric.TambricGame:StopRoutine(handle) end

---@return string result
function Tambric.TambricGame:ToString() end

---@return integer result
function Tambric.TambricGame:Count() end

function Tambric.TambricGame:CreatePool() end

function Tambric.TambricGame:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Tambric.TambricGame:Spawn() end

