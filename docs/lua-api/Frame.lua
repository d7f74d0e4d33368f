---@meta
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

Frame = {}

Frame.Game = {}

Frame.Game.Lobby = {}

---@enum Frame.Game.Lobby.ConnectionID
Frame.Game.Lobby.ConnectionID = {
    Invalid = 0,
    Login = 1,
    Lobby = 2,
    Game = 3,
}

---@class Frame.Game.Lobby.NetworkManager : Engine.Behaviour
---@field Instance Frame.Game.Lobby.NetworkManager? # static, read-only
---@field ApplicationPauseEvent fun(obj: boolean)
---@field Enabled boolean
---@field InitProgress number # read-only
---@field InstanceId integer # read-only
---@field IsActiveAndEnabled boolean # read-only
---@field IsDestroyPending boolean # read-only
---@field IsDestroyed boolean # read-only
---@field Name string
---@field NetworkStatusChangeEvent fun(arg1: integer, arg2: integer, arg3: Frame.Game.Services.Packet)
---@field NetworkUpdateEvent fun()
---@field SceneObject Engine.SceneObject # read-only
---@field Transform Engine.Transform # read-only
---@field Connection Frame.Game.Lobby.NetworkManager.Connection # nested class
---@field Status Frame.Game.Lobby.NetworkManager.Status # nested class
Frame.Game.Lobby.NetworkManager = {}

---@param obj userdata?
function Frame.Game.Lobby.NetworkManager.Destroy(obj) end

