---@meta
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

Engine = {}

---@class Engine.Animation : Engine.Behaviour
---@field Clip Engine.AnimationClip?
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsPlaying boolean # read-only
---@field Name string
---@field PlayAutomatically boolean
---@field SceneObject Engine.SceneObject # read-only
---@field Speed number
---@field Time number # read-only
---@field Transform Engine.Transform # read-only
Engine.Animation = {}

---@param obj userdata?
function Engine.Animation.Destroy(obj) end

---@param obj userdata?
function Engine.Animation.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Animation.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Animation.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Animation.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Animation.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.Animation:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Animation:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.Animation:GetHashCode() end

---@return table result
function Engine.Animation:GetType() end

function Engine.Animation:Play() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.Animation:StartRoutine(routine) end

function Engine.Animation:Stop() end

function Engine.Animation:StopAllRoutines() end

---@param handle userdata?
function Engine.Animation:StopRoutine(handle) end

---@return string result
function Engine.Animation:ToString() end

---@return integer result
function Engine.Animation:Count() end

function Engine.Animation:CreatePool() end

function Engine.Animation:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Animation:Spawn() end

---@class Engine.AnimationClip
---@overload fun(name?: string?, length?: number): Engine.AnimationClip
---@field Curves userdata # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Length number
---@field Loop boolean
---@field Name string
Engine.AnimationClip = {}

---@param obj userdata?
function Engine.AnimationClip.Destroy(obj) end

---@param obj userdata?
function Engine.AnimationClip.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.AnimationClip.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.AnimationClip.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.AnimationClip.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.AnimationClip.ReferenceEquals(objA, objB) end

---@param keys table|userdata
---@param time number
---@return Engine.Vector3 result
function Engine.AnimationClip.Sample(keys, time) end

---@return integer result
function Engine.AnimationClip:GetHashCode() end

---@return table result
function Engine.AnimationClip:GetType() end

---@param path string
---@param property integer
---@param ... userdata
function Engine.AnimationClip:SetCurve(path, property, ...) end

---@return string result
function Engine.AnimationClip:ToString() end

---@class Engine.Animator : Engine.Behaviour
---@field Controller userdata?
---@field CurrentStateName string? # read-only
---@field CurrentStates userdata
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsInTransition boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Speed number
---@field StateTime number # read-only
---@field Transform Engine.Transform # read-only
Engine.Animator = {}

---@param obj userdata?
function Engine.Animator.Destroy(obj) end

---@param obj userdata?
function Engine.Animator.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Animator.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Animator.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Animator.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Animator.ReferenceEquals(objA, objB) end

---@param stateName string
---@param normalizedDuration number
function Engine.Animator:CrossFade(stateName, normalizedDuration) end

---@param stateName string
---@param seconds number
function Engine.Animator:CrossFadeInFixedTime(stateName, seconds) end

---@param type table
---@return Engine.Component? result
function Engine.Animator:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Animator:GetComponentInChildren(type, includeInactive) end

---@param layer integer
---@return number result
function Engine.Animator:GetCurrentStateLength(layer) end

---@return integer result
function Engine.Animator:GetHashCode() end

---@return table result
function Engine.Animator:GetType() end

---@param stateName string
---@return boolean result
function Engine.Animator:HasState(stateName) end

---@param stateName string
---@param normalizedTime? number
function Engine.Animator:Play(stateName, normalizedTime) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.Animator:StartRoutine(routine) end

function Engine.Animator:StopAllRoutines() end

---@param handle userdata?
function Engine.Animator:StopRoutine(handle) end

---@return string result
function Engine.Animator:ToString() end

---@return integer result
function Engine.Animator:Count() end

function Engine.Animator:CreatePool() end

function Engine.Animator:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Animator:Spawn() end

---@class Engine.Application
---@field DataPath string # static, read-only
---@field DeviceModel string # static, read-only
---@field DeviceName string # static, read-only
---@field DeviceUniqueIdentifier string # static, read-only
---@field ExitCode integer # static, read-only
---@field GraphicsDeviceName string # static
---@field GraphicsDeviceVersion string # static
---@field InternetReachability integer # static
---@field IsDevelopmentBuild boolean # static, read-only
---@field IsEditor boolean # static, read-only
---@field IsMobilePlatform boolean # static, read-only
---@field IsPaused boolean # static, read-only
---@field IsQuitting boolean # static, read-only
---@field PersistentDataPath string # static, read-only
---@field Platform integer # static, read-only
---@field ProductName string # static, read-only
---@field QuitRequested boolean # static, read-only
---@field ResourcesPath string # static, read-only
---@field SleepTimeoutSeconds integer # static
---@field StreamingAssetsPath string # static, read-only
---@field TargetFrameRate integer # static
---@field TemporaryCachePath string # static, read-only
---@field Version string # static, read-only
---@field LogCallback Engine.Application.LogCallback # nested class
Engine.Application = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Application.Equals(objA, objB) end

---@param exitCode? integer
function Engine.Application.Quit(exitCode) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Application.ReferenceEquals(objA, objB) end

function Engine.Application.RunQuit() end

---@param paused boolean
function Engine.Application.SetPaused(paused) end

---@return integer result
function Engine.Application:GetHashCode() end

---@return table result
function Engine.Application:GetType() end

---@return string? result
function Engine.Application:ToString() end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun(condition: string, stackTrace: string, type: integer)
function Engine.Application.LogMessageReceived(op, handler) end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun(condition: string, stackTrace: string, type: integer)
function Engine.Application.LogMessageReceivedThreaded(op, handler) end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun(obj: boolean)
function Engine.Application.Paused(op, handler) end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun()
function Engine.Application.Quitting(op, handler) end

---@class Engine.Application.LogCallback
Engine.Application.LogCallback = {}

---@param obj any
---@return boolean result
function Engine.Application.LogCallback:Equals(obj) end

---@return integer result
function Engine.Application.LogCallback:GetHashCode() end

---@param condition string
---@param stackTrace string
---@param type integer
function Engine.Application.LogCallback:Invoke(condition, stackTrace, type) end

---@return string? result
function Engine.Application.LogCallback:ToString() end

---@class Engine.AudioClip
---@overload fun(name: string, samples: table|userdata, channels: integer, frequency: integer): Engine.AudioClip
---@field Channels integer # read-only
---@field Frequency integer # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Length number # read-only
---@field LoadState integer # read-only
---@field Name string
---@field PreloadAudioData boolean # read-only
---@field SampleFrames integer # read-only
---@field Samples userdata # read-only
Engine.AudioClip = {}

---@param name string
---@param bytes string
---@return Engine.AudioClip result
function Engine.AudioClip.Decode(name, bytes) end

---@param obj userdata?
function Engine.AudioClip.Destroy(obj) end

---@param obj userdata?
function Engine.AudioClip.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.AudioClip.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.AudioClip.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.AudioClip.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.AudioClip.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.AudioClip:GetHashCode() end

---@return table result
function Engine.AudioClip:GetType() end

---@return boolean result
function Engine.AudioClip:LoadAudioData() end

---@return string result
function Engine.AudioClip:ToString() end

---@return boolean result
function Engine.AudioClip:UnloadAudioData() end

---@class Engine.AudioSource : Engine.Behaviour
---@field Clip Engine.AudioClip?
---@field Enabled boolean
---@field IgnoreListenerPause boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsPlaying boolean # read-only
---@field Loop boolean
---@field MaxDistance number
---@field MinDistance number
---@field Mute boolean
---@field Name string
---@field OutputAudioMixerGroup userdata?
---@field PlayOnAwake boolean
---@field Position Engine.Vector3 # read-only
---@field Priority integer
---@field SceneObject Engine.SceneObject # read-only
---@field SpatialBlend number
---@field Time number
---@field Transform Engine.Transform # read-only
---@field Volume number
Engine.AudioSource = {}

---@param obj userdata?
function Engine.AudioSource.Destroy(obj) end

---@param obj userdata?
function Engine.AudioSource.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.AudioSource.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.AudioSource.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.AudioSource.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.AudioSource.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.AudioSource:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.AudioSource:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.AudioSource:GetHashCode() end

---@return table result
function Engine.AudioSource:GetType() end

function Engine.AudioSource:Pause() end

function Engine.AudioSource:Play() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.AudioSource:StartRoutine(routine) end

function Engine.AudioSource:Stop() end

function Engine.AudioSource:StopAllRoutines() end

---@param handle userdata?
function Engine.AudioSource:StopRoutine(handle) end

---@return string result
function Engine.AudioSource:ToString() end

function Engine.AudioSource:UnPause() end

---@return integer result
function Engine.AudioSource:Count() end

function Engine.AudioSource:CreatePool() end

function Engine.AudioSource:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.AudioSource:Spawn() end

---@class Engine.Behaviour : Engine.Component
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Engine.Behaviour = {}

---@param obj userdata?
function Engine.Behaviour.Destroy(obj) end

---@param obj userdata?
function Engine.Behaviour.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Behaviour.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Behaviour.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Behaviour.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Behaviour.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.Behaviour:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Behaviour:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.Behaviour:GetHashCode() end

---@return table result
function Engine.Behaviour:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.Behaviour:StartRoutine(routine) end

function Engine.Behaviour:StopAllRoutines() end

---@param handle userdata?
function Engine.Behaviour:StopRoutine(handle) end

---@return string result
function Engine.Behaviour:ToString() end

---@return integer result
function Engine.Behaviour:Count() end

function Engine.Behaviour:CreatePool() end

function Engine.Behaviour:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Behaviour:Spawn() end

---@class Engine.Bounds
---@overload fun(Center: Engine.Vector3|number[], Extents: Engine.Vector3|number[]): Engine.Bounds
---@overload fun(): Engine.Bounds
---@field Center Engine.Vector3 # read-only
---@field Extents Engine.Vector3 # read-only
---@field Max Engine.Vector3 # read-only
---@field Min Engine.Vector3 # read-only
---@field Size Engine.Vector3 # read-only
---@field Volume number # read-only
Engine.Bounds = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Bounds.Equals(objA, objB) end

---@param min Engine.Vector3|number[]
---@param max Engine.Vector3|number[]
---@return Engine.Bounds result
function Engine.Bounds.FromMinMax(min, max) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Bounds.ReferenceEquals(objA, objB) end

---@param min Engine.Vector3|number[]
---@param max Engine.Vector3|number[]
---@param m userdata
---@return Engine.Bounds result
function Engine.Bounds.Transform(min, max, m) end

---@param point Engine.Vector3|number[]
---@return boolean result
function Engine.Bounds:Contains(point) end

---@return Engine.Vector3 Center
---@return Engine.Vector3 Extents
---@overload fun(Center: any, Extents: any): Engine.Vector3, Engine.Vector3
function Engine.Bounds:Deconstruct() end

---@param other Engine.Bounds
---@return Engine.Bounds result
---@overload fun(point: Engine.Vector3|number[]): Engine.Bounds
function Engine.Bounds:Encapsulate(other) end

---@return integer result
function Engine.Bounds:GetHashCode() end

---@return table result
function Engine.Bounds:GetType() end

---@param ray Engine.Ray
---@return boolean result
---@return number distance
---@overload fun(ray: Engine.Ray, distance: any): boolean, number
function Engine.Bounds:IntersectRay(ray) end

---@param other Engine.Bounds
---@return boolean result
function Engine.Bounds:Intersects(other) end

---@return string result
function Engine.Bounds:ToString() end

---@class Engine.BoxCollider : Engine.Collider
---@field Active userdata # static, read-only
---@field Center Engine.Vector3
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Size Engine.Vector3
---@field Transform Engine.Transform # read-only
Engine.BoxCollider = {}

---@param obj userdata?
function Engine.BoxCollider.Destroy(obj) end

---@param obj userdata?
function Engine.BoxCollider.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.BoxCollider.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.BoxCollider.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.BoxCollider.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.BoxCollider.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.BoxCollider:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.BoxCollider:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.BoxCollider:GetHashCode() end

---@return table result
function Engine.BoxCollider:GetType() end

---@param ray Engine.Ray
---@param maxDistance number
---@return boolean result
---@return Engine.RaycastHit hit
---@overload fun(ray: Engine.Ray, hit: any, maxDistance: number): boolean, Engine.RaycastHit
function Engine.BoxCollider:Raycast(ray, maxDistance) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.BoxCollider:StartRoutine(routine) end

function Engine.BoxCollider:StopAllRoutines() end

---@param handle userdata?
function Engine.BoxCollider:StopRoutine(handle) end

---@return string result
function Engine.BoxCollider:ToString() end

---@return integer result
function Engine.BoxCollider:Count() end

function Engine.BoxCollider:CreatePool() end

function Engine.BoxCollider:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.BoxCollider:Spawn() end

---@class Engine.Camera : Engine.Behaviour
---@field AllCameras userdata # static, read-only
---@field Main Engine.Camera? # static, read-only
---@field Aspect number # read-only
---@field BackgroundColor Engine.Color?
---@field ClearFlags integer
---@field CullingMask integer
---@field Depth number
---@field Enabled boolean
---@field FarClipPlane number
---@field FieldOfView number
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field NearClipPlane number
---@field Orthographic boolean
---@field OrthographicSize number
---@field PixelRect Engine.Rect # read-only
---@field ProjectionMatrix userdata # read-only
---@field Rect Engine.Rect
---@field SceneObject Engine.SceneObject # read-only
---@field TargetSize userdata # read-only
---@field TargetTexture Engine.RenderTexture?
---@field Transform Engine.Transform # read-only
---@field ViewMatrix userdata # read-only
Engine.Camera = {}

---@param obj userdata?
function Engine.Camera.Destroy(obj) end

---@param obj userdata?
function Engine.Camera.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Camera.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Camera.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Camera.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Camera.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.Camera:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Camera:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.Camera:GetHashCode() end

---@return table result
function Engine.Camera:GetType() end

---@param target userdata
function Engine.Camera:Render(target) end

---@param position Engine.Vector2|number[]
---@return Engine.Ray result
function Engine.Camera:ScreenPointToRay(position) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.Camera:StartRoutine(routine) end

function Engine.Camera:StopAllRoutines() end

---@param handle userdata?
function Engine.Camera:StopRoutine(handle) end

---@return string result
function Engine.Camera:ToString() end

---@param position Engine.Vector3|number[]
---@return Engine.Vector3 result
function Engine.Camera:WorldToScreenPoint(position) end

---@return integer result
function Engine.Camera:Count() end

function Engine.Camera:CreatePool() end

function Engine.Camera:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Camera:Spawn() end