---@param obj userdata?
function Frame.Game.Lobby.NetworkManager.DestroyImmediate(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Lobby.NetworkManager.Equals(objA, objB) end

---@return Frame.Game.Lobby.NetworkManager? result
function Frame.Game.Lobby.NetworkManager.GetInstance() end

---@param obj userdata?
---@return boolean result
function Frame.Game.Lobby.NetworkManager.IsAlive(obj) end

---@param obj userdata?
---@return boolean result
function Frame.Game.Lobby.NetworkManager.IsNull(obj) end

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Lobby.NetworkManager.ReferenceEquals(objA, objB) end

function Frame.Game.Lobby.NetworkManager:CloseAllSocket() end

---@param flag integer
function Frame.Game.Lobby.NetworkManager:CloseConnect(flag) end

---@param flag integer
---@param wConnectIp string
---@param wConnectPort integer
function Frame.Game.Lobby.NetworkManager:Connect(flag, wConnectIp, wConnectPort) end

---@param type table
---@return Engine.Component? result
function Frame.Game.Lobby.NetworkManager:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component? result
function Frame.Game.Lobby.NetworkManager:GetComponentInChildren(type, includeInactive) end

---@param flag integer
---@return Frame.Game.Lobby.NetworkManager.Connection? result
function Frame.Game.Lobby.NetworkManager:GetConnect(flag) end

---@return integer result
function Frame.Game.Lobby.NetworkManager:GetHashCode() end

---@return table result
function Frame.Game.Lobby.NetworkManager:GetType() end

---@return System.Collections.IEnumerator result
function Frame.Game.Lobby.NetworkManager:Init() end

---@return boolean result
function Frame.Game.Lobby.NetworkManager:Initialize() end

---@param flag integer
---@return boolean result
function Frame.Game.Lobby.NetworkManager:IsConnectionActive(flag) end

---@param flag integer
---@return boolean result
function Frame.Game.Lobby.NetworkManager:IsConnectionVaild(flag) end

---@param socket userdata
function Frame.Game.Lobby.NetworkManager:OnSocketConnectTimout(socket) end

---@param socket userdata
function Frame.Game.Lobby.NetworkManager:OnSocketConnected(socket) end

---@param socket userdata
function Frame.Game.Lobby.NetworkManager:OnSocketDisconnected(socket) end

---@param socket userdata
---@param packet Frame.Game.Services.Packet
---@return boolean result
function Frame.Game.Lobby.NetworkManager:OnSocketMessage(socket, packet) end

---@param flag integer
---@param cmd integer
---@param handler fun(obj: Frame.Game.Services.Packet)
function Frame.Game.Lobby.NetworkManager:RegisterHandler(flag, cmd, handler) end

function Frame.Game.Lobby.NetworkManager:Reset() end

---@param flag integer
---@param mainId integer
---@param subId integer
---@param byteBuffer string
function Frame.Game.Lobby.NetworkManager:Send(flag, mainId, subId, byteBuffer) end

---@param flag integer
---@param wBbyteBuffer string
---@param len integer
function Frame.Game.Lobby.NetworkManager:SendToSvr(flag, wBbyteBuffer, len) end

---@param routine System.Collections.IEnumerator
---@return userdata result
function Frame.Game.Lobby.NetworkManager:StartRoutine(routine) end

function Frame.Game.Lobby.NetworkManager:StopAllRoutines() end

---@param handle userdata?
function Frame.Game.Lobby.NetworkManager:StopRoutine(handle) end

---@return string result
function Frame.Game.Lobby.NetworkManager:ToString() end

---@param flag integer
---@param cmd integer
---@param handler fun(obj: Frame.Game.Services.Packet)
function Frame.Game.Lobby.NetworkManager:UnRegisterHandler(flag, cmd, handler) end

---@return integer result
function Frame.Game.Lobby.NetworkManager:Count() end

function Frame.Game.Lobby.NetworkManager:CreatePool() end

function Frame.Game.Lobby.NetworkManager:Recycle() end

---@return Engine.Component result
---@overload fun(position: Engine.Vector3|number[]): Engine.Component
---@overload fun(position: Engine.Vector3|number[], rotation: Engine.Quaternion|number[]): Engine.Component
function Frame.Game.Lobby.NetworkManager:Spawn() end

---@class Frame.Game.Lobby.NetworkManager.Connection
---@overload fun(id: integer, builder: userdata): Frame.Game.Lobby.NetworkManager.Connection
---@field Handlers userdata # read-only
---@field ID integer # read-only
---@field Quiting boolean
---@field Reconnecting boolean
---@field RetryTimes integer
---@field ServerHost string # read-only
---@field ServerPort integer # read-only
---@field TickSource fun(): integer
Frame.Game.Lobby.NetworkManager.Connection = {}

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Lobby.NetworkManager.Connection.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Lobby.NetworkManager.Connection.ReferenceEquals(objA, objB) end

---@return boolean result
function Frame.Game.Lobby.NetworkManager.Connection:CheckAlive() end

---@return boolean result
function Frame.Game.Lobby.NetworkManager.Connection:CheckSocketConnected() end

function Frame.Game.Lobby.NetworkManager.Connection:Close() end

function Frame.Game.Lobby.NetworkManager.Connection:DoDispatch() end

function Frame.Game.Lobby.NetworkManager.Connection:DoSend() end

---@return integer result
function Frame.Game.Lobby.NetworkManager.Connection:GetHashCode() end

---@return table result
function Frame.Game.Lobby.NetworkManager.Connection:GetType() end

---@param packet Frame.Game.Services.Packet
function Frame.Game.Lobby.NetworkManager.Connection:HandlePacket(packet) end

---@return boolean result
function Frame.Game.Lobby.NetworkManager.Connection:Reconnect() end

---@param o userdata
function Frame.Game.Lobby.NetworkManager.Connection:Regiester(o) end

---@param cmd integer
---@param handler fun(obj: Frame.Game.Services.Packet)
function Frame.Game.Lobby.NetworkManager.Connection:RegisterHandler(cmd, handler) end

function Frame.Game.Lobby.NetworkManager.Connection:Reset() end

---@param packet Frame.Game.Services.Packet
---@overload fun(mainId: integer, subId: integer, byteBuffer: string)
---@overload fun(byteBuffer: string, len: integer)
function Frame.Game.Lobby.NetworkManager.Connection:SendData(packet) end

---@param host string
---@param port integer
---@return boolean result
function Frame.Game.Lobby.NetworkManager.Connection:StartConnect(host, port) end

---@return string? result
function Frame.Game.Lobby.NetworkManager.Connection:ToString() end

---@param o userdata
function Frame.Game.Lobby.NetworkManager.Connection:UnRegiester(o) end

---@param cmd integer
---@param handler fun(obj: Frame.Game.Services.Packet)
function Frame.Game.Lobby.NetworkManager.Connection:UnRegisterHandler(cmd, handler) end

function Frame.Game.Lobby.NetworkManager.Connection:Update() end

---@enum Frame.Game.Lobby.NetworkManager.Status
Frame.Game.Lobby.NetworkManager.Status = {
    Connected = 0,
    TimeOut = 1,
    Disconnected = 2,
    Message = 3,
    Update = 4,
}

Frame.Game.Services = {}

Frame.Game.Services.NetPacket = {}

---@class Frame.Game.Services.NetPacket.AesEncryptionHelper
---@overload fun(): Frame.Game.Services.NetPacket.AesEncryptionHelper
---@field Instance Frame.Game.Services.NetPacket.AesEncryptionHelper # static, read-only
---@field IV string # read-only
---@field Key string # read-only
---@field PbIV string # read-only
---@field PbKey string # read-only
Frame.Game.Services.NetPacket.AesEncryptionHelper = {}

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Services.NetPacket.AesEncryptionHelper.Equals(objA, objB) end

---@return Frame.Game.Services.NetPacket.AesEncryptionHelper result
function Frame.Game.Services.NetPacket.AesEncryptionHelper.GetInstance() end

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Services.NetPacket.AesEncryptionHelper.ReferenceEquals(objA, objB) end

---@param srcData string?
---@return string? result
function Frame.Game.Services.NetPacket.AesEncryptionHelper:AESDecrypt(srcData) end

---@param srcData string?
---@return string? result
function Frame.Game.Services.NetPacket.AesEncryptionHelper:AESEncrypt(srcData) end

---@return integer result
function Frame.Game.Services.NetPacket.AesEncryptionHelper:GetHashCode() end

---@return table result
function Frame.Game.Services.NetPacket.AesEncryptionHelper:GetType() end

---@return string? result
function Frame.Game.Services.NetPacket.AesEncryptionHelper:ToString() end

---@class Frame.Game.Services.Packet
---@overload fun(): Frame.Game.Services.Packet
---@overload fun(type: integer): Frame.Game.Services.Packet
---@field Data string?
---@field DataSize integer # read-only
---@field HeadSize integer
---@field MainCmd integer
---@field PacketType integer
---@field SubCmd integer
---@field enInternalMsgType Frame.Game.Services.Packet.enInternalMsgType # nested class
---@field enPacketType Frame.Game.Services.Packet.enPacketType # nested class
Frame.Game.Services.Packet = {}

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Services.Packet.Equals(objA, objB) end

---@param objA any
---@param objB any
---@return boolean result
function Frame.Game.Services.Packet.ReferenceEquals(objA, objB) end

---@return integer result
function Frame.Game.Services.Packet:GetHashCode() end

---@return table result
function Frame.Game.Services.Packet:GetType() end

function Frame.Game.Services.Packet:Reset() end

---@return string result
function Frame.Game.Services.Packet:ToString() end

---@enum Frame.Game.Services.Packet.enInternalMsgType
Frame.Game.Services.Packet.enInternalMsgType = {
    Failed = 0,
    Timeout = 1,
    Connected = 2,
    Disconnected = 3,
}

---@enum Frame.Game.Services.Packet.enPacketType
Frame.Game.Services.Packet.enPacketType = {
    None = 0,
    Internal = 1,
    System = 2,
    Network = 3,
}