---@enum Engine.CameraClearFlags
Engine.CameraClearFlags = {
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

---@class Engine.Collider : Engine.Behaviour
---@field Active userdata # static, read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Engine.Collider = {}

---@param obj userdata?
function Engine.Collider.Destroy(obj) end

---@param obj userdata?
function Engine.Collider.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Collider.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Collider.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Collider.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Collider.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.Collider:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Collider:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.Collider:GetHashCode() end

---@return table result
function Engine.Collider:GetType() end

---@param ray Engine.Ray
---@param maxDistance number
---@return boolean result
---@return Engine.RaycastHit hit
---@overload fun(ray: Engine.Ray, hit: any, maxDistance: number): boolean, Engine.RaycastHit
function Engine.Collider:Raycast(ray, maxDistance) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.Collider:StartRoutine(routine) end

function Engine.Collider:StopAllRoutines() end

---@param handle userdata?
function Engine.Collider:StopRoutine(handle) end

---@return string result
function Engine.Collider:ToString() end

---@return integer result
function Engine.Collider:Count() end

function Engine.Collider:CreatePool() end

function Engine.Collider:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Collider:Spawn() end

---A plain Lua table with the kind's shared metatable; it crosses the bridge by value.
---@class Engine.Color
---@overload fun(r?: number, g?: number, b?: number, a?: number): Engine.Color
---@operator add(Engine.Color): Engine.Color
---@operator sub(Engine.Color): Engine.Color
---@operator mul(number|Engine.Color): Engine.Color
---@operator div(number): Engine.Color
---@field r number
---@field R number # the same field as r
---@field g number
---@field G number # the same field as g
---@field b number
---@field B number # the same field as b
---@field a number
---@field A number # the same field as a
---@field white Engine.Color # a new value each read
---@field White Engine.Color # the same as white
---@field black Engine.Color # a new value each read
---@field Black Engine.Color # the same as black
---@field clear Engine.Color # a new value each read
---@field Clear Engine.Color # the same as clear
---@field red Engine.Color # a new value each read
---@field Red Engine.Color # the same as red
---@field green Engine.Color # a new value each read
---@field Green Engine.Color # the same as green
---@field blue Engine.Color # a new value each read
---@field Blue Engine.Color # the same as blue
---@field gray Engine.Color # a new value each read
---@field Gray Engine.Color # the same as gray
---@field yellow Engine.Color # a new value each read
---@field Yellow Engine.Color # the same as yellow
---@field new fun(r?: number, g?: number, b?: number, a?: number): Engine.Color
---@field Lerp fun(a: Engine.Color, b: Engine.Color, t: number): Engine.Color
---@field FromBytes fun(r: integer, g: integer, b: integer, a?: integer): Engine.Color
---@field WithAlpha fun(c: Engine.Color, a: number): Engine.Color
---@field Clone fun(c: Engine.Color): Engine.Color
Engine.Color = {}

---@class Engine.Component
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Engine.Component = {}

---@param obj userdata?
function Engine.Component.Destroy(obj) end

---@param obj userdata?
function Engine.Component.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Component.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Component.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Component.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Component.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.Component:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Component:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.Component:GetHashCode() end

---@return table result
function Engine.Component:GetType() end

---@return string result
function Engine.Component:ToString() end

---@return integer result
function Engine.Component:Count() end

function Engine.Component:CreatePool() end

function Engine.Component:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Component:Spawn() end

---@class Engine.Debug
---@field ConsoleEnabled boolean # static
Engine.Debug = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Debug.Equals(objA, objB) end

---@param message any
function Engine.Debug.Log(message) end

---@param message any
function Engine.Debug.LogError(message) end

---@param exception userdata
function Engine.Debug.LogException(exception) end

---@param message any
function Engine.Debug.LogWarning(message) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Debug.ReferenceEquals(objA, objB) end

---@param type integer
---@param message string
---@param stackTrace string
function Engine.Debug.Write(type, message, stackTrace) end

---@return integer result
function Engine.Debug:GetHashCode() end

---@return table result
function Engine.Debug:GetType() end

---@return string? result
function Engine.Debug:ToString() end

---@class Engine.Font
---@overload fun(name: string, trueTypeData: string): Engine.Font
---@overload fun(name: string, atlas: Engine.Texture2D, glyphs: userdata, baseSize: number, lineHeight: number): Engine.Font
---@field Atlas Engine.Texture2D? # read-only
---@field BaseSize number # read-only
---@field Glyphs userdata? # read-only
---@field InstanceId integer # read-only
---@field IsBitmap boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LineHeight number # read-only
---@field Name string
---@field TrueTypeData string? # read-only
---@field Glyph Engine.Font.Glyph # nested class
Engine.Font = {}

---@param obj userdata?
function Engine.Font.Destroy(obj) end

---@param obj userdata?
function Engine.Font.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Font.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Font.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Font.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Font.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.Font:GetHashCode() end

---@return table result
function Engine.Font:GetType() end

---@param codepoint integer
---@return boolean result
function Engine.Font:HasCharacter(codepoint) end

---@return string result
function Engine.Font:ToString() end

---@class Engine.Font.Glyph
---@overload fun(Source: Engine.Rect|number[], OffsetX: number, OffsetY: number, Advance: number): Engine.Font.Glyph
---@overload fun(): Engine.Font.Glyph
---@field Advance number # read-only
---@field OffsetX number # read-only
---@field OffsetY number # read-only
---@field Source Engine.Rect # read-only
Engine.Font.Glyph = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Font.Glyph.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Font.Glyph.ReferenceEquals(objA, objB) end

---@return Engine.Rect Source
---@return number OffsetX
---@return number OffsetY
---@return number Advance
---@overload fun(Source: any, OffsetX: any, OffsetY: any, Advance: any): Engine.Rect, number, number, number
function Engine.Font.Glyph:Deconstruct() end

---@return integer result
function Engine.Font.Glyph:GetHashCode() end

---@return table result
function Engine.Font.Glyph:GetType() end

---@return string result
function Engine.Font.Glyph:ToString() end

---@class Engine.Input
---@field AnyKey boolean # static, read-only
---@field CompositionCaret integer # static, read-only
---@field CompositionCursorPos Engine.Vector2? # static
---@field CompositionString string # static, read-only
---@field InputString string # static, read-only
---@field KeyPresses userdata # static, read-only
---@field MousePosition Engine.Vector2 # static, read-only
---@field MouseScrollDelta number # static, read-only
---@field Pending userdata # static, read-only
Engine.Input = {}

---@param handler fun()
function Engine.Input.AddPointerDispatch(handler) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Input.Equals(objA, objB) end

---@param key integer
---@return boolean result
function Engine.Input.GetKey(key) end

---@param key integer
---@return boolean result
function Engine.Input.GetKeyDown(key) end

---@param key integer
---@return boolean result
function Engine.Input.GetKeyUp(key) end

---@param button integer
---@return boolean result
function Engine.Input.GetMouseButton(button) end

---@param button integer
---@return boolean result
function Engine.Input.GetMouseButtonDown(button) end

---@param button integer
---@return boolean result
function Engine.Input.GetMouseButtonUp(button) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Input.ReferenceEquals(objA, objB) end

---@param handler fun()
function Engine.Input.RemovePointerDispatch(handler) end

---@return integer result
function Engine.Input:GetHashCode() end

---@return table result
function Engine.Input:GetType() end

---@return string? result
function Engine.Input:ToString() end

---@enum Engine.KeyCode
Engine.KeyCode = {
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Alpha0 = 48,
    Alpha1 = 49,
    Alpha2 = 50,
    Alpha3 = 51,
    Alpha4 = 52,
    Alpha5 = 53,
    Alpha6 = 54,
    Alpha7 = 55,
    Alpha8 = 56,
    Alpha9 = 57,
    A = 97,
    B = 98,
    C = 99,
    D = 100,
    E = 101,
    F = 102,
    G = 103,
    H = 104,
    I = 105,
    J = 106,
    K = 107,
    L = 108,
    M = 109,
    N = 110,
    O = 111,
    P = 112,
    Q = 113,
    R = 114,
    S = 115,
    T = 116,
    U = 117,
    V = 118,
    W = 119,
    X = 120,
    Y = 121,
    Z = 122,
    Delete = 127,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    Insert = 277,
    Home = 278,
    End = 279,
    PageUp = 280,
    PageDown = 281,
    F1 = 282,
    F2 = 283,
    F3 = 284,
    F4 = 285,
    F5 = 286,
    F6 = 287,
    F7 = 288,
    F8 = 289,
    F9 = 290,
    F10 = 291,
    F11 = 292,
    F12 = 293,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    Mouse0 = 323,
    Mouse1 = 324,
    Mouse2 = 325,
}

---@class Engine.LineRenderer : Engine.Renderer
---@field Bounds Engine.Bounds # read-only
---@field Enabled boolean
---@field EndColor Engine.Color
---@field EndWidth number
---@field InstanceId integer # read-only
---@field InstanceMaterial Engine.Material? # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsVisible boolean # read-only
---@field Material Engine.Material? # read-only
---@field Materials userdata
---@field Name string
---@field PositionCount integer
---@field SceneObject Engine.SceneObject # read-only
---@field SharedMaterial Engine.Material?
---@field StartColor Engine.Color
---@field StartWidth number
---@field Transform Engine.Transform # read-only
---@field UseWorldSpace boolean
Engine.LineRenderer = {}

---@param obj userdata?
function Engine.LineRenderer.Destroy(obj) end

---@param obj userdata?
function Engine.LineRenderer.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.LineRenderer.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.LineRenderer.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.LineRenderer.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.LineRenderer.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.LineRenderer:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.LineRenderer:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.LineRenderer:GetHashCode() end

---@param index integer
---@return Engine.Vector3 result
function Engine.LineRenderer:GetPosition(index) end

---@return table result
function Engine.LineRenderer:GetType() end

---@return userdata result
function Engine.LineRenderer:GetWorldPositions() end

---@param index integer
---@param position Engine.Vector3|number[]
function Engine.LineRenderer:SetPosition(index, position) end

---@return string result
function Engine.LineRenderer:ToString() end

---@return integer result
function Engine.LineRenderer:Count() end

function Engine.LineRenderer:CreatePool() end

function Engine.LineRenderer:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.LineRenderer:Spawn() end

---@class Engine.Material
---@overload fun(shader: Engine.Shader, name?: string?): Engine.Material
---@overload fun(source: Engine.Material): Engine.Material
---@field Color Engine.Color
---@field Colors userdata # read-only
---@field Cull integer
---@field Floats userdata # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field MainTexture Engine.Texture2D?
---@field MainTextureOffset Engine.Vector2
---@field MainTextureScale Engine.Vector2
---@field MainTextureScaleOffset Engine.Vector4 # read-only
---@field Name string
---@field RenderQueue integer
---@field Shader Engine.Shader
---@field TexturePropertyNames userdata # read-only
---@field Textures userdata # read-only
---@field Vectors userdata # read-only
Engine.Material = {}

---@param obj userdata?
function Engine.Material.Destroy(obj) end

---@param obj userdata?
function Engine.Material.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Material.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Material.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Material.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Material.ReferenceEquals(objA, objB) end

---@param name string
---@return Engine.Color result
function Engine.Material:GetColor(name) end

---@param name string
---@return number result
function Engine.Material:GetFloat(name) end

---@return integer result
function Engine.Material:GetHashCode() end

---@param name string
---@return Engine.Texture2D? result
function Engine.Material:GetTexture(name) end

---@param name string
---@return Engine.Vector2 result
function Engine.Material:GetTextureOffset(name) end

---@param name string
---@return Engine.Vector2 result
function Engine.Material:GetTextureScale(name) end

---@param name string
---@return Engine.Vector4 result
function Engine.Material:GetTextureScaleOffset(name) end

---@return table result
function Engine.Material:GetType() end

---@param name string
---@return Engine.Vector4 result
function Engine.Material:GetVector(name) end

---@param name string
---@return boolean result
function Engine.Material:HasProperty(name) end

---@param name string
---@param value Engine.Color|number[]
function Engine.Material:SetColor(name, value) end

---@param name string
---@param value number
function Engine.Material:SetFloat(name, value) end

---@param name string
---@param value Engine.Texture2D?
function Engine.Material:SetTexture(name, value) end

---@param name string
---@param offset Engine.Vector2|number[]
function Engine.Material:SetTextureOffset(name, offset) end

---@param name string
---@param scale Engine.Vector2|number[]
function Engine.Material:SetTextureScale(name, scale) end

---@param name string
---@param value Engine.Vector4|number[]
function Engine.Material:SetVector(name, value) end

---@return string result
function Engine.Material:ToString() end

---@class Engine.Mesh
---@overload fun(name?: string?): Engine.Mesh
---@field BindPoses userdata
---@field BoneWeights userdata
---@field Bounds userdata # read-only
---@field Colors userdata
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Normals userdata
---@field SubMeshCount integer
---@field Triangles userdata
---@field Uv userdata
---@field VertexCount integer # read-only
---@field Vertices userdata
Engine.Mesh = {}

---@param obj userdata?
function Engine.Mesh.Destroy(obj) end

---@param obj userdata?
function Engine.Mesh.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Mesh.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Mesh.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Mesh.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Mesh.ReferenceEquals(objA, objB) end

---@param entries userdata
---@param mergeSubMeshes boolean
function Engine.Mesh:CombineMeshes(entries, mergeSubMeshes) end

---@return integer result
function Engine.Mesh:GetHashCode() end

---@param subMesh integer
---@return userdata result
function Engine.Mesh:GetTriangles(subMesh) end

---@return table result
function Engine.Mesh:GetType() end

function Engine.Mesh:RecalculateBounds() end

---@param triangles table|userdata
---@param subMesh integer
function Engine.Mesh:SetTriangles(triangles, subMesh) end

---@return string result
function Engine.Mesh:ToString() end

---@class Engine.MeshFilter : Engine.Component
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Mesh Engine.Mesh?
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Engine.MeshFilter = {}

---@param obj userdata?
function Engine.MeshFilter.Destroy(obj) end

---@param obj userdata?
function Engine.MeshFilter.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.MeshFilter.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.MeshFilter.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.MeshFilter.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.MeshFilter.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.MeshFilter:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.MeshFilter:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.MeshFilter:GetHashCode() end

---@return table result
function Engine.MeshFilter:GetType() end

---@return string result
function Engine.MeshFilter:ToString() end

---@return integer result
function Engine.MeshFilter:Count() end

function Engine.MeshFilter:CreatePool() end

function Engine.MeshFilter:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.MeshFilter:Spawn() end

---@class Engine.MeshRenderer : Engine.Renderer
---@field Bounds Engine.Bounds # read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field InstanceMaterial Engine.Material? # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsVisible boolean # read-only
---@field Material Engine.Material? # read-only
---@field Materials userdata
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field SharedMaterial Engine.Material?
---@field Transform Engine.Transform # read-only
Engine.MeshRenderer = {}

---@param obj userdata?
function Engine.MeshRenderer.Destroy(obj) end

---@param obj userdata?
function Engine.MeshRenderer.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.MeshRenderer.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.MeshRenderer.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.MeshRenderer.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.MeshRenderer.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.MeshRenderer:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.MeshRenderer:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.MeshRenderer:GetHashCode() end

---@return table result
function Engine.MeshRenderer:GetType() end

---@return string result
function Engine.MeshRenderer:ToString() end

---@return integer result
function Engine.MeshRenderer:Count() end

function Engine.MeshRenderer:CreatePool() end

function Engine.MeshRenderer:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.MeshRenderer:Spawn() end

---@enum Engine.NetworkReachability
Engine.NetworkReachability = {
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

---@class Engine.ParticleSystem : Engine.Behaviour
---@field Burst integer
---@field ConeAngle number
---@field Duration number
---@field EmissionRate number
---@field Enabled boolean
---@field EndColor Engine.Color
---@field EndSizeMultiplier number
---@field Gravity number
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsEmitting boolean # read-only
---@field IsPlaying boolean # read-only
---@field Loop boolean
---@field MaxParticles integer
---@field Name string
---@field ParticleBudget integer # read-only
---@field ParticleCount integer # read-only
---@field PlayOnAwake boolean
---@field PlayTime number # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field StartColor Engine.Color
---@field StartDelay number
---@field StartLifetime number
---@field StartSize number
---@field StartSpeed number
---@field Transform Engine.Transform # read-only
---@field Particle Engine.ParticleSystem.Particle # nested class
Engine.ParticleSystem = {}

---@param obj userdata?
function Engine.ParticleSystem.Destroy(obj) end

---@param obj userdata?
function Engine.ParticleSystem.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.ParticleSystem.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.ParticleSystem.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.ParticleSystem.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.ParticleSystem.ReferenceEquals(objA, objB) end

function Engine.ParticleSystem:Clear() end

---@param type table
---@return Engine.Component? result
function Engine.ParticleSystem:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.ParticleSystem:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.ParticleSystem:GetHashCode() end

---@return table result
function Engine.ParticleSystem:GetType() end

function Engine.ParticleSystem:Play() end

---@param random userdata
function Engine.ParticleSystem:SetRandom(random) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.ParticleSystem:StartRoutine(routine) end

function Engine.ParticleSystem:Stop() end

function Engine.ParticleSystem:StopAllRoutines() end

---@param handle userdata?
function Engine.ParticleSystem:StopRoutine(handle) end

---@return string result
function Engine.ParticleSystem:ToString() end

---@return integer result
function Engine.ParticleSystem:Count() end

function Engine.ParticleSystem:CreatePool() end

function Engine.ParticleSystem:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.ParticleSystem:Spawn() end

---@class Engine.ParticleSystem.Particle
---@overload fun(Position: Engine.Vector3|number[], Velocity: Engine.Vector3|number[], Age: number, Lifetime: number, Size: number, Color: Engine.Color|number[]): Engine.ParticleSystem.Particle
---@overload fun(): Engine.ParticleSystem.Particle
---@field Age number # read-only
---@field Color Engine.Color # read-only
---@field Lifetime number # read-only
---@field Position Engine.Vector3 # read-only
---@field Size number # read-only
---@field Velocity Engine.Vector3 # read-only
Engine.ParticleSystem.Particle = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.ParticleSystem.Particle.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.ParticleSystem.Particle.ReferenceEquals(objA, objB) end

---@return Engine.Vector3 Position
---@return Engine.Vector3 Velocity
---@return number Age
---@return number Lifetime
---@return number Size
---@return Engine.Color Color
---@overload fun(Position: any, Velocity: any, Age: any, Lifetime: any, Size: any, Color: any): Engine.Vector3, Engine.Vector3, number, number, number, Engine.Color
function Engine.ParticleSystem.Particle:Deconstruct() end

---@return integer result
function Engine.ParticleSystem.Particle:GetHashCode() end

---@return table result
function Engine.ParticleSystem.Particle:GetType() end

---@return string result
function Engine.ParticleSystem.Particle:ToString() end

---@class Engine.ParticleSystemRenderer : Engine.Renderer
---@field Bounds Engine.Bounds # read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field InstanceMaterial Engine.Material? # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsVisible boolean # read-only
---@field Material Engine.Material? # read-only
---@field Materials userdata
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field SharedMaterial Engine.Material?
---@field Transform Engine.Transform # read-only
Engine.ParticleSystemRenderer = {}

---@param obj userdata?
function Engine.ParticleSystemRenderer.Destroy(obj) end

---@param obj userdata?
function Engine.ParticleSystemRenderer.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.ParticleSystemRenderer.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.ParticleSystemRenderer.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.ParticleSystemRenderer.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.ParticleSystemRenderer.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.ParticleSystemRenderer:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.ParticleSystemRenderer:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.ParticleSystemRenderer:GetHashCode() end

---@return table result
function Engine.ParticleSystemRenderer:GetType() end

---@return string result
function Engine.ParticleSystemRenderer:ToString() end

---@return integer result
function Engine.ParticleSystemRenderer:Count() end

function Engine.ParticleSystemRenderer:CreatePool() end

function Engine.ParticleSystemRenderer:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.ParticleSystemRenderer:Spawn() end

---@class Engine.Physics
---@field AllLayers integer # static, read-only
Engine.Physics = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Physics.Equals(objA, objB) end

---@param ray Engine.Ray
---@param maxDistance? number
---@param layerMask? integer
---@return boolean result
---@return Engine.RaycastHit hitInfo
---@overload fun(ray: Engine.Ray, hitInfo: any, maxDistance?: number, layerMask?: integer): boolean, Engine.RaycastHit
function Engine.Physics.Raycast(ray, maxDistance, layerMask) end

---@param ray Engine.Ray
---@param results table|userdata
---@param maxDistance? number
---@param layerMask? integer
---@return integer result
---@overload fun(ray: Engine.Ray, maxDistance?: number, layerMask?: integer): userdata
function Engine.Physics.RaycastAll(ray, results, maxDistance, layerMask) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Physics.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.Physics:GetHashCode() end

---@return table result
function Engine.Physics:GetType() end

---@return string? result
function Engine.Physics:ToString() end

---@class Engine.PngEncoder
Engine.PngEncoder = {}

---@param texture Engine.Texture2D
---@return string result
function Engine.PngEncoder.Encode(texture) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.PngEncoder.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.PngEncoder.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.PngEncoder:GetHashCode() end

---@return table result
function Engine.PngEncoder:GetType() end

---@return string? result
function Engine.PngEncoder:ToString() end

---@class Engine.QualityLevel
---@overload fun(Name: string, VSyncCount: integer, FrameRateLimit: integer, AntiAliasing: integer, TextureLimit: integer, ParticleDensity: number, Shadows: boolean): Engine.QualityLevel
---@field AntiAliasing integer # read-only
---@field FrameRateLimit integer # read-only
---@field Name string # read-only
---@field ParticleDensity number # read-only
---@field Shadows boolean # read-only
---@field TextureLimit integer # read-only
---@field VSyncCount integer # read-only
Engine.QualityLevel = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.QualityLevel.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.QualityLevel.ReferenceEquals(objA, objB) end

---@return Engine.QualityLevel result
Engine.QualityLevel["<Clone>$"] = function(self) end

---@return string Name
---@return integer VSyncCount
---@return integer FrameRateLimit
---@return integer AntiAliasing
---@return integer TextureLimit
---@return number ParticleDensity
---@return boolean Shadows
---@overload fun(Name: any, VSyncCount: any, FrameRateLimit: any, AntiAliasing: any, TextureLimit: any, ParticleDensity: any, Shadows: any): string, integer, integer, integer, integer, number, boolean
function Engine.QualityLevel:Deconstruct() end

---@return integer result
function Engine.QualityLevel:GetHashCode() end

---@return table result
function Engine.QualityLevel:GetType() end

---@return string result
function Engine.QualityLevel:ToString() end

---@class Engine.QualitySettings
---@field ActiveAntiAliasing integer # static
---@field AntiAliasing integer # static
---@field CurrentLevel Engine.QualityLevel # static, read-only
---@field DefaultLevel integer # static, read-only
---@field FrameRateLimit integer # static
---@field Levels userdata # static, read-only
---@field MaxTextureLimit integer # static, read-only
---@field Names userdata # static, read-only
---@field ParticleDensity number # static
---@field Shadows boolean # static
---@field StoredKey string # static, read-only
---@field TextureLimit integer # static
---@field TextureScale number # static, read-only
---@field VSyncCount integer # static
Engine.QualitySettings = {}

function Engine.QualitySettings.DecreaseLevel() end

---@param objA any
---@param objB any
---@return boolean result
function Engine.QualitySettings.Equals(objA, objB) end

---@param refreshRate integer
---@return integer result
function Engine.QualitySettings.FrameRate(refreshRate) end

---@return integer result
function Engine.QualitySettings.GetQualityLevel() end

function Engine.QualitySettings.IncreaseLevel() end

---@param objA any
---@param objB any
---@return boolean result
function Engine.QualitySettings.ReferenceEquals(objA, objB) end

---@param index integer
---@overload fun(name: string): boolean
function Engine.QualitySettings.SetQualityLevel(index) end

---@return integer result
function Engine.QualitySettings:GetHashCode() end

---@return table result
function Engine.QualitySettings:GetType() end

---@return string? result
function Engine.QualitySettings:ToString() end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun(obj: integer)
function Engine.QualitySettings.LevelChanged(op, handler) end

---A plain Lua table with the kind's shared metatable; it crosses the bridge by value.
---@class Engine.Quaternion
---@overload fun(x?: number, y?: number, z?: number, w?: number): Engine.Quaternion
---@operator mul(Engine.Quaternion): Engine.Quaternion
---@operator mul(Engine.Vector3): Engine.Vector3
---@field x number
---@field X number # the same field as x
---@field y number
---@field Y number # the same field as y
---@field z number
---@field Z number # the same field as z
---@field w number
---@field W number # the same field as w
---@field eulerAngles Engine.Vector3 # computed, read-only
---@field normalized Engine.Quaternion # computed, read-only
---@field identity Engine.Quaternion # a new value each read
---@field Identity Engine.Quaternion # the same as identity
---@field new fun(x?: number, y?: number, z?: number, w?: number): Engine.Quaternion
---@field Euler fun(x: number|Engine.Vector3, y?: number, z?: number): Engine.Quaternion
---@field AngleAxis fun(angle: number, axis: Engine.Vector3): Engine.Quaternion
---@field Dot fun(a: Engine.Quaternion, b: Engine.Quaternion): number
---@field Inverse fun(a: Engine.Quaternion): Engine.Quaternion
---@field Angle fun(a: Engine.Quaternion, b: Engine.Quaternion): number
---@field Slerp fun(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion
---@field Clone fun(a: Engine.Quaternion): Engine.Quaternion
Engine.Quaternion = {}

---@class Engine.Ray
---@overload fun(origin: Engine.Vector3|number[], direction: Engine.Vector3|number[]): Engine.Ray
---@overload fun(): Engine.Ray
---@field Direction Engine.Vector3 # read-only
---@field Origin Engine.Vector3 # read-only
Engine.Ray = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Ray.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Ray.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.Ray:GetHashCode() end

---@param distance number
---@return Engine.Vector3 result
function Engine.Ray:GetPoint(distance) end

---@return table result
function Engine.Ray:GetType() end

---@return string result
function Engine.Ray:ToString() end

---@class Engine.RaycastHit
---@overload fun(): Engine.RaycastHit
---@field Collider Engine.Collider?
---@field Distance number
---@field Normal Engine.Vector3
---@field Point Engine.Vector3
---@field SceneObject Engine.SceneObject? # read-only
---@field Transform Engine.Transform? # read-only
Engine.RaycastHit = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.RaycastHit.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.RaycastHit.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.RaycastHit:GetHashCode() end

---@return table result
function Engine.RaycastHit:GetType() end

---@return string? result
function Engine.RaycastHit:ToString() end

---A plain Lua table with the kind's shared metatable; it crosses the bridge by value.
---@class Engine.Rect
---@overload fun(x?: number, y?: number, width?: number, height?: number): Engine.Rect
---@field x number
---@field X number # the same field as x
---@field y number
---@field Y number # the same field as y
---@field width number
---@field Width number # the same field as width
---@field height number
---@field Height number # the same field as height
---@field xMin number # computed, read-only
---@field yMin number # computed, read-only
---@field xMax number # computed, read-only
---@field yMax number # computed, read-only
---@field center Engine.Vector2 # computed, read-only
---@field size Engine.Vector2 # computed, read-only
---@field position Engine.Vector2 # computed, read-only
---@field zero Engine.Rect # a new value each read
---@field Zero Engine.Rect # the same as zero
---@field new fun(x?: number, y?: number, width?: number, height?: number): Engine.Rect
---@field Contains fun(r: Engine.Rect, p: Engine.Vector2): boolean
---@field Overlaps fun(a: Engine.Rect, b: Engine.Rect): boolean
---@field Clone fun(r: Engine.Rect): Engine.Rect
Engine.Rect = {}

---@class Engine.RenderTexture
---@overload fun(width: integer, height: integer, name?: string?): Engine.RenderTexture
---@field Height integer # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Width integer # read-only
Engine.RenderTexture = {}

---@param obj userdata?
function Engine.RenderTexture.Destroy(obj) end

---@param obj userdata?
function Engine.RenderTexture.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.RenderTexture.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.RenderTexture.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.RenderTexture.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.RenderTexture.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.RenderTexture:GetHashCode() end

---@return table result
function Engine.RenderTexture:GetType() end

---@return string result
function Engine.RenderTexture:ToString() end

---@class Engine.Renderer : Engine.Component
---@field Bounds Engine.Bounds # read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field InstanceMaterial Engine.Material? # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsVisible boolean # read-only
---@field Material Engine.Material? # read-only
---@field Materials userdata
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field SharedMaterial Engine.Material?
---@field Transform Engine.Transform # read-only
Engine.Renderer = {}

---@param obj userdata?
function Engine.Renderer.Destroy(obj) end

---@param obj userdata?
function Engine.Renderer.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Renderer.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Renderer.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Renderer.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Renderer.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.Renderer:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Renderer:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.Renderer:GetHashCode() end

---@return table result
function Engine.Renderer:GetType() end

---@return string result
function Engine.Renderer:ToString() end

---@return integer result
function Engine.Renderer:Count() end

function Engine.Renderer:CreatePool() end

function Engine.Renderer:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Renderer:Spawn() end

---@class Engine.Resources
Engine.Resources = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Resources.Equals(objA, objB) end

---@param path string
---@return boolean result
function Engine.Resources.Exists(path) end

---@param path string
---@return string? result
function Engine.Resources.FindFile(path) end

---@param path string
---@return userdata? result
---@overload fun(path: string, type: table): userdata?
function Engine.Resources.Load(path) end

---@param path string
---@param type table
---@return userdata result
---@overload fun(path: string): userdata
function Engine.Resources.LoadAsync(path, type) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Resources.ReferenceEquals(objA, objB) end

function Engine.Resources.UnloadUnusedAssets() end

---@return integer result
function Engine.Resources:GetHashCode() end

---@return table result
function Engine.Resources:GetType() end

---@return string? result
function Engine.Resources:ToString() end

---@enum Engine.RuntimePlatform
Engine.RuntimePlatform = {
    OSXPlayer = 1,
    WindowsPlayer = 2,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
}

---@class Engine.SceneManager
---@field ActiveScene userdata # static, read-only
---@field KeepAliveScene userdata # static, read-only
---@field LoadedScenes userdata # static, read-only
---@field SceneCount integer # static, read-only
Engine.SceneManager = {}

---@param name string
---@return boolean result
function Engine.SceneManager.CanLoadScene(name) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SceneManager.Equals(objA, objB) end

---@param name string
---@return userdata? result
function Engine.SceneManager.GetSceneByName(name) end

---@param name string
---@param mode integer
---@return userdata result
function Engine.SceneManager.LoadEmptyScene(name, mode) end

---@param name string
---@param mode? integer
---@return userdata? result
function Engine.SceneManager.LoadScene(name, mode) end

---@param name string
---@param mode? integer
---@return userdata result
function Engine.SceneManager.LoadSceneAsync(name, mode) end

---@param scene userdata
---@param mode integer
function Engine.SceneManager.NotifyLoaded(scene, mode) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SceneManager.ReferenceEquals(objA, objB) end

---@param name string
---@param source fun(): userdata
function Engine.SceneManager.RegisterScene(name, source) end

---@param scene userdata
function Engine.SceneManager.SetActiveScene(scene) end

---@param scene userdata
function Engine.SceneManager.UnloadScene(scene) end

---@param name string
---@param source fun(): userdata
function Engine.SceneManager.UnregisterScene(name, source) end

---@return integer result
function Engine.SceneManager:GetHashCode() end

---@return table result
function Engine.SceneManager:GetType() end

---@return string? result
function Engine.SceneManager:ToString() end

---Adds ('+') or removes ('-') a handler of the event.
---@param op "+"|"-"
---@param handler fun(arg1: userdata, arg2: integer)
function Engine.SceneManager.SceneLoaded(op, handler) end

---@class Engine.SceneObject
---@overload fun(name?: string?): Engine.SceneObject
---@field ActiveInHierarchy boolean # read-only
---@field ActiveSelf boolean # read-only
---@field Components userdata # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsPrototype boolean # read-only
---@field Layer integer
---@field Name string
---@field Scene userdata? # read-only
---@field Tag string
---@field Transform Engine.Transform # read-only
Engine.SceneObject = {}

---@param from Engine.Component
---@param to Engine.Component
function Engine.SceneObject.CopyComponentFields(from, to) end

---@param obj userdata?
function Engine.SceneObject.Destroy(obj) end

---@param obj userdata?
function Engine.SceneObject.DestroyImmediate(obj) end

---@param obj Engine.SceneObject
function Engine.SceneObject.DontDestroyOnLoad(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SceneObject.Equals(objA, objB) end

---@param nameOrPath string
---@return Engine.SceneObject? result
function Engine.SceneObject.Find(nameOrPath) end

---@param original Engine.SceneObject
---@param parent? Engine.Transform?
---@param worldPositionStays? boolean
---@return Engine.SceneObject result
function Engine.SceneObject.Instantiate(original, parent, worldPositionStays) end

---@param obj userdata?
---@return boolean result
function Engine.SceneObject.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.SceneObject.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SceneObject.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component result
---@overload fun(component: Engine.Component): Engine.Component
function Engine.SceneObject:AddComponent(type) end

---@return Engine.SceneObject result
function Engine.SceneObject:Clone() end

---@param type table
---@return Engine.Component? result
function Engine.SceneObject:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.SceneObject:GetComponentInChildren(type, includeInactive) end

---@param type table
---@return userdata result
function Engine.SceneObject:GetComponents(type) end

---@param type table
---@param includeInactive? boolean
---@return userdata result
function Engine.SceneObject:GetComponentsInChildren(type, includeInactive) end

---@return integer result
function Engine.SceneObject:GetHashCode() end

---@param type table
---@return Engine.Component result
function Engine.SceneObject:GetOrAddComponent(type) end

---@return table result
function Engine.SceneObject:GetType() end

---@param methodName string
---@param argument string
---@return boolean result
function Engine.SceneObject:SendMessage(methodName, argument) end

---@param value boolean
function Engine.SceneObject:SetActive(value) end

---@return string result
function Engine.SceneObject:ToString() end

function Engine.SceneObject:DestroyChildren() end

---@param layer integer
function Engine.SceneObject:SetLayerRecursively(layer) end

---@class Engine.Screen
---@field DefaultHeight integer # static, read-only
---@field DefaultWidth integer # static, read-only
---@field Height integer # static, read-only
---@field Width integer # static, read-only
Engine.Screen = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Screen.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Screen.ReferenceEquals(objA, objB) end

---@param width integer
---@param height integer
function Engine.Screen.SetSize(width, height) end

---@return integer result
function Engine.Screen:GetHashCode() end

---@return table result
function Engine.Screen:GetType() end

---@return string? result
function Engine.Screen:ToString() end

---@class Engine.Shader
---@overload fun(name: string, renderQueue?: integer): Engine.Shader
---@overload fun(name: string, renderQueue: integer, blend: integer, vertexSource?: string?, fragmentSource?: string?): Engine.Shader
---@field BuiltIn userdata # static, read-only
---@field Blend integer # read-only
---@field Cull integer
---@field FragmentSource string? # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field RenderQueue integer # read-only
---@field VertexSource string? # read-only
Engine.Shader = {}

---@param name string
---@return integer result
function Engine.Shader.BuiltInBlend(name) end

---@param obj userdata?
function Engine.Shader.Destroy(obj) end

---@param obj userdata?
function Engine.Shader.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Shader.Equals(objA, objB) end

---@param name string
---@return Engine.Shader? result
function Engine.Shader.Find(name) end

---@param obj userdata?
---@return boolean result
function Engine.Shader.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Shader.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Shader.ReferenceEquals(objA, objB) end

---@param shader Engine.Shader
function Engine.Shader.Register(shader) end

---@return integer result
function Engine.Shader:GetHashCode() end

---@return table result
function Engine.Shader:GetType() end

---@return string result
function Engine.Shader:ToString() end

---@enum Engine.ShaderBlend
Engine.ShaderBlend = {
    Opaque = 0,
    Alpha = 1,
    Additive = 2,
}

---@class Engine.SkinnedMeshRenderer : Engine.Renderer
---@field Bones userdata
---@field Bounds Engine.Bounds # read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field InstanceMaterial Engine.Material? # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsVisible boolean # read-only
---@field Material Engine.Material? # read-only
---@field Materials userdata
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field SharedMaterial Engine.Material?
---@field SharedMesh Engine.Mesh?
---@field Transform Engine.Transform # read-only
Engine.SkinnedMeshRenderer = {}

---@param obj userdata?
function Engine.SkinnedMeshRenderer.Destroy(obj) end

---@param obj userdata?
function Engine.SkinnedMeshRenderer.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SkinnedMeshRenderer.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.SkinnedMeshRenderer.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.SkinnedMeshRenderer.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SkinnedMeshRenderer.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.SkinnedMeshRenderer:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.SkinnedMeshRenderer:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.SkinnedMeshRenderer:GetHashCode() end

---@return userdata result
function Engine.SkinnedMeshRenderer:GetSkinnedVertices() end

---@return table result
function Engine.SkinnedMeshRenderer:GetType() end

---@return string result
function Engine.SkinnedMeshRenderer:ToString() end

---@return integer result
function Engine.SkinnedMeshRenderer:Count() end

function Engine.SkinnedMeshRenderer:CreatePool() end

function Engine.SkinnedMeshRenderer:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.SkinnedMeshRenderer:Spawn() end

---@class Engine.SleepTimeout
---@field NeverSleep integer # static, read-only
---@field SystemSetting integer # static, read-only
Engine.SleepTimeout = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.SleepTimeout.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SleepTimeout.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.SleepTimeout:GetHashCode() end

---@return table result
function Engine.SleepTimeout:GetType() end

---@return string? result
function Engine.SleepTimeout:ToString() end

---@class Engine.SphereCollider : Engine.Collider
---@field Active userdata # static, read-only
---@field Center Engine.Vector3
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Radius number
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Engine.SphereCollider = {}

---@param obj userdata?
function Engine.SphereCollider.Destroy(obj) end

---@param obj userdata?
function Engine.SphereCollider.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SphereCollider.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.SphereCollider.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.SphereCollider.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SphereCollider.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.SphereCollider:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.SphereCollider:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.SphereCollider:GetHashCode() end

---@return table result
function Engine.SphereCollider:GetType() end

---@param ray Engine.Ray
---@param maxDistance number
---@return boolean result
---@return Engine.RaycastHit hit
---@overload fun(ray: Engine.Ray, hit: any, maxDistance: number): boolean, Engine.RaycastHit
function Engine.SphereCollider:Raycast(ray, maxDistance) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.SphereCollider:StartRoutine(routine) end

function Engine.SphereCollider:StopAllRoutines() end

---@param handle userdata?
function Engine.SphereCollider:StopRoutine(handle) end

---@return string result
function Engine.SphereCollider:ToString() end

---@return integer result
function Engine.SphereCollider:Count() end

function Engine.SphereCollider:CreatePool() end

function Engine.SphereCollider:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.SphereCollider:Spawn() end

---@class Engine.StoredSettings
---@field FileName string # static, read-only
---@field FilePath string # static, read-only
---@field MaxBackOffSeconds number # static, read-only
Engine.StoredSettings = {}

function Engine.StoredSettings.DeleteAll() end

---@param key string
function Engine.StoredSettings.DeleteKey(key) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.StoredSettings.Equals(objA, objB) end

---@param key string
---@param defaultValue? number
---@return number result
function Engine.StoredSettings.GetFloat(key, defaultValue) end

---@param key string
---@param defaultValue? integer
---@return integer result
function Engine.StoredSettings.GetInt(key, defaultValue) end

---@param key string
---@param defaultValue? string
---@return string result
function Engine.StoredSettings.GetString(key, defaultValue) end

---@param key string
---@return boolean result
function Engine.StoredSettings.HasKey(key) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.StoredSettings.ReferenceEquals(objA, objB) end

function Engine.StoredSettings.Save() end

---@param key string
---@param value number
function Engine.StoredSettings.SetFloat(key, value) end

---@param key string
---@param value integer
function Engine.StoredSettings.SetInt(key, value) end

---@param key string
---@param value string
function Engine.StoredSettings.SetString(key, value) end

---@return integer result
function Engine.StoredSettings:GetHashCode() end

---@return table result
function Engine.StoredSettings:GetType() end

---@return string? result
function Engine.StoredSettings:ToString() end

---@class Engine.SystemInfo
---@field deviceModel string # static, read-only
---@field deviceName string # static, read-only
---@field deviceUniqueIdentifier string # static, read-only
---@field graphicsDeviceName string # static, read-only
---@field graphicsDeviceVersion string # static, read-only
---@field operatingSystem string # static, read-only
---@field processorCount integer # static, read-only
---@field systemMemorySize integer # static, read-only
Engine.SystemInfo = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.SystemInfo.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.SystemInfo.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.SystemInfo:GetHashCode() end

---@return table result
function Engine.SystemInfo:GetType() end

---@return string? result
function Engine.SystemInfo:ToString() end

---@class Engine.TextAsset
---@overload fun(name: string, bytes: string): Engine.TextAsset
---@overload fun(name: string, text: string): Engine.TextAsset
---@field Bytes string # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Text string # read-only
Engine.TextAsset = {}

---@param obj userdata?
function Engine.TextAsset.Destroy(obj) end

---@param obj userdata?
function Engine.TextAsset.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.TextAsset.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.TextAsset.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.TextAsset.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.TextAsset.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.TextAsset:GetHashCode() end

---@return table result
function Engine.TextAsset:GetType() end

---@return string result
function Engine.TextAsset:ToString() end

---@class Engine.Texture2D
---@overload fun(width: integer, height: integer, name?: string?): Engine.Texture2D
---@overload fun(width: integer, height: integer, rgba: string, name?: string?): Engine.Texture2D
---@field Height integer # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Pixels string # read-only
---@field Version integer # read-only
---@field Width integer # read-only
Engine.Texture2D = {}

---@param name string
---@param bytes string
---@return Engine.Texture2D result
function Engine.Texture2D.Decode(name, bytes) end

---@param obj userdata?
function Engine.Texture2D.Destroy(obj) end

---@param obj userdata?
function Engine.Texture2D.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Texture2D.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Texture2D.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Texture2D.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Texture2D.ReferenceEquals(objA, objB) end

function Engine.Texture2D:Apply() end

---@return integer result
function Engine.Texture2D:GetHashCode() end

---@param x integer
---@param y integer
---@return Engine.Color result
function Engine.Texture2D:GetPixel(x, y) end

---@param halvings integer
---@return string result
---@return integer width
---@return integer height
---@overload fun(halvings: integer, width: any, height: any): string, integer, integer
function Engine.Texture2D:GetReducedPixels(halvings) end

---@return table result
function Engine.Texture2D:GetType() end

---@param x integer
---@param y integer
---@param c Engine.Color|number[]
function Engine.Texture2D:SetPixel(x, y, c) end

---@return string result
function Engine.Texture2D:ToString() end

---@class Engine.Time
---@field DeltaTime number # static, read-only
---@field FixedDeltaTime number # static
---@field FrameCount integer # static, read-only
---@field RealtimeSinceStartup number # static, read-only
---@field TimeAsDouble number # static, read-only
---@field TimeScale number # static
---@field TimeSinceStartup number # static, read-only
---@field UnscaledDeltaTime number # static, read-only
---@field UnscaledTime number # static, read-only
Engine.Time = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.Time.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Time.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.Time:GetHashCode() end

---@return table result
function Engine.Time:GetType() end

---@return string? result
function Engine.Time:ToString() end

---@class Engine.TrailRenderer : Engine.Renderer
---@field Bounds Engine.Bounds # read-only
---@field Emitting boolean
---@field Enabled boolean
---@field EndColor Engine.Color
---@field EndWidth number
---@field InstanceId integer # read-only
---@field InstanceMaterial Engine.Material? # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsVisible boolean # read-only
---@field Material Engine.Material? # read-only
---@field Materials userdata
---@field MinVertexDistance number
---@field Name string
---@field PositionCount integer # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field SharedMaterial Engine.Material?
---@field StartColor Engine.Color
---@field StartWidth number
---@field Time number
---@field Transform Engine.Transform # read-only
Engine.TrailRenderer = {}

---@param obj userdata?
function Engine.TrailRenderer.Destroy(obj) end

---@param obj userdata?
function Engine.TrailRenderer.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.TrailRenderer.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.TrailRenderer.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.TrailRenderer.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.TrailRenderer.ReferenceEquals(objA, objB) end

---@param point Engine.Vector3|number[]
---@param now number
function Engine.TrailRenderer:AddPosition(point, now) end

function Engine.TrailRenderer:Clear() end

---@param type table
---@return Engine.Component? result
function Engine.TrailRenderer:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.TrailRenderer:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.TrailRenderer:GetHashCode() end

---@param index integer
---@return Engine.Vector3 result
function Engine.TrailRenderer:GetPosition(index) end

---@return table result
function Engine.TrailRenderer:GetType() end

---@return string result
function Engine.TrailRenderer:ToString() end

---@return integer result
function Engine.TrailRenderer:Count() end

function Engine.TrailRenderer:CreatePool() end

function Engine.TrailRenderer:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.TrailRenderer:Spawn() end

---@class Engine.Transform : Engine.Component
---@field ChildCount integer # read-only
---@field Children userdata # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LocalEulerAngles Engine.Vector3
---@field LocalMatrix userdata # read-only
---@field LocalPosition Engine.Vector3
---@field LocalRotation Engine.Quaternion
---@field LocalScale Engine.Vector3
---@field LocalToWorldMatrix userdata # read-only
---@field LossyScale Engine.Vector3 # read-only
---@field Name string
---@field Parent Engine.Transform? # read-only
---@field Position Engine.Vector3
---@field Root Engine.Transform # read-only
---@field Rotation Engine.Quaternion
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Engine.Transform = {}

---@param obj userdata?
function Engine.Transform.Destroy(obj) end

---@param obj userdata?
function Engine.Transform.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Transform.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.Transform.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.Transform.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.Transform.ReferenceEquals(objA, objB) end

---@param path string
---@return Engine.Transform? result
function Engine.Transform:Find(path) end

---@param index integer
---@return Engine.Transform result
function Engine.Transform:GetChild(index) end

---@param type table
---@return Engine.Component? result
function Engine.Transform:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.Transform:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.Transform:GetHashCode() end

---@return integer result
function Engine.Transform:GetSiblingIndex() end

---@return table result
function Engine.Transform:GetType() end

---@param parent Engine.Transform
---@return boolean result
function Engine.Transform:IsChildOf(parent) end

function Engine.Transform:SetAsFirstSibling() end

function Engine.Transform:SetAsLastSibling() end

---@param parent Engine.Transform?
---@param worldPositionStays? boolean
function Engine.Transform:SetParent(parent, worldPositionStays) end

---@param index integer
function Engine.Transform:SetSiblingIndex(index) end

---@return string result
function Engine.Transform:ToString() end

---@return integer result
function Engine.Transform:Count() end

function Engine.Transform:CreatePool() end

---@param complete? boolean
---@return integer result
function Engine.Transform:DoKill(complete) end

---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.Transform:DoLocalMove(to, duration) end

---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.Transform:DoMove(to, duration) end

---@param waypoints table|userdata
---@param duration number
---@param pathType? integer
---@return Orvex.Tweening.Tween result
function Engine.Transform:DoPath(waypoints, duration, pathType) end

---@param eulerTo Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.Transform:DoRotate(eulerTo, duration) end

---@param to Engine.Vector3|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.Transform:DoScale(to, duration) end

---@param name string
---@return Engine.Transform? result
function Engine.Transform:FindDeep(name) end

---@return string result
function Engine.Transform:GetPath() end

function Engine.Transform:Recycle() end

function Engine.Transform:ResetLocal() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.Transform:Spawn() end

Engine.UI = {}

---@class Engine.UI.Canvas : Engine.Behaviour
---@field BaseDrawOrder integer # static, read-only
---@field DrawOrder integer
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsRootCanvas boolean # read-only
---@field Name string
---@field PlaneDistance number
---@field RenderMode integer
---@field ScaleFactor number
---@field SceneObject Engine.SceneObject # read-only
---@field SortingOrder integer
---@field Transform Engine.Transform # read-only
---@field Viewport Engine.Rect # read-only
---@field WorldCamera Engine.Camera?
Engine.UI.Canvas = {}

---@param obj userdata?
function Engine.UI.Canvas.Destroy(obj) end

---@param obj userdata?
function Engine.UI.Canvas.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Canvas.Equals(objA, objB) end

---@param t Engine.Transform
---@return Engine.UI.Canvas? result
function Engine.UI.Canvas.FindParentCanvas(t) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Canvas.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Canvas.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Canvas.ReferenceEquals(objA, objB) end

---@param canvas Engine.UI.Canvas?
---@return userdata result
function Engine.UI.Canvas.ScreenRect(canvas) end

---@param type table
---@return Engine.Component? result
function Engine.UI.Canvas:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.Canvas:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.Canvas:GetHashCode() end

---@return table result
function Engine.UI.Canvas:GetType() end

---@param p Engine.Vector2|number[]
---@return Engine.Vector2 result
function Engine.UI.Canvas:ScreenToCanvas(p) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.Canvas:StartRoutine(routine) end

function Engine.UI.Canvas:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.Canvas:StopRoutine(handle) end

---@param r userdata
---@return Engine.Rect result
function Engine.UI.Canvas:ToScreen(r) end

---@return string result
function Engine.UI.Canvas:ToString() end

---@return integer result
function Engine.UI.Canvas:Count() end

function Engine.UI.Canvas:CreatePool() end

function Engine.UI.Canvas:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.Canvas:Spawn() end

---@class Engine.UI.EventDelegate
---@overload fun(callback: fun()): Engine.UI.EventDelegate
---@field Callback fun() # read-only
---@field IsValid boolean # read-only
---@field oneShot boolean
Engine.UI.EventDelegate = {}

---@param list table|userdata
---@param callback fun()
---@param oneShot? boolean
---@return Engine.UI.EventDelegate result
function Engine.UI.EventDelegate.Add(list, callback, oneShot) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.EventDelegate.Equals(objA, objB) end

---@param list table|userdata
function Engine.UI.EventDelegate.Execute(list) end

---@param list table|userdata|nil
---@return boolean result
function Engine.UI.EventDelegate.IsValidList(list) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.EventDelegate.ReferenceEquals(objA, objB) end

---@param list table|userdata
---@param callback fun()
---@return boolean result
function Engine.UI.EventDelegate.Remove(list, callback) end

---@param list table|userdata
---@param callback fun()
---@return Engine.UI.EventDelegate result
function Engine.UI.EventDelegate.Set(list, callback) end

---@return integer result
function Engine.UI.EventDelegate:GetHashCode() end

---@return table result
function Engine.UI.EventDelegate:GetType() end

---@return string? result
function Engine.UI.EventDelegate:ToString() end

---@class Engine.UI.EventSystem : Engine.Behaviour
---@field Current Engine.UI.EventSystem? # static, read-only
---@field DragThreshold number # static, read-only
---@field MultiClickTime number # static, read-only
---@field CurrentSelectedObject Engine.SceneObject? # read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Pointer Engine.UI.PointerEventData # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
Engine.UI.EventSystem = {}

---@param obj userdata?
function Engine.UI.EventSystem.Destroy(obj) end

---@param obj userdata?
function Engine.UI.EventSystem.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.EventSystem.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.EventSystem.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.EventSystem.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.EventSystem.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.EventSystem:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.EventSystem:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.EventSystem:GetHashCode() end

---@return table result
function Engine.UI.EventSystem:GetType() end

---@return boolean result
function Engine.UI.EventSystem:IsPointerOverObject() end

---@param eventData Engine.UI.PointerEventData
---@param raycastResults table|userdata
function Engine.UI.EventSystem:RaycastAll(eventData, raycastResults) end

---@param obj Engine.SceneObject?
function Engine.UI.EventSystem:SetSelectedObject(obj) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.EventSystem:StartRoutine(routine) end

function Engine.UI.EventSystem:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.EventSystem:StopRoutine(handle) end

---@return string result
function Engine.UI.EventSystem:ToString() end

---@return integer result
function Engine.UI.EventSystem:Count() end

function Engine.UI.EventSystem:CreatePool() end

function Engine.UI.EventSystem:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.EventSystem:Spawn() end

---@class Engine.UI.GUI
---@field HandlerCount integer # static, read-only
---@field backgroundColor Engine.Color # static
---@field color Engine.Color # static
---@field fontSize number # static
Engine.UI.GUI = {}

---@param handler fun()
function Engine.UI.GUI.AddHandler(handler) end

---@param position Engine.Rect|number[]
---@param text? string?
function Engine.UI.GUI.Box(position, text) end

---@param position Engine.Rect|number[]
---@param text string
---@return boolean result
function Engine.UI.GUI.Button(position, text) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.GUI.Equals(objA, objB) end

---@param position Engine.Rect|number[]
---@param text string
function Engine.UI.GUI.Label(position, text) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.GUI.ReferenceEquals(objA, objB) end

---@param handler fun()
---@return boolean result
function Engine.UI.GUI.RemoveHandler(handler) end

---@param position Engine.Rect|number[]
---@param value boolean
---@param text string
---@return boolean result
function Engine.UI.GUI.Toggle(position, value, text) end

---@return integer result
function Engine.UI.GUI:GetHashCode() end

---@return table result
function Engine.UI.GUI:GetType() end

---@return string? result
function Engine.UI.GUI:ToString() end

---@class Engine.UI.Graphic : Engine.Behaviour
---@field Canvas Engine.UI.Canvas? # read-only
---@field Color Engine.Color
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Material Engine.Material?
---@field Name string
---@field RaycastTarget boolean
---@field RectTransform Engine.UI.RectTransform # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field ScreenRect Engine.Rect? # read-only
---@field Transform Engine.Transform # read-only
Engine.UI.Graphic = {}

---@param obj userdata?
function Engine.UI.Graphic.Destroy(obj) end

---@param obj userdata?
function Engine.UI.Graphic.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Graphic.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Graphic.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Graphic.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Graphic.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.Graphic:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.Graphic:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.Graphic:GetHashCode() end

---@return table result
function Engine.UI.Graphic:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.Graphic:StartRoutine(routine) end

function Engine.UI.Graphic:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.Graphic:StopRoutine(handle) end

---@return string result
function Engine.UI.Graphic:ToString() end

---@return integer result
function Engine.UI.Graphic:Count() end

function Engine.UI.Graphic:CreatePool() end

---@param to Engine.Color|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.UI.Graphic:DoColor(to, duration) end

---@param to number
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.UI.Graphic:DoFade(to, duration) end

function Engine.UI.Graphic:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.Graphic:Spawn() end

---@class Engine.UI.HorizontalLayoutGroup : Engine.Behaviour
---@field ChildAlignment integer
---@field ChildControlHeight boolean
---@field ChildControlWidth boolean
---@field ChildForceExpandHeight boolean
---@field ChildForceExpandWidth boolean
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Padding userdata
---@field PreferredHeight number # read-only
---@field PreferredWidth number # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field Spacing number
---@field Transform Engine.Transform # read-only
Engine.UI.HorizontalLayoutGroup = {}

---@param obj userdata?
function Engine.UI.HorizontalLayoutGroup.Destroy(obj) end

---@param obj userdata?
function Engine.UI.HorizontalLayoutGroup.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.HorizontalLayoutGroup.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.HorizontalLayoutGroup.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.HorizontalLayoutGroup.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.HorizontalLayoutGroup.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.HorizontalLayoutGroup:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.HorizontalLayoutGroup:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.HorizontalLayoutGroup:GetHashCode() end

---@return table result
function Engine.UI.HorizontalLayoutGroup:GetType() end

function Engine.UI.HorizontalLayoutGroup:SetLayout() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.HorizontalLayoutGroup:StartRoutine(routine) end

function Engine.UI.HorizontalLayoutGroup:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.HorizontalLayoutGroup:StopRoutine(handle) end

---@return string result
function Engine.UI.HorizontalLayoutGroup:ToString() end

---@return integer result
function Engine.UI.HorizontalLayoutGroup:Count() end

function Engine.UI.HorizontalLayoutGroup:CreatePool() end

function Engine.UI.HorizontalLayoutGroup:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.HorizontalLayoutGroup:Spawn() end

---@class Engine.UI.Image : Engine.UI.Graphic
---@field Canvas Engine.UI.Canvas? # read-only
---@field Color Engine.Color
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Material Engine.Material?
---@field Name string
---@field PreferredHeight number # read-only
---@field PreferredWidth number # read-only
---@field PreserveAspect boolean
---@field RaycastTarget boolean
---@field RectTransform Engine.UI.RectTransform # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field ScreenRect Engine.Rect? # read-only
---@field Sprite Engine.UI.Sprite?
---@field Transform Engine.Transform # read-only
---@field Type integer
---@field ImageType Engine.UI.Image.ImageType # nested class
Engine.UI.Image = {}

---@param obj userdata?
function Engine.UI.Image.Destroy(obj) end

---@param obj userdata?
function Engine.UI.Image.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Image.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Image.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Image.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Image.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.Image:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.Image:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.Image:GetHashCode() end

---@return table result
function Engine.UI.Image:GetType() end

function Engine.UI.Image:SetNativeSize() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.Image:StartRoutine(routine) end

function Engine.UI.Image:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.Image:StopRoutine(handle) end

---@return string result
function Engine.UI.Image:ToString() end

---@return integer result
function Engine.UI.Image:Count() end

function Engine.UI.Image:CreatePool() end

---@param to Engine.Color|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.UI.Image:DoColor(to, duration) end

---@param to number
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.UI.Image:DoFade(to, duration) end

function Engine.UI.Image:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.Image:Spawn() end

---@enum Engine.UI.Image.ImageType
Engine.UI.Image.ImageType = {
    Simple = 0,
    Sliced = 1,
}

---@class Engine.UI.PointerEventData
---@overload fun(eventSystem: Engine.UI.EventSystem?): Engine.UI.PointerEventData
---@field Button integer
---@field ClickCount integer
---@field ClickTime number
---@field Delta Engine.Vector2
---@field Dragging boolean
---@field EligibleForClick boolean
---@field EventSystem Engine.UI.EventSystem? # read-only
---@field PointerCurrentRaycast userdata
---@field PointerDrag Engine.SceneObject?
---@field PointerEnter Engine.SceneObject?
---@field PointerPress Engine.SceneObject?
---@field PointerPressRaycast userdata
---@field Position Engine.Vector2
---@field PressPosition Engine.Vector2
---@field RawPointerPress Engine.SceneObject?
---@field ScrollDelta Engine.Vector2
---@field Used boolean # read-only
---@field InputButton Engine.UI.PointerEventData.InputButton # nested class
Engine.UI.PointerEventData = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.PointerEventData.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.PointerEventData.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.UI.PointerEventData:GetHashCode() end

---@return table result
function Engine.UI.PointerEventData:GetType() end

---@return string? result
function Engine.UI.PointerEventData:ToString() end

function Engine.UI.PointerEventData:Use() end

---@enum Engine.UI.PointerEventData.InputButton
Engine.UI.PointerEventData.InputButton = {
    Left = 0,
    Right = 1,
    Middle = 2,
}

---@class Engine.UI.RectTransform : Engine.Component
---@field AnchorMax Engine.Vector2
---@field AnchorMin Engine.Vector2
---@field AnchoredPosition Engine.Vector2
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LocalRect Engine.Rect # read-only
---@field Name string
---@field Pivot Engine.Vector2
---@field SceneObject Engine.SceneObject # read-only
---@field SizeDelta Engine.Vector2
---@field Transform Engine.Transform # read-only
---@field WorldRect userdata # read-only
---@field Axis Engine.UI.RectTransform.Axis # nested class
Engine.UI.RectTransform = {}

---@param obj userdata?
function Engine.UI.RectTransform.Destroy(obj) end

---@param obj userdata?
function Engine.UI.RectTransform.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.RectTransform.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.RectTransform.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.RectTransform.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.RectTransform.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.RectTransform:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.RectTransform:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.RectTransform:GetHashCode() end

---@return table result
function Engine.UI.RectTransform:GetType() end

---@param point Engine.Vector2|number[]
function Engine.UI.RectTransform:SetAnchorsAndPivot(point) end

---@param axis integer
---@param size number
function Engine.UI.RectTransform:SetSizeWithCurrentAnchors(axis, size) end

---@return string result
function Engine.UI.RectTransform:ToString() end

---@return integer result
function Engine.UI.RectTransform:Count() end

function Engine.UI.RectTransform:CreatePool() end

function Engine.UI.RectTransform:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.RectTransform:Spawn() end

---@enum Engine.UI.RectTransform.Axis
Engine.UI.RectTransform.Axis = {
    Horizontal = 0,
    Vertical = 1,
}

---@class Engine.UI.Sprite
---@overload fun(name: string, texture: Engine.Texture2D, rect: Engine.Rect|number[], border?: Engine.Vector4|number[], pivot?: Engine.Vector2|number[]?): Engine.UI.Sprite
---@field Border Engine.Vector4 # read-only
---@field InstanceId integer # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field Pivot Engine.Vector2 # read-only
---@field Rect Engine.Rect # read-only
---@field Texture Engine.Texture2D # read-only
Engine.UI.Sprite = {}

---@param texture Engine.Texture2D
---@return Engine.UI.Sprite result
function Engine.UI.Sprite.Create(texture) end

---@param obj userdata?
function Engine.UI.Sprite.Destroy(obj) end

---@param obj userdata?
function Engine.UI.Sprite.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Sprite.Equals(objA, objB) end

---@param atlas userdata
---@param s userdata
---@return Engine.UI.Sprite result
function Engine.UI.Sprite.FromAtlas(atlas, s) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Sprite.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Sprite.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Sprite.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.UI.Sprite:GetHashCode() end

---@return table result
function Engine.UI.Sprite:GetType() end

---@return string result
function Engine.UI.Sprite:ToString() end

---@class Engine.UI.Text : Engine.UI.Graphic
---@field Alignment integer
---@field Canvas Engine.UI.Canvas? # read-only
---@field Color Engine.Color
---@field Enabled boolean
---@field Font Engine.Font?
---@field FontSize integer
---@field HorizontalOverflow integer
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LineSpacing number
---@field Lines userdata # read-only
---@field Material Engine.Material?
---@field Name string
---@field PreferredHeight number # read-only
---@field PreferredWidth number # read-only
---@field RaycastTarget boolean
---@field RectTransform Engine.UI.RectTransform # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field ScreenRect Engine.Rect? # read-only
---@field Transform Engine.Transform # read-only
---@field VerticalOverflow integer
---@field text string
Engine.UI.Text = {}

---@param obj userdata?
function Engine.UI.Text.Destroy(obj) end

---@param obj userdata?
function Engine.UI.Text.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Text.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Text.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.Text.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.Text.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.Text:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.Text:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.Text:GetHashCode() end

---@return table result
function Engine.UI.Text:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.Text:StartRoutine(routine) end

function Engine.UI.Text:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.Text:StopRoutine(handle) end

---@return string result
function Engine.UI.Text:ToString() end

---@return integer result
function Engine.UI.Text:Count() end

function Engine.UI.Text:CreatePool() end

---@param to Engine.Color|number[]
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.UI.Text:DoColor(to, duration) end

---@param to number
---@param duration number
---@return Orvex.Tweening.Tween result
function Engine.UI.Text:DoFade(to, duration) end

function Engine.UI.Text:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.Text:Spawn() end

---@class Engine.UI.TweenAlpha : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From number
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To number
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field Value number
Engine.UI.TweenAlpha = {}

---@param go Engine.SceneObject
---@param duration number
---@param alpha number
---@return Engine.UI.TweenAlpha result
function Engine.UI.TweenAlpha.Begin(go, duration, alpha) end

---@param obj userdata?
function Engine.UI.TweenAlpha.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenAlpha.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenAlpha.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenAlpha.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenAlpha.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenAlpha.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenAlpha:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenAlpha:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenAlpha:GetHashCode() end

---@return table result
function Engine.UI.TweenAlpha:GetType() end

---@param forward boolean
function Engine.UI.TweenAlpha:Play(forward) end

function Engine.UI.TweenAlpha:PlayForward() end

function Engine.UI.TweenAlpha:PlayReverse() end

function Engine.UI.TweenAlpha:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenAlpha:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenAlpha:StartRoutine(routine) end

function Engine.UI.TweenAlpha:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenAlpha:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenAlpha:ToString() end

function Engine.UI.TweenAlpha:Toggle() end

---@return integer result
function Engine.UI.TweenAlpha:Count() end

function Engine.UI.TweenAlpha:CreatePool() end

function Engine.UI.TweenAlpha:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenAlpha:Spawn() end

---@class Engine.UI.TweenColor : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From Engine.Color
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To Engine.Color
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field Value Engine.Color
Engine.UI.TweenColor = {}

---@param go Engine.SceneObject
---@param duration number
---@param color Engine.Color|number[]
---@return Engine.UI.TweenColor result
function Engine.UI.TweenColor.Begin(go, duration, color) end

---@param obj userdata?
function Engine.UI.TweenColor.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenColor.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenColor.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenColor.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenColor.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenColor.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenColor:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenColor:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenColor:GetHashCode() end

---@return table result
function Engine.UI.TweenColor:GetType() end

---@param forward boolean
function Engine.UI.TweenColor:Play(forward) end

function Engine.UI.TweenColor:PlayForward() end

function Engine.UI.TweenColor:PlayReverse() end

function Engine.UI.TweenColor:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenColor:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenColor:StartRoutine(routine) end

function Engine.UI.TweenColor:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenColor:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenColor:ToString() end

function Engine.UI.TweenColor:Toggle() end

---@return integer result
function Engine.UI.TweenColor:Count() end

function Engine.UI.TweenColor:CreatePool() end

function Engine.UI.TweenColor:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenColor:Spawn() end

---@class Engine.UI.TweenHeight : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From integer
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To integer
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field Value integer
Engine.UI.TweenHeight = {}

---@param go Engine.SceneObject
---@param duration number
---@param height integer
---@return Engine.UI.TweenHeight result
function Engine.UI.TweenHeight.Begin(go, duration, height) end

---@param obj userdata?
function Engine.UI.TweenHeight.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenHeight.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenHeight.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenHeight.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenHeight.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenHeight.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenHeight:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenHeight:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenHeight:GetHashCode() end

---@return table result
function Engine.UI.TweenHeight:GetType() end

---@param forward boolean
function Engine.UI.TweenHeight:Play(forward) end

function Engine.UI.TweenHeight:PlayForward() end

function Engine.UI.TweenHeight:PlayReverse() end

function Engine.UI.TweenHeight:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenHeight:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenHeight:StartRoutine(routine) end

function Engine.UI.TweenHeight:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenHeight:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenHeight:ToString() end

function Engine.UI.TweenHeight:Toggle() end

---@return integer result
function Engine.UI.TweenHeight:Count() end

function Engine.UI.TweenHeight:CreatePool() end

function Engine.UI.TweenHeight:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenHeight:Spawn() end

---@class Engine.UI.TweenLetters : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field FullText string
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
---@field VisibleLetters integer # read-only
Engine.UI.TweenLetters = {}

---@param label Engine.UI.UILabel
---@param duration number
---@return Engine.UI.TweenLetters result
---@overload fun(label: Engine.UI.UILabel, duration: number, text: string): Engine.UI.TweenLetters
function Engine.UI.TweenLetters.Begin(label, duration) end

---@param obj userdata?
function Engine.UI.TweenLetters.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenLetters.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenLetters.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenLetters.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenLetters.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenLetters.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenLetters:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenLetters:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenLetters:GetHashCode() end

---@return table result
function Engine.UI.TweenLetters:GetType() end

---@param forward boolean
function Engine.UI.TweenLetters:Play(forward) end

function Engine.UI.TweenLetters:PlayForward() end

function Engine.UI.TweenLetters:PlayReverse() end

function Engine.UI.TweenLetters:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenLetters:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenLetters:StartRoutine(routine) end

function Engine.UI.TweenLetters:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenLetters:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenLetters:ToString() end

function Engine.UI.TweenLetters:Toggle() end

---@return integer result
function Engine.UI.TweenLetters:Count() end

function Engine.UI.TweenLetters:CreatePool() end

function Engine.UI.TweenLetters:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenLetters:Spawn() end

---@class Engine.UI.TweenPosition : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From Engine.Vector3
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To Engine.Vector3
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field Value Engine.Vector3
Engine.UI.TweenPosition = {}

---@param go Engine.SceneObject
---@param duration number
---@param to Engine.Vector3|number[]
---@return Engine.UI.TweenPosition result
function Engine.UI.TweenPosition.Begin(go, duration, to) end

---@param obj userdata?
function Engine.UI.TweenPosition.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenPosition.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenPosition.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenPosition.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenPosition.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenPosition.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenPosition:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenPosition:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenPosition:GetHashCode() end

---@return table result
function Engine.UI.TweenPosition:GetType() end

---@param forward boolean
function Engine.UI.TweenPosition:Play(forward) end

function Engine.UI.TweenPosition:PlayForward() end

function Engine.UI.TweenPosition:PlayReverse() end

function Engine.UI.TweenPosition:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenPosition:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenPosition:StartRoutine(routine) end

function Engine.UI.TweenPosition:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenPosition:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenPosition:ToString() end

function Engine.UI.TweenPosition:Toggle() end

---@return integer result
function Engine.UI.TweenPosition:Count() end

function Engine.UI.TweenPosition:CreatePool() end

function Engine.UI.TweenPosition:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenPosition:Spawn() end

---@class Engine.UI.TweenRotation : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From Engine.Vector3
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To Engine.Vector3
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field Value Engine.Vector3
Engine.UI.TweenRotation = {}

---@param go Engine.SceneObject
---@param duration number
---@param toEuler Engine.Vector3|number[]
---@return Engine.UI.TweenRotation result
function Engine.UI.TweenRotation.Begin(go, duration, toEuler) end

---@param obj userdata?
function Engine.UI.TweenRotation.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenRotation.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenRotation.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenRotation.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenRotation.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenRotation.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenRotation:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenRotation:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenRotation:GetHashCode() end

---@return table result
function Engine.UI.TweenRotation:GetType() end

---@param forward boolean
function Engine.UI.TweenRotation:Play(forward) end

function Engine.UI.TweenRotation:PlayForward() end

function Engine.UI.TweenRotation:PlayReverse() end

function Engine.UI.TweenRotation:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenRotation:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenRotation:StartRoutine(routine) end

function Engine.UI.TweenRotation:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenRotation:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenRotation:ToString() end

function Engine.UI.TweenRotation:Toggle() end

---@return integer result
function Engine.UI.TweenRotation:Count() end

function Engine.UI.TweenRotation:CreatePool() end

function Engine.UI.TweenRotation:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenRotation:Spawn() end

---@class Engine.UI.TweenScale : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From Engine.Vector3
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To Engine.Vector3
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field Value Engine.Vector3
Engine.UI.TweenScale = {}

---@param go Engine.SceneObject
---@param duration number
---@param to Engine.Vector3|number[]
---@return Engine.UI.TweenScale result
function Engine.UI.TweenScale.Begin(go, duration, to) end

---@param obj userdata?
function Engine.UI.TweenScale.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenScale.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenScale.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenScale.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenScale.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenScale.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenScale:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenScale:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenScale:GetHashCode() end

---@return table result
function Engine.UI.TweenScale:GetType() end

---@param forward boolean
function Engine.UI.TweenScale:Play(forward) end

function Engine.UI.TweenScale:PlayForward() end

function Engine.UI.TweenScale:PlayReverse() end

function Engine.UI.TweenScale:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenScale:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenScale:StartRoutine(routine) end

function Engine.UI.TweenScale:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenScale:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenScale:ToString() end

function Engine.UI.TweenScale:Toggle() end

---@return integer result
function Engine.UI.TweenScale:Count() end

function Engine.UI.TweenScale:CreatePool() end

function Engine.UI.TweenScale:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenScale:Spawn() end

---@class Engine.UI.TweenTransform : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From Engine.Transform?
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To Engine.Transform?
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
Engine.UI.TweenTransform = {}

---@param go Engine.SceneObject
---@param duration number
---@param to Engine.Transform
---@return Engine.UI.TweenTransform result
---@overload fun(go: Engine.SceneObject, duration: number, from: Engine.Transform?, to: Engine.Transform): Engine.UI.TweenTransform
function Engine.UI.TweenTransform.Begin(go, duration, to) end

---@param obj userdata?
function Engine.UI.TweenTransform.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenTransform.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenTransform.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenTransform.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenTransform.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenTransform.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenTransform:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenTransform:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenTransform:GetHashCode() end

---@return table result
function Engine.UI.TweenTransform:GetType() end

---@param forward boolean
function Engine.UI.TweenTransform:Play(forward) end

function Engine.UI.TweenTransform:PlayForward() end

function Engine.UI.TweenTransform:PlayReverse() end

function Engine.UI.TweenTransform:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenTransform:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenTransform:StartRoutine(routine) end

function Engine.UI.TweenTransform:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenTransform:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenTransform:ToString() end

function Engine.UI.TweenTransform:Toggle() end

---@return integer result
function Engine.UI.TweenTransform:Count() end

function Engine.UI.TweenTransform:CreatePool() end

function Engine.UI.TweenTransform:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenTransform:Spawn() end

---@class Engine.UI.TweenWidth : Engine.UI.UITweener
---@field Current Engine.UI.UITweener? # static, read-only
---@field CurrentDirection integer # read-only
---@field Delay number
---@field Duration number
---@field Enabled boolean
---@field From integer
---@field IgnoreTimeScale boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnFinished userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field To integer
---@field Transform Engine.Transform # read-only
---@field TweenFactor number
---@field TweenGroup integer
---@field TweenMethod integer
---@field TweenStyle integer
---@field Value integer
Engine.UI.TweenWidth = {}

---@param go Engine.SceneObject
---@param duration number
---@param width integer
---@return Engine.UI.TweenWidth result
function Engine.UI.TweenWidth.Begin(go, duration, width) end

---@param obj userdata?
function Engine.UI.TweenWidth.Destroy(obj) end

---@param obj userdata?
function Engine.UI.TweenWidth.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenWidth.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenWidth.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.TweenWidth.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.TweenWidth.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.TweenWidth:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.TweenWidth:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.TweenWidth:GetHashCode() end

---@return table result
function Engine.UI.TweenWidth:GetType() end

---@param forward boolean
function Engine.UI.TweenWidth:Play(forward) end

function Engine.UI.TweenWidth:PlayForward() end

function Engine.UI.TweenWidth:PlayReverse() end

function Engine.UI.TweenWidth:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.TweenWidth:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.TweenWidth:StartRoutine(routine) end

function Engine.UI.TweenWidth:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.TweenWidth:StopRoutine(handle) end

---@return string result
function Engine.UI.TweenWidth:ToString() end

function Engine.UI.TweenWidth:Toggle() end

---@return integer result
function Engine.UI.TweenWidth:Count() end

function Engine.UI.TweenWidth:CreatePool() end

function Engine.UI.TweenWidth:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.TweenWidth:Spawn() end

---@class Engine.UI.UIButton : Engine.UI.UIButtonColor
---@field Current Engine.UI.UIButton? # static, read-only
---@field CurrentState integer # read-only
---@field DefaultColor Engine.Color
---@field DisabledColor Engine.Color
---@field DisabledSprite string?
---@field Duration number
---@field Enabled boolean
---@field HoverColor Engine.Color
---@field HoverSprite string?
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsEnabled boolean
---@field Name string
---@field NormalSprite string?
---@field OnClickActions userdata # read-only
---@field OnPressDown fun(obj: Engine.SceneObject)
---@field OnPressUp fun(obj: Engine.SceneObject)
---@field PressedColor Engine.Color
---@field PressedSprite string?
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field TweenTarget Engine.SceneObject?
Engine.UI.UIButton = {}

---@param obj userdata?
function Engine.UI.UIButton.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIButton.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIButton.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIButton.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIButton.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIButton.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIButton:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIButton:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIButton:GetHashCode() end

---@return table result
function Engine.UI.UIButton:GetType() end

function Engine.UI.UIButton:OnClick() end

---@param isOver boolean
function Engine.UI.UIButton:OnHover(isOver) end

---@param isPressed boolean
function Engine.UI.UIButton:OnPress(isPressed) end

---@param state integer
---@param instant boolean
function Engine.UI.UIButton:SetState(state, instant) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIButton:StartRoutine(routine) end

function Engine.UI.UIButton:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIButton:StopRoutine(handle) end

---@return string result
function Engine.UI.UIButton:ToString() end

---@return integer result
function Engine.UI.UIButton:Count() end

function Engine.UI.UIButton:CreatePool() end

function Engine.UI.UIButton:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIButton:Spawn() end

---@class Engine.UI.UIButtonColor : Engine.Behaviour
---@field CurrentState integer # read-only
---@field DefaultColor Engine.Color
---@field DisabledColor Engine.Color
---@field Duration number
---@field Enabled boolean
---@field HoverColor Engine.Color
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsEnabled boolean
---@field Name string
---@field PressedColor Engine.Color
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field TweenTarget Engine.SceneObject?
---@field State Engine.UI.UIButtonColor.State # nested class
Engine.UI.UIButtonColor = {}

---@param obj userdata?
function Engine.UI.UIButtonColor.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIButtonColor.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIButtonColor.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIButtonColor.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIButtonColor.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIButtonColor.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIButtonColor:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIButtonColor:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIButtonColor:GetHashCode() end

---@return table result
function Engine.UI.UIButtonColor:GetType() end

---@param isOver boolean
function Engine.UI.UIButtonColor:OnHover(isOver) end

---@param isPressed boolean
function Engine.UI.UIButtonColor:OnPress(isPressed) end

---@param state integer
---@param instant boolean
function Engine.UI.UIButtonColor:SetState(state, instant) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIButtonColor:StartRoutine(routine) end

function Engine.UI.UIButtonColor:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIButtonColor:StopRoutine(handle) end

---@return string result
function Engine.UI.UIButtonColor:ToString() end

---@return integer result
function Engine.UI.UIButtonColor:Count() end

function Engine.UI.UIButtonColor:CreatePool() end

function Engine.UI.UIButtonColor:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIButtonColor:Spawn() end

---@enum Engine.UI.UIButtonColor.State
Engine.UI.UIButtonColor.State = {
    Normal = 0,
    Hover = 1,
    Pressed = 2,
    Disabled = 3,
}

---@class Engine.UI.UICamera : Engine.Behaviour
---@field CurrentEvent string? # static, read-only
---@field DoubleClickTime number # static, read-only
---@field DragThreshold number # static, read-only
---@field DraggedObject Engine.SceneObject? # static, read-only
---@field HoveredObject Engine.SceneObject? # static, read-only
---@field IsOverUI boolean # static, read-only
---@field LastEventPosition Engine.Vector2 # static, read-only
---@field PressedObject Engine.SceneObject? # static, read-only
---@field SelectedObject Engine.SceneObject? # static
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field UseKeyboard boolean
---@field UseMouse boolean
Engine.UI.UICamera = {}

---@param obj userdata?
function Engine.UI.UICamera.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UICamera.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UICamera.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UICamera.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UICamera.IsNull(obj) end

---@param target Engine.SceneObject?
---@param eventName string
---@param send fun(obj: userdata)
function Engine.UI.UICamera.Notify(target, eventName, send) end

---@param screenPoint Engine.Vector2|number[]
---@return Engine.SceneObject? result
function Engine.UI.UICamera.Raycast(screenPoint) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UICamera.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UICamera:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UICamera:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UICamera:GetHashCode() end

---@return table result
function Engine.UI.UICamera:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UICamera:StartRoutine(routine) end

function Engine.UI.UICamera:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UICamera:StopRoutine(handle) end

---@return string result
function Engine.UI.UICamera:ToString() end

---@return integer result
function Engine.UI.UICamera:Count() end

function Engine.UI.UICamera:CreatePool() end

function Engine.UI.UICamera:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UICamera:Spawn() end

---@class Engine.UI.UICollider : Engine.Behaviour
---@field Center Engine.Vector2
---@field Depth integer
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LocalBox userdata # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Size Engine.Vector2
---@field Transform Engine.Transform # read-only
Engine.UI.UICollider = {}

---@param obj userdata?
function Engine.UI.UICollider.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UICollider.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UICollider.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UICollider.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UICollider.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UICollider.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UICollider:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UICollider:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UICollider:GetHashCode() end

---@return table result
function Engine.UI.UICollider:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UICollider:StartRoutine(routine) end

function Engine.UI.UICollider:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UICollider:StopRoutine(handle) end

---@return string result
function Engine.UI.UICollider:ToString() end

---@return integer result
function Engine.UI.UICollider:Count() end

function Engine.UI.UICollider:CreatePool() end

function Engine.UI.UICollider:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UICollider:Spawn() end

---@class Engine.UI.UIDragScrollView : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field ScrollView Engine.UI.UIScrollView?
---@field Transform Engine.Transform # read-only
Engine.UI.UIDragScrollView = {}

---@param obj userdata?
function Engine.UI.UIDragScrollView.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIDragScrollView.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIDragScrollView.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIDragScrollView.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIDragScrollView.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIDragScrollView.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIDragScrollView:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIDragScrollView:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIDragScrollView:GetHashCode() end

---@return table result
function Engine.UI.UIDragScrollView:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIDragScrollView:StartRoutine(routine) end

function Engine.UI.UIDragScrollView:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIDragScrollView:StopRoutine(handle) end

---@return string result
function Engine.UI.UIDragScrollView:ToString() end

---@return integer result
function Engine.UI.UIDragScrollView:Count() end

function Engine.UI.UIDragScrollView:CreatePool() end

function Engine.UI.UIDragScrollView:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIDragScrollView:Spawn() end

---@class Engine.UI.UIDrawCall
---@overload fun(): Engine.UI.UIDrawCall
---@field FirstRenderQueue integer # static, read-only
---@field DepthEnd integer # read-only
---@field DepthStart integer # read-only
---@field Font Engine.Font? # read-only
---@field IsText boolean # read-only
---@field Material Engine.Material? # read-only
---@field Panel Engine.UI.UIPanel? # read-only
---@field QuadCount integer # read-only
---@field RenderQueue integer # read-only
---@field Texture userdata? # read-only
---@field WidgetCount integer # read-only
Engine.UI.UIDrawCall = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIDrawCall.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIDrawCall.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.UI.UIDrawCall:GetHashCode() end

---@return table result
function Engine.UI.UIDrawCall:GetType() end

---@return string? result
function Engine.UI.UIDrawCall:ToString() end

---@class Engine.UI.UIEventListener : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnClickEvent fun(go: Engine.SceneObject)
---@field OnDoubleClickEvent fun(go: Engine.SceneObject)
---@field OnDragEndEvent fun(go: Engine.SceneObject)
---@field OnDragEvent fun(go: Engine.SceneObject, delta: Engine.Vector2)
---@field OnDragStartEvent fun(go: Engine.SceneObject)
---@field OnDropEvent fun(go: Engine.SceneObject, obj: Engine.SceneObject)
---@field OnHoverEvent fun(go: Engine.SceneObject, state: boolean)
---@field OnKeyEvent fun(go: Engine.SceneObject, key: integer)
---@field OnPressEvent fun(go: Engine.SceneObject, state: boolean)
---@field OnScrollEvent fun(go: Engine.SceneObject, delta: number)
---@field OnSelectEvent fun(go: Engine.SceneObject, state: boolean)
---@field OnSubmitEvent fun(go: Engine.SceneObject)
---@field Parameter any
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field BoolDelegate Engine.UI.UIEventListener.BoolDelegate # nested class
---@field FloatDelegate Engine.UI.UIEventListener.FloatDelegate # nested class
---@field KeyCodeDelegate Engine.UI.UIEventListener.KeyCodeDelegate # nested class
---@field ObjectDelegate Engine.UI.UIEventListener.ObjectDelegate # nested class
---@field VectorDelegate Engine.UI.UIEventListener.VectorDelegate # nested class
---@field VoidDelegate Engine.UI.UIEventListener.VoidDelegate # nested class
Engine.UI.UIEventListener = {}

---@param obj userdata?
function Engine.UI.UIEventListener.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIEventListener.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIEventListener.Equals(objA, objB) end

---@param go Engine.SceneObject
---@return Engine.UI.UIEventListener result
function Engine.UI.UIEventListener.Get(go) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIEventListener.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIEventListener.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIEventListener.ReferenceEquals(objA, objB) end

function Engine.UI.UIEventListener:Clear() end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIEventListener:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIEventListener:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIEventListener:GetHashCode() end

---@return table result
function Engine.UI.UIEventListener:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIEventListener:StartRoutine(routine) end

function Engine.UI.UIEventListener:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIEventListener:StopRoutine(handle) end

---@return string result
function Engine.UI.UIEventListener:ToString() end

---@return integer result
function Engine.UI.UIEventListener:Count() end

function Engine.UI.UIEventListener:CreatePool() end

function Engine.UI.UIEventListener:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIEventListener:Spawn() end

---@class Engine.UI.UIEventListener.BoolDelegate
Engine.UI.UIEventListener.BoolDelegate = {}

---@param obj any
---@return boolean result
function Engine.UI.UIEventListener.BoolDelegate:Equals(obj) end

---@return integer result
function Engine.UI.UIEventListener.BoolDelegate:GetHashCode() end

---@param go Engine.SceneObject
---@param state boolean
function Engine.UI.UIEventListener.BoolDelegate:Invoke(go, state) end

---@return string? result
function Engine.UI.UIEventListener.BoolDelegate:ToString() end

---@class Engine.UI.UIEventListener.FloatDelegate
Engine.UI.UIEventListener.FloatDelegate = {}

---@param obj any
---@return boolean result
function Engine.UI.UIEventListener.FloatDelegate:Equals(obj) end

---@return integer result
function Engine.UI.UIEventListener.FloatDelegate:GetHashCode() end

---@param go Engine.SceneObject
---@param delta number
function Engine.UI.UIEventListener.FloatDelegate:Invoke(go, delta) end

---@return string? result
function Engine.UI.UIEventListener.FloatDelegate:ToString() end

---@class Engine.UI.UIEventListener.KeyCodeDelegate
Engine.UI.UIEventListener.KeyCodeDelegate = {}

---@param obj any
---@return boolean result
function Engine.UI.UIEventListener.KeyCodeDelegate:Equals(obj) end

---@return integer result
function Engine.UI.UIEventListener.KeyCodeDelegate:GetHashCode() end

---@param go Engine.SceneObject
---@param key integer
function Engine.UI.UIEventListener.KeyCodeDelegate:Invoke(go, key) end

---@return string? result
function Engine.UI.UIEventListener.KeyCodeDelegate:ToString() end

---@class Engine.UI.UIEventListener.ObjectDelegate
Engine.UI.UIEventListener.ObjectDelegate = {}

---@param obj any
---@return boolean result
function Engine.UI.UIEventListener.ObjectDelegate:Equals(obj) end

---@return integer result
function Engine.UI.UIEventListener.ObjectDelegate:GetHashCode() end

---@param go Engine.SceneObject
---@param obj Engine.SceneObject
function Engine.UI.UIEventListener.ObjectDelegate:Invoke(go, obj) end

---@return string? result
function Engine.UI.UIEventListener.ObjectDelegate:ToString() end

---@class Engine.UI.UIEventListener.VectorDelegate
Engine.UI.UIEventListener.VectorDelegate = {}

---@param obj any
---@return boolean result
function Engine.UI.UIEventListener.VectorDelegate:Equals(obj) end

---@return integer result
function Engine.UI.UIEventListener.VectorDelegate:GetHashCode() end

---@param go Engine.SceneObject
---@param delta Engine.Vector2|number[]
function Engine.UI.UIEventListener.VectorDelegate:Invoke(go, delta) end

---@return string? result
function Engine.UI.UIEventListener.VectorDelegate:ToString() end

---@class Engine.UI.UIEventListener.VoidDelegate
Engine.UI.UIEventListener.VoidDelegate = {}

---@param obj any
---@return boolean result
function Engine.UI.UIEventListener.VoidDelegate:Equals(obj) end

---@return integer result
function Engine.UI.UIEventListener.VoidDelegate:GetHashCode() end

---@param go Engine.SceneObject
function Engine.UI.UIEventListener.VoidDelegate:Invoke(go) end

---@return string? result
function Engine.UI.UIEventListener.VoidDelegate:ToString() end

---@class Engine.UI.UIEventTrigger : Engine.Behaviour
---@field Current Engine.UI.UIEventTrigger? # static, read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field onClick userdata # read-only
---@field onDeselect userdata # read-only
---@field onDoubleClick userdata # read-only
---@field onDrag userdata # read-only
---@field onDragEnd userdata # read-only
---@field onDragStart userdata # read-only
---@field onHoverOut userdata # read-only
---@field onHoverOver userdata # read-only
---@field onPress userdata # read-only
---@field onRelease userdata # read-only
---@field onSelect userdata # read-only
Engine.UI.UIEventTrigger = {}

---@param obj userdata?
function Engine.UI.UIEventTrigger.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIEventTrigger.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIEventTrigger.Equals(objA, objB) end

---@param go Engine.SceneObject
---@return Engine.UI.UIEventTrigger result
function Engine.UI.UIEventTrigger.Get(go) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIEventTrigger.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIEventTrigger.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIEventTrigger.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIEventTrigger:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIEventTrigger:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIEventTrigger:GetHashCode() end

---@return table result
function Engine.UI.UIEventTrigger:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIEventTrigger:StartRoutine(routine) end

function Engine.UI.UIEventTrigger:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIEventTrigger:StopRoutine(handle) end

---@return string result
function Engine.UI.UIEventTrigger:ToString() end

---@return integer result
function Engine.UI.UIEventTrigger:Count() end

function Engine.UI.UIEventTrigger:CreatePool() end

function Engine.UI.UIEventTrigger:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIEventTrigger:Spawn() end

---@class Engine.UI.UIGrid : Engine.Behaviour
---@field Arrangement integer
---@field CellHeight number
---@field CellWidth number
---@field Enabled boolean
---@field HideInactive boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field MaxPerLine integer
---@field Name string
---@field OnReposition fun()
---@field PivotPoint integer
---@field RepositionNow boolean
---@field SceneObject Engine.SceneObject # read-only
---@field SortComparer fun(x: Engine.Transform, y: Engine.Transform): integer
---@field Sorting integer
---@field Transform Engine.Transform # read-only
---@field ArrangementType Engine.UI.UIGrid.ArrangementType # nested class
---@field SortingType Engine.UI.UIGrid.SortingType # nested class
Engine.UI.UIGrid = {}

---@param obj userdata?
function Engine.UI.UIGrid.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIGrid.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIGrid.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIGrid.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIGrid.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIGrid.ReferenceEquals(objA, objB) end

---@return userdata result
function Engine.UI.UIGrid:GetChildList() end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIGrid:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIGrid:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIGrid:GetHashCode() end

---@return table result
function Engine.UI.UIGrid:GetType() end

function Engine.UI.UIGrid:Reposition() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIGrid:StartRoutine(routine) end

function Engine.UI.UIGrid:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIGrid:StopRoutine(handle) end

---@return string result
function Engine.UI.UIGrid:ToString() end

---@return integer result
function Engine.UI.UIGrid:Count() end

function Engine.UI.UIGrid:CreatePool() end

function Engine.UI.UIGrid:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIGrid:Spawn() end

---@enum Engine.UI.UIGrid.ArrangementType
Engine.UI.UIGrid.ArrangementType = {
    Horizontal = 0,
    Vertical = 1,
}

---@enum Engine.UI.UIGrid.SortingType
Engine.UI.UIGrid.SortingType = {
    None = 0,
    Alphabetic = 1,
    Custom = 2,
}

---@class Engine.UI.UIInput : Engine.Behaviour
---@field Current Engine.UI.UIInput? # static, read-only
---@field ActiveColor Engine.Color
---@field Caret string
---@field CaretBlink number
---@field CaretPosition integer # read-only
---@field CharacterLimit integer
---@field CompositionUnderline Engine.UI.UIWidget?
---@field DefaultColor Engine.Color
---@field DefaultText string
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsAllSelected boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsSelected boolean # read-only
---@field Label Engine.UI.UILabel?
---@field Name string
---@field OnChange userdata # read-only
---@field OnSubmitActions userdata # read-only
---@field OnSubmitEvent fun(obj: string)
---@field SceneObject Engine.SceneObject # read-only
---@field SelectedColor Engine.Color
---@field SelectionHighlight Engine.UI.UIWidget?
---@field Transform Engine.Transform # read-only
---@field Type integer
---@field Value string
---@field InputType Engine.UI.UIInput.InputType # nested class
Engine.UI.UIInput = {}

---@param obj userdata?
function Engine.UI.UIInput.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIInput.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIInput.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIInput.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIInput.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIInput.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIInput:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIInput:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIInput:GetHashCode() end

---@return table result
function Engine.UI.UIInput:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIInput:StartRoutine(routine) end

function Engine.UI.UIInput:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIInput:StopRoutine(handle) end

---@return string result
function Engine.UI.UIInput:ToString() end

---@return integer result
function Engine.UI.UIInput:Count() end

function Engine.UI.UIInput:CreatePool() end

function Engine.UI.UIInput:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIInput:Spawn() end

---@enum Engine.UI.UIInput.InputType
Engine.UI.UIInput.InputType = {
    Standard = 0,
    Password = 1,
}

---@class Engine.UI.UILabel : Engine.UI.UIWidget
---@field Translate fun(arg: string): string # static
---@field Alpha number
---@field Color Engine.Color
---@field Depth integer
---@field DrawCall Engine.UI.UIDrawCall? # read-only
---@field Enabled boolean
---@field FinalAlpha number # read-only
---@field FinalFontSize integer # read-only
---@field Font Engine.Font?
---@field FontSize integer
---@field Height integer
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Lines userdata # read-only
---@field LocalRect userdata # read-only
---@field MainTexture userdata? # read-only
---@field Material Engine.Material?
---@field MaxLineCount integer
---@field MinHeight integer # read-only
---@field MinWidth integer # read-only
---@field Name string
---@field OnRender fun(obj: Engine.Material)
---@field OverflowMethod integer
---@field Panel Engine.UI.UIPanel? # read-only
---@field PivotOffset Engine.Vector2 # read-only
---@field PivotPoint integer
---@field RaycastOrder integer # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field ShownText string # read-only
---@field SpacingY integer
---@field Text string
---@field TextAlignment integer
---@field Transform Engine.Transform # read-only
---@field Translatable boolean
---@field Width integer
---@field WorldCorners userdata # read-only
---@field Alignment Engine.UI.UILabel.Alignment # nested class
---@field Overflow Engine.UI.UILabel.Overflow # nested class
Engine.UI.UILabel = {}

---@param obj userdata?
function Engine.UI.UILabel.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UILabel.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UILabel.Equals(objA, objB) end

---@param pivot integer
---@return Engine.Vector2 result
function Engine.UI.UILabel.GetPivotOffset(pivot) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UILabel.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UILabel.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UILabel.ReferenceEquals(objA, objB) end

function Engine.UI.UILabel.RetranslateAll() end

---@param type table
---@return Engine.Component? result
function Engine.UI.UILabel:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UILabel:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UILabel:GetHashCode() end

---@return table result
function Engine.UI.UILabel:GetType() end

function Engine.UI.UILabel:MakePixelPerfect() end

function Engine.UI.UILabel:MarkAsChanged() end

---@param width integer
---@param height integer
function Engine.UI.UILabel:SetDimensions(width, height) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UILabel:StartRoutine(routine) end

function Engine.UI.UILabel:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UILabel:StopRoutine(handle) end

---@return string result
function Engine.UI.UILabel:ToString() end

---@return integer result
function Engine.UI.UILabel:Count() end

function Engine.UI.UILabel:CreatePool() end

function Engine.UI.UILabel:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UILabel:Spawn() end

---@enum Engine.UI.UILabel.Alignment
Engine.UI.UILabel.Alignment = {
    Automatic = 0,
    Left = 1,
    Center = 2,
    Right = 3,
}

---@enum Engine.UI.UILabel.Overflow
Engine.UI.UILabel.Overflow = {
    ShrinkContent = 0,
    ClampContent = 1,
    ResizeFreely = 2,
    ResizeHeight = 3,
}

---@class Engine.UI.UIPanel : Engine.Behaviour
---@field Alpha number
---@field BaseClipRegion Engine.Vector4
---@field ClipOffset Engine.Vector2
---@field ClippingMode integer
---@field Depth integer
---@field DrawCalls userdata # read-only
---@field Enabled boolean
---@field FinalAlpha number # read-only
---@field FinalClipRegion userdata # read-only
---@field HasClipping boolean # read-only
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field RenderQueue integer
---@field SceneObject Engine.SceneObject # read-only
---@field StartingRenderQueue integer
---@field Transform Engine.Transform # read-only
---@field Widgets userdata # read-only
---@field Clipping Engine.UI.UIPanel.Clipping # nested class
---@field RenderQueueMode Engine.UI.UIPanel.RenderQueueMode # nested class
Engine.UI.UIPanel = {}

---@param obj userdata?
function Engine.UI.UIPanel.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIPanel.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIPanel.Equals(objA, objB) end

---@param t Engine.Transform
---@return Engine.UI.UIPanel? result
function Engine.UI.UIPanel.Find(t) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIPanel.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIPanel.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIPanel.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIPanel:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIPanel:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIPanel:GetHashCode() end

---@return table result
function Engine.UI.UIPanel:GetType() end

---@param rootPoint Engine.Vector3|number[]
---@param rootInverse userdata
---@return boolean result
function Engine.UI.UIPanel:IsVisible(rootPoint, rootInverse) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIPanel:StartRoutine(routine) end

function Engine.UI.UIPanel:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIPanel:StopRoutine(handle) end

---@return string result
function Engine.UI.UIPanel:ToString() end

---@return integer result
function Engine.UI.UIPanel:Count() end

function Engine.UI.UIPanel:CreatePool() end

function Engine.UI.UIPanel:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIPanel:Spawn() end

---@enum Engine.UI.UIPanel.Clipping
Engine.UI.UIPanel.Clipping = {
    None = 0,
    SoftClip = 1,
    ConstrainButDontClip = 2,
}

---@enum Engine.UI.UIPanel.RenderQueueMode
Engine.UI.UIPanel.RenderQueueMode = {
    Automatic = 0,
    StartAt = 1,
    Explicit = 2,
}

---@class Engine.UI.UIRoot : Engine.Behaviour
---@field List userdata # static, read-only
---@field ActiveHeight integer # read-only
---@field ActiveWidth integer # read-only
---@field DrawCallCount integer # read-only
---@field DrawOrder integer
---@field Enabled boolean
---@field FitHeight boolean
---@field FitWidth boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field ManualHeight integer
---@field ManualWidth integer
---@field Name string
---@field Panels userdata # read-only
---@field PixelScale number # read-only
---@field ScalingStyle integer
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field Scaling Engine.UI.UIRoot.Scaling # nested class
Engine.UI.UIRoot = {}

---@param obj userdata?
function Engine.UI.UIRoot.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIRoot.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIRoot.Equals(objA, objB) end

---@param t Engine.Transform
---@return Engine.UI.UIRoot? result
function Engine.UI.UIRoot.Find(t) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIRoot.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIRoot.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIRoot.ReferenceEquals(objA, objB) end

---@param list userdata
function Engine.UI.UIRoot:BuildDrawList(list) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIRoot:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIRoot:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIRoot:GetHashCode() end

---@return table result
function Engine.UI.UIRoot:GetType() end

---@param screenPoint Engine.Vector2|number[]
---@return Engine.SceneObject? result
---@return integer order
---@overload fun(screenPoint: Engine.Vector2|number[], order: any): Engine.SceneObject?, integer
function Engine.UI.UIRoot:Raycast(screenPoint) end

---@param p Engine.Vector3|number[]
---@return Engine.Vector2 result
function Engine.UI.UIRoot:RootToScreen(p) end

---@param p Engine.Vector2|number[]
---@return Engine.Vector3 result
function Engine.UI.UIRoot:ScreenToRoot(p) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIRoot:StartRoutine(routine) end

function Engine.UI.UIRoot:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIRoot:StopRoutine(handle) end

---@param t Engine.Transform
---@return userdata result
function Engine.UI.UIRoot:ToRootMatrix(t) end

---@return string result
function Engine.UI.UIRoot:ToString() end

---@return integer result
function Engine.UI.UIRoot:Count() end

function Engine.UI.UIRoot:CreatePool() end

function Engine.UI.UIRoot:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIRoot:Spawn() end

---@enum Engine.UI.UIRoot.Scaling
Engine.UI.UIRoot.Scaling = {
    Flexible = 0,
    Constrained = 1,
}

---@class Engine.UI.UIScrollView : Engine.Behaviour
---@field Bounds userdata # read-only
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsDragging boolean # read-only
---@field Movement integer
---@field Name string
---@field Panel Engine.UI.UIPanel? # read-only
---@field RestrictWithinPanel boolean
---@field SceneObject Engine.SceneObject # read-only
---@field ScrollWheelStep number
---@field Transform Engine.Transform # read-only
---@field MovementType Engine.UI.UIScrollView.MovementType # nested class
Engine.UI.UIScrollView = {}

---@param obj userdata?
function Engine.UI.UIScrollView.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIScrollView.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIScrollView.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIScrollView.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIScrollView.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIScrollView.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIScrollView:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIScrollView:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIScrollView:GetHashCode() end

---@return table result
function Engine.UI.UIScrollView:GetType() end

---@param relative Engine.Vector3|number[]
function Engine.UI.UIScrollView:MoveRelative(relative) end

function Engine.UI.UIScrollView:ResetPosition() end

function Engine.UI.UIScrollView:RestrictWithinBounds() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIScrollView:StartRoutine(routine) end

function Engine.UI.UIScrollView:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIScrollView:StopRoutine(handle) end

---@return string result
function Engine.UI.UIScrollView:ToString() end

---@return integer result
function Engine.UI.UIScrollView:Count() end

function Engine.UI.UIScrollView:CreatePool() end

function Engine.UI.UIScrollView:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIScrollView:Spawn() end

---@enum Engine.UI.UIScrollView.MovementType
Engine.UI.UIScrollView.MovementType = {
    Horizontal = 0,
    Vertical = 1,
    Unrestricted = 2,
}

---@class Engine.UI.UISlider : Engine.Behaviour
---@field Background Engine.UI.UIWidget?
---@field Enabled boolean
---@field FillDirection integer
---@field Foreground Engine.UI.UIWidget?
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field NumberOfSteps integer
---@field OnChange userdata # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field Thumb Engine.Transform?
---@field Transform Engine.Transform # read-only
---@field Value number
---@field Direction Engine.UI.UISlider.Direction # nested class
Engine.UI.UISlider = {}

---@param obj userdata?
function Engine.UI.UISlider.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UISlider.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UISlider.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UISlider.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UISlider.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UISlider.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UISlider:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UISlider:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UISlider:GetHashCode() end

---@return table result
function Engine.UI.UISlider:GetType() end

---@param screenPoint Engine.Vector2|number[]
function Engine.UI.UISlider:SetFromPointer(screenPoint) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UISlider:StartRoutine(routine) end

function Engine.UI.UISlider:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UISlider:StopRoutine(handle) end

---@return string result
function Engine.UI.UISlider:ToString() end

---@return integer result
function Engine.UI.UISlider:Count() end

function Engine.UI.UISlider:CreatePool() end

function Engine.UI.UISlider:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UISlider:Spawn() end

---@enum Engine.UI.UISlider.Direction
Engine.UI.UISlider.Direction = {
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

---@class Engine.UI.UISprite : Engine.UI.UIWidget
---@field Alpha number
---@field Atlas userdata?
---@field Color Engine.Color
---@field Depth integer
---@field DrawCall Engine.UI.UIDrawCall? # read-only
---@field Enabled boolean
---@field FillCenter boolean
---@field FinalAlpha number # read-only
---@field Height integer
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field IsValid boolean # read-only
---@field LocalRect userdata # read-only
---@field MainTexture userdata? # read-only
---@field Material Engine.Material?
---@field MinHeight integer # read-only
---@field MinWidth integer # read-only
---@field Name string
---@field OnRender fun(obj: Engine.Material)
---@field Panel Engine.UI.UIPanel? # read-only
---@field PivotOffset Engine.Vector2 # read-only
---@field PivotPoint integer
---@field RaycastOrder integer # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field SpriteName string?
---@field Transform Engine.Transform # read-only
---@field Type integer
---@field Width integer
---@field WorldCorners userdata # read-only
---@field SpriteType Engine.UI.UISprite.SpriteType # nested class
Engine.UI.UISprite = {}

---@param obj userdata?
function Engine.UI.UISprite.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UISprite.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UISprite.Equals(objA, objB) end

---@param pivot integer
---@return Engine.Vector2 result
function Engine.UI.UISprite.GetPivotOffset(pivot) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UISprite.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UISprite.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UISprite.ReferenceEquals(objA, objB) end

---@return userdata? result
function Engine.UI.UISprite:GetAtlasSprite() end

---@param type table
---@return Engine.Component? result
function Engine.UI.UISprite:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UISprite:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UISprite:GetHashCode() end

---@return table result
function Engine.UI.UISprite:GetType() end

function Engine.UI.UISprite:MakePixelPerfect() end

function Engine.UI.UISprite:MarkAsChanged() end

---@param width integer
---@param height integer
function Engine.UI.UISprite:SetDimensions(width, height) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UISprite:StartRoutine(routine) end

function Engine.UI.UISprite:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UISprite:StopRoutine(handle) end

---@return string result
function Engine.UI.UISprite:ToString() end

---@return integer result
function Engine.UI.UISprite:Count() end

function Engine.UI.UISprite:CreatePool() end

function Engine.UI.UISprite:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UISprite:Spawn() end

---@enum Engine.UI.UISprite.SpriteType
Engine.UI.UISprite.SpriteType = {
    Simple = 0,
    Sliced = 1,
}

---@class Engine.UI.UITexture : Engine.UI.UIWidget
---@field Alpha number
---@field Color Engine.Color
---@field Depth integer
---@field DrawCall Engine.UI.UIDrawCall? # read-only
---@field Enabled boolean
---@field FinalAlpha number # read-only
---@field Height integer
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LocalRect userdata # read-only
---@field MainTexture userdata? # read-only
---@field Material Engine.Material?
---@field MinHeight integer # read-only
---@field MinWidth integer # read-only
---@field Name string
---@field OnRender fun(obj: Engine.Material)
---@field Panel Engine.UI.UIPanel? # read-only
---@field PivotOffset Engine.Vector2 # read-only
---@field PivotPoint integer
---@field RaycastOrder integer # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field Texture userdata?
---@field Transform Engine.Transform # read-only
---@field UVRect Engine.Rect
---@field Width integer
---@field WorldCorners userdata # read-only
Engine.UI.UITexture = {}

---@param obj userdata?
function Engine.UI.UITexture.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UITexture.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UITexture.Equals(objA, objB) end

---@param pivot integer
---@return Engine.Vector2 result
function Engine.UI.UITexture.GetPivotOffset(pivot) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UITexture.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UITexture.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UITexture.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UITexture:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UITexture:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UITexture:GetHashCode() end

---@return table result
function Engine.UI.UITexture:GetType() end

function Engine.UI.UITexture:MakePixelPerfect() end

function Engine.UI.UITexture:MarkAsChanged() end

---@param width integer
---@param height integer
function Engine.UI.UITexture:SetDimensions(width, height) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UITexture:StartRoutine(routine) end

function Engine.UI.UITexture:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UITexture:StopRoutine(handle) end

---@return string result
function Engine.UI.UITexture:ToString() end

---@return integer result
function Engine.UI.UITexture:Count() end

function Engine.UI.UITexture:CreatePool() end

function Engine.UI.UITexture:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UITexture:Spawn() end

---@class Engine.UI.UIToggle : Engine.Behaviour
---@field Current Engine.UI.UIToggle? # static, read-only
---@field ActiveSprite Engine.UI.UIWidget?
---@field Enabled boolean
---@field Group integer
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field OnChange userdata # read-only
---@field OptionCanBeNone boolean
---@field SceneObject Engine.SceneObject # read-only
---@field StartsActive boolean
---@field Transform Engine.Transform # read-only
---@field Value boolean
Engine.UI.UIToggle = {}

---@param obj userdata?
function Engine.UI.UIToggle.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIToggle.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIToggle.Equals(objA, objB) end

---@param group integer
---@return Engine.UI.UIToggle? result
function Engine.UI.UIToggle.GetActiveToggle(group) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIToggle.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIToggle.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIToggle.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIToggle:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIToggle:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIToggle:GetHashCode() end

---@return table result
function Engine.UI.UIToggle:GetType() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIToggle:StartRoutine(routine) end

function Engine.UI.UIToggle:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIToggle:StopRoutine(handle) end

---@return string result
function Engine.UI.UIToggle:ToString() end

---@return integer result
function Engine.UI.UIToggle:Count() end

function Engine.UI.UIToggle:CreatePool() end

function Engine.UI.UIToggle:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIToggle:Spawn() end

---@class Engine.UI.UITools
Engine.UI.UITools = {}

---@param parent Engine.SceneObject
---@param template Engine.SceneObject
---@return Engine.SceneObject result
---@overload fun(parent: Engine.SceneObject, name?: string): Engine.SceneObject
function Engine.UI.UITools.AddChild(parent, template) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UITools.Equals(objA, objB) end

---@param go Engine.SceneObject
---@return Engine.UI.UIRoot? result
function Engine.UI.UITools.GetRoot(go) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UITools.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.UI.UITools:GetHashCode() end

---@return table result
function Engine.UI.UITools:GetType() end

---@return string? result
function Engine.UI.UITools:ToString() end

---@class Engine.UI.UITweener : Engine.Behaviour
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
---@field Direction Engine.UI.UITweener.Direction # nested class
---@field Method Engine.UI.UITweener.Method # nested class
---@field Style Engine.UI.UITweener.Style # nested class
Engine.UI.UITweener = {}

---@param obj userdata?
function Engine.UI.UITweener.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UITweener.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UITweener.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UITweener.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UITweener.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UITweener.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UITweener:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UITweener:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UITweener:GetHashCode() end

---@return table result
function Engine.UI.UITweener:GetType() end

---@param forward boolean
function Engine.UI.UITweener:Play(forward) end

function Engine.UI.UITweener:PlayForward() end

function Engine.UI.UITweener:PlayReverse() end

function Engine.UI.UITweener:ResetToBeginning() end

---@param factor number
---@param isFinished boolean
function Engine.UI.UITweener:Sample(factor, isFinished) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UITweener:StartRoutine(routine) end

function Engine.UI.UITweener:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UITweener:StopRoutine(handle) end

---@return string result
function Engine.UI.UITweener:ToString() end

function Engine.UI.UITweener:Toggle() end

---@return integer result
function Engine.UI.UITweener:Count() end

function Engine.UI.UITweener:CreatePool() end

function Engine.UI.UITweener:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UITweener:Spawn() end

---@enum Engine.UI.UITweener.Direction
Engine.UI.UITweener.Direction = {
    Toggle = 0,
    Forward = 1,
    Reverse = -1,
}

---@enum Engine.UI.UITweener.Method
Engine.UI.UITweener.Method = {
    Linear = 0,
    EaseIn = 1,
    EaseOut = 2,
    EaseInOut = 3,
    BounceIn = 4,
    BounceOut = 5,
}

---@enum Engine.UI.UITweener.Style
Engine.UI.UITweener.Style = {
    Once = 0,
    Loop = 1,
    PingPong = 2,
}

---@class Engine.UI.UIWidget : Engine.Behaviour
---@field Alpha number
---@field Color Engine.Color
---@field Depth integer
---@field DrawCall Engine.UI.UIDrawCall? # read-only
---@field Enabled boolean
---@field FinalAlpha number # read-only
---@field Height integer
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field LocalRect userdata # read-only
---@field MainTexture userdata? # read-only
---@field Material Engine.Material?
---@field MinHeight integer # read-only
---@field MinWidth integer # read-only
---@field Name string
---@field OnRender fun(obj: Engine.Material)
---@field Panel Engine.UI.UIPanel? # read-only
---@field PivotOffset Engine.Vector2 # read-only
---@field PivotPoint integer
---@field RaycastOrder integer # read-only
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field Width integer
---@field WorldCorners userdata # read-only
---@field Pivot Engine.UI.UIWidget.Pivot # nested class
Engine.UI.UIWidget = {}

---@param obj userdata?
function Engine.UI.UIWidget.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIWidget.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIWidget.Equals(objA, objB) end

---@param pivot integer
---@return Engine.Vector2 result
function Engine.UI.UIWidget.GetPivotOffset(pivot) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIWidget.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIWidget.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIWidget.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIWidget:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIWidget:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIWidget:GetHashCode() end

---@return table result
function Engine.UI.UIWidget:GetType() end

function Engine.UI.UIWidget:MakePixelPerfect() end

function Engine.UI.UIWidget:MarkAsChanged() end

---@param width integer
---@param height integer
function Engine.UI.UIWidget:SetDimensions(width, height) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIWidget:StartRoutine(routine) end

function Engine.UI.UIWidget:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIWidget:StopRoutine(handle) end

---@return string result
function Engine.UI.UIWidget:ToString() end

---@return integer result
function Engine.UI.UIWidget:Count() end

function Engine.UI.UIWidget:CreatePool() end

function Engine.UI.UIWidget:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIWidget:Spawn() end

---@enum Engine.UI.UIWidget.Pivot
Engine.UI.UIWidget.Pivot = {
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}

---@class Engine.UI.UIWrapContent : Engine.Behaviour
---@field Enabled boolean
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field cullContent boolean
---@field itemSize integer
---@field maxIndex integer
---@field minIndex integer
---@field onInitializeItem fun(go: Engine.SceneObject, wrapIndex: integer, realIndex: integer)
---@field OnInitializeItem Engine.UI.UIWrapContent.OnInitializeItem # nested class
Engine.UI.UIWrapContent = {}

---@param obj userdata?
function Engine.UI.UIWrapContent.Destroy(obj) end

---@param obj userdata?
function Engine.UI.UIWrapContent.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIWrapContent.Equals(objA, objB) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIWrapContent.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Engine.UI.UIWrapContent.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UI.UIWrapContent.ReferenceEquals(objA, objB) end

---@param type table
---@return Engine.Component? result
function Engine.UI.UIWrapContent:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Engine.UI.UIWrapContent:GetComponentInChildren(type, includeInactive) end

---@return integer result
function Engine.UI.UIWrapContent:GetHashCode() end

---@return table result
function Engine.UI.UIWrapContent:GetType() end

function Engine.UI.UIWrapContent:SortAlphabetically() end

function Engine.UI.UIWrapContent:SortBasedOnScrollMovement() end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Engine.UI.UIWrapContent:StartRoutine(routine) end

function Engine.UI.UIWrapContent:StopAllRoutines() end

---@param handle userdata?
function Engine.UI.UIWrapContent:StopRoutine(handle) end

---@return string result
function Engine.UI.UIWrapContent:ToString() end

function Engine.UI.UIWrapContent:WrapContent() end

---@return integer result
function Engine.UI.UIWrapContent:Count() end

function Engine.UI.UIWrapContent:CreatePool() end

function Engine.UI.UIWrapContent:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Engine.UI.UIWrapContent:Spawn() end

---@class Engine.UI.UIWrapContent.OnInitializeItem
Engine.UI.UIWrapContent.OnInitializeItem = {}

---@param obj any
---@return boolean result
function Engine.UI.UIWrapContent.OnInitializeItem:Equals(obj) end

---@return integer result
function Engine.UI.UIWrapContent.OnInitializeItem:GetHashCode() end

---@param go Engine.SceneObject
---@param wrapIndex integer
---@param realIndex integer
function Engine.UI.UIWrapContent.OnInitializeItem:Invoke(go, wrapIndex, realIndex) end

---@return string? result
function Engine.UI.UIWrapContent.OnInitializeItem:ToString() end

---@class Engine.UrlRequest
---@overload fun(url: string): Engine.UrlRequest
---@field PathPolicy fun(arg: string): string # static
---@field Bytes string # read-only
---@field Error string? # read-only
---@field IsDone boolean # read-only
---@field KeepWaiting boolean # read-only
---@field Progress number # read-only
---@field Text string # read-only
---@field Url string # read-only
Engine.UrlRequest = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.UrlRequest.Equals(objA, objB) end

---@param url string
---@return string? result
function Engine.UrlRequest.LocalPath(url) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.UrlRequest.ReferenceEquals(objA, objB) end

function Engine.UrlRequest:Dispose() end

---@return integer result
function Engine.UrlRequest:GetHashCode() end

---@return table result
function Engine.UrlRequest:GetType() end

---@return string? result
function Engine.UrlRequest:ToString() end

---A plain Lua table with the kind's shared metatable; it crosses the bridge by value.
---@class Engine.Vector2
---@overload fun(x?: number, y?: number): Engine.Vector2
---@operator add(Engine.Vector2): Engine.Vector2
---@operator sub(Engine.Vector2): Engine.Vector2
---@operator mul(number|Engine.Vector2): Engine.Vector2
---@operator div(number|Engine.Vector2): Engine.Vector2
---@operator unm: Engine.Vector2
---@field x number
---@field X number # the same field as x
---@field y number
---@field Y number # the same field as y
---@field magnitude number # computed, read-only
---@field sqrMagnitude number # computed, read-only
---@field normalized Engine.Vector2 # computed, read-only
---@field zero Engine.Vector2 # a new value each read
---@field Zero Engine.Vector2 # the same as zero
---@field one Engine.Vector2 # a new value each read
---@field One Engine.Vector2 # the same as one
---@field up Engine.Vector2 # a new value each read
---@field Up Engine.Vector2 # the same as up
---@field down Engine.Vector2 # a new value each read
---@field Down Engine.Vector2 # the same as down
---@field left Engine.Vector2 # a new value each read
---@field Left Engine.Vector2 # the same as left
---@field right Engine.Vector2 # a new value each read
---@field Right Engine.Vector2 # the same as right
---@field new fun(x?: number, y?: number): Engine.Vector2
---@field Dot fun(a: Engine.Vector2, b: Engine.Vector2): number
---@field Distance fun(a: Engine.Vector2, b: Engine.Vector2): number
---@field Lerp fun(a: Engine.Vector2, b: Engine.Vector2, t: number): Engine.Vector2
---@field LerpUnclamped fun(a: Engine.Vector2, b: Engine.Vector2, t: number): Engine.Vector2
---@field Magnitude fun(a: Engine.Vector2): number
---@field Normalize fun(a: Engine.Vector2): Engine.Vector2
---@field Scale fun(a: Engine.Vector2, b: Engine.Vector2): Engine.Vector2
---@field Set fun(a: Engine.Vector2, x: number, y: number): Engine.Vector2
---@field Clone fun(a: Engine.Vector2): Engine.Vector2
Engine.Vector2 = {}

---A plain Lua table with the kind's shared metatable; it crosses the bridge by value.
---@class Engine.Vector3
---@overload fun(x?: number, y?: number, z?: number): Engine.Vector3
---@operator add(Engine.Vector3): Engine.Vector3
---@operator sub(Engine.Vector3): Engine.Vector3
---@operator mul(number|Engine.Vector3): Engine.Vector3
---@operator div(number|Engine.Vector3): Engine.Vector3
---@operator unm: Engine.Vector3
---@field x number
---@field X number # the same field as x
---@field y number
---@field Y number # the same field as y
---@field z number
---@field Z number # the same field as z
---@field magnitude number # computed, read-only
---@field sqrMagnitude number # computed, read-only
---@field normalized Engine.Vector3 # computed, read-only
---@field zero Engine.Vector3 # a new value each read
---@field Zero Engine.Vector3 # the same as zero
---@field one Engine.Vector3 # a new value each read
---@field One Engine.Vector3 # the same as one
---@field up Engine.Vector3 # a new value each read
---@field Up Engine.Vector3 # the same as up
---@field down Engine.Vector3 # a new value each read
---@field Down Engine.Vector3 # the same as down
---@field left Engine.Vector3 # a new value each read
---@field Left Engine.Vector3 # the same as left
---@field right Engine.Vector3 # a new value each read
---@field Right Engine.Vector3 # the same as right
---@field forward Engine.Vector3 # a new value each read
---@field Forward Engine.Vector3 # the same as forward
---@field back Engine.Vector3 # a new value each read
---@field Back Engine.Vector3 # the same as back
---@field new fun(x?: number, y?: number, z?: number): Engine.Vector3
---@field Dot fun(a: Engine.Vector3, b: Engine.Vector3): number
---@field Cross fun(a: Engine.Vector3, b: Engine.Vector3): Engine.Vector3
---@field Distance fun(a: Engine.Vector3, b: Engine.Vector3): number
---@field Lerp fun(a: Engine.Vector3, b: Engine.Vector3, t: number): Engine.Vector3
---@field LerpUnclamped fun(a: Engine.Vector3, b: Engine.Vector3, t: number): Engine.Vector3
---@field MoveTowards fun(a: Engine.Vector3, b: Engine.Vector3, maxDistance: number): Engine.Vector3
---@field Angle fun(a: Engine.Vector3, b: Engine.Vector3): number
---@field Magnitude fun(a: Engine.Vector3): number
---@field Normalize fun(a: Engine.Vector3): Engine.Vector3
---@field Scale fun(a: Engine.Vector3, b: Engine.Vector3): Engine.Vector3
---@field Max fun(a: Engine.Vector3, b: Engine.Vector3): Engine.Vector3
---@field Min fun(a: Engine.Vector3, b: Engine.Vector3): Engine.Vector3
---@field Set fun(a: Engine.Vector3, x: number, y: number, z: number): Engine.Vector3
---@field Clone fun(a: Engine.Vector3): Engine.Vector3
Engine.Vector3 = {}

---A plain Lua table with the kind's shared metatable; it crosses the bridge by value.
---@class Engine.Vector4
---@overload fun(x?: number, y?: number, z?: number, w?: number): Engine.Vector4
---@operator add(Engine.Vector4): Engine.Vector4
---@operator sub(Engine.Vector4): Engine.Vector4
---@operator mul(number|Engine.Vector4): Engine.Vector4
---@operator div(number): Engine.Vector4
---@operator unm: Engine.Vector4
---@field x number
---@field X number # the same field as x
---@field y number
---@field Y number # the same field as y
---@field z number
---@field Z number # the same field as z
---@field w number
---@field W number # the same field as w
---@field magnitude number # computed, read-only
---@field sqrMagnitude number # computed, read-only
---@field zero Engine.Vector4 # a new value each read
---@field Zero Engine.Vector4 # the same as zero
---@field one Engine.Vector4 # a new value each read
---@field One Engine.Vector4 # the same as one
---@field new fun(x?: number, y?: number, z?: number, w?: number): Engine.Vector4
---@field Dot fun(a: Engine.Vector4, b: Engine.Vector4): number
---@field Lerp fun(a: Engine.Vector4, b: Engine.Vector4, t: number): Engine.Vector4
---@field Clone fun(a: Engine.Vector4): Engine.Vector4
Engine.Vector4 = {}

---@class Engine.WaitForEndOfFrame
---@overload fun(): Engine.WaitForEndOfFrame
---@field Instance Engine.WaitForEndOfFrame # static, read-only
Engine.WaitForEndOfFrame = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitForEndOfFrame.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitForEndOfFrame.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.WaitForEndOfFrame:GetHashCode() end

---@return table result
function Engine.WaitForEndOfFrame:GetType() end

---@return string? result
function Engine.WaitForEndOfFrame:ToString() end

---@class Engine.WaitForSeconds
---@overload fun(seconds: number): Engine.WaitForSeconds
---@field Seconds number # read-only
Engine.WaitForSeconds = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitForSeconds.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitForSeconds.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.WaitForSeconds:GetHashCode() end

---@return table result
function Engine.WaitForSeconds:GetType() end

---@return string? result
function Engine.WaitForSeconds:ToString() end

---@class Engine.WaitForSecondsRealtime
---@overload fun(seconds: number): Engine.WaitForSecondsRealtime
---@field Seconds number # read-only
Engine.WaitForSecondsRealtime = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitForSecondsRealtime.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitForSecondsRealtime.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.WaitForSecondsRealtime:GetHashCode() end

---@return table result
function Engine.WaitForSecondsRealtime:GetType() end

---@return string? result
function Engine.WaitForSecondsRealtime:ToString() end

---@class Engine.WaitUntil
---@overload fun(condition: fun(): boolean): Engine.WaitUntil
---@field KeepWaiting boolean # read-only
Engine.WaitUntil = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitUntil.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.WaitUntil.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.WaitUntil:GetHashCode() end

---@return table result
function Engine.WaitUntil:GetType() end

---@return string? result
function Engine.WaitUntil:ToString() end

---@enum Engine.WebMethods
Engine.WebMethods = {
    Get = 0,
    Head = 1,
    Post = 2,
    Put = 3,
    Delete = 4,
    Patch = 5,
}

---@class Engine.WebRequest
---@overload fun(uri: System.Uri, callback?: fun(request: Engine.WebRequest, response: Engine.WebResponse)): Engine.WebRequest
---@overload fun(uri: System.Uri, callback: fun(request: Engine.WebRequest, response: Engine.WebResponse), onProgress: fun(request: Engine.WebRequest, downloaded: integer, length: integer)): Engine.WebRequest
---@overload fun(uri: System.Uri, method: integer, callback?: fun(request: Engine.WebRequest, response: Engine.WebResponse)): Engine.WebRequest
---@field Callback fun(request: Engine.WebRequest, response: Engine.WebResponse)
---@field ConnectTimeout System.TimeSpan
---@field ContentType string? # read-only
---@field DisableCache boolean
---@field Downloaded integer # read-only
---@field Exception userdata? # read-only
---@field IsDone boolean # read-only
---@field KeepWaiting boolean # read-only
---@field MaxBodyLength integer?
---@field Method integer
---@field OnProgress fun(request: Engine.WebRequest, downloaded: integer, length: integer)
---@field RawData string? # read-only
---@field Response Engine.WebResponse? # read-only
---@field State integer # read-only
---@field Timeout System.TimeSpan
---@field Uri System.Uri # read-only
---@field OnDownloadProgressDelegate Engine.WebRequest.OnDownloadProgressDelegate # nested class
---@field OnRequestFinishedDelegate Engine.WebRequest.OnRequestFinishedDelegate # nested class
Engine.WebRequest = {}

function Engine.WebRequest.ClearCache() end

---@param objA any
---@param objB any
---@return boolean result
function Engine.WebRequest.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.WebRequest.ReferenceEquals(objA, objB) end

function Engine.WebRequest:Abort() end

---@param name string
---@param value string
---@return Engine.WebRequest result
function Engine.WebRequest:AddHeader(name, value) end

function Engine.WebRequest:ClearBody() end

---@return integer result
function Engine.WebRequest:GetHashCode() end

---@param name string
---@return string? result
function Engine.WebRequest:GetHeader(name) end

---@return table result
function Engine.WebRequest:GetType() end

---@param name string
---@return boolean result
function Engine.WebRequest:RemoveHeader(name) end

---@return Engine.WebRequest result
function Engine.WebRequest:Send() end

---@param data string
---@param contentType? string?
---@return Engine.WebRequest result
function Engine.WebRequest:SetBody(data, contentType) end

---@param text string
---@param contentType? string?
---@return Engine.WebRequest result
function Engine.WebRequest:SetBodyText(text, contentType) end

---@param name string
---@param value string
---@return Engine.WebRequest result
function Engine.WebRequest:SetHeader(name, value) end

---@return string? result
function Engine.WebRequest:ToString() end

---@class Engine.WebRequest.OnDownloadProgressDelegate
Engine.WebRequest.OnDownloadProgressDelegate = {}

---@param obj any
---@return boolean result
function Engine.WebRequest.OnDownloadProgressDelegate:Equals(obj) end

---@return integer result
function Engine.WebRequest.OnDownloadProgressDelegate:GetHashCode() end

---@param request Engine.WebRequest
---@param downloaded integer
---@param length integer
function Engine.WebRequest.OnDownloadProgressDelegate:Invoke(request, downloaded, length) end

---@return string? result
function Engine.WebRequest.OnDownloadProgressDelegate:ToString() end

---@class Engine.WebRequest.OnRequestFinishedDelegate
Engine.WebRequest.OnRequestFinishedDelegate = {}

---@param obj any
---@return boolean result
function Engine.WebRequest.OnRequestFinishedDelegate:Equals(obj) end

---@return integer result
function Engine.WebRequest.OnRequestFinishedDelegate:GetHashCode() end

---@param request Engine.WebRequest
---@param response Engine.WebResponse?
function Engine.WebRequest.OnRequestFinishedDelegate:Invoke(request, response) end

---@return string? result
function Engine.WebRequest.OnRequestFinishedDelegate:ToString() end

---@enum Engine.WebRequestState
Engine.WebRequestState = {
    Initial = 0,
    Processing = 1,
    Finished = 2,
    Error = 3,
    Aborted = 4,
    ConnectionTimedOut = 5,
    TimedOut = 6,
}

---@class Engine.WebResponse
---@field BodyFile string? # read-only
---@field BodyLength integer # read-only
---@field BodyMd5 string? # read-only
---@field BodySha256 string? # read-only
---@field Data string? # read-only
---@field DataAsText string # read-only
---@field HeaderNames userdata # read-only
---@field Headers userdata # read-only
---@field IsFromCache boolean # read-only
---@field IsSuccess boolean # read-only
---@field Message string # read-only
---@field StatusCode integer # read-only
Engine.WebResponse = {}

---@param objA any
---@param objB any
---@return boolean result
function Engine.WebResponse.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Engine.WebResponse.ReferenceEquals(objA, objB) end

---@return integer result
function Engine.WebResponse:GetHashCode() end

---@param name string
---@return string? result
function Engine.WebResponse:GetHeader(name) end

---@return table result
function Engine.WebResponse:GetType() end

---@return string? result
function Engine.WebResponse:ToString() end

