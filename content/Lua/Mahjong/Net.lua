-- The table service's connection: frames through the network manager, messages through "protobuf.c".
local Log = Orvex.Log
local pb = require "protobuf.c"
local NM = Frame.Game.Lobby.NetworkManager
local CID = Frame.Game.Lobby.ConnectionID
local Status = NM.Status

local Net = {}

-- (service, sub command) of each message the client sends.
local OUT = {
  LoginRequest = { 256, 1 }, ResumeRequest = { 256, 3 }, Ping = { 256, 5 },
  GuestLogin = { 256, 7 }, Register = { 256, 8 }, AddPassword = { 256, 9 },
  ListRooms = { 512, 1 }, CreateRoom = { 512, 3 }, JoinRoom = { 512, 4 }, LeaveRoom = { 512, 5 }, QuickMatch = { 512, 6 },
  ActionRequest = { 768, 2 }, GetView = { 768, 4 }, DealContribution = { 768, 6 },
  SetSeatMode = { 768, 10 }, LeaveTable = { 768, 11 }, RejoinTable = { 768, 13 },
  ListMatches = { 1024, 1 }, GetMatch = { 1024, 3 },
}
-- The message type of each (service, sub command) the server sends.
local IN = {
  [256] = { [2] = "LoginReply", [4] = "Kicked", [6] = "Pong", [10] = "PasswordAdded" },
  [512] = { [2] = "RoomList", [7] = "RoomJoined", [8] = "RoomLeft", [9] = "TableStarted" },
  [768] = { [1] = "TableView", [3] = "ActionAccepted", [5] = "DealRequest", [7] = "ContributionAccepted", [12] = "TableLeft" },
  [1024] = { [2] = "MatchList", [4] = "MatchRecord" },
  [3840] = { [1] = "ErrorReply" },
}

Net.handlers = {}       -- message type -> function(msg)
Net.onStatus = nil      -- function(kind): "connected", "timeout", "closed"
Net.trace = {}          -- message names in order, "->X" sent and "<-X" received (kept short)
Net.connected = false
local manager

local function note(entry)
  local t = Net.trace
  t[#t + 1] = entry
  if #t > 4000 then table.remove(t, 1) end
end

function Net.init()
  if manager then return true end
  local ok, err = pb.loadpackaged()
  if not ok then
    Log.Error("[Net] protocol not loaded: {0}", tostring(err))
    return false
  end
  manager = NM.Instance
  if manager == nil then
    Log.Error("[Net] no network manager")
    return false
  end
  return true
end

-- The manager's start-up clears its listener, so it is set on every connect.
local function listen()
  if manager:GetConnect(CID.Game) == nil then manager:Initialize() end
  manager.NetworkStatusChangeEvent = function(id, status, packet)
    if id ~= CID.Game then return end
    if status ~= Status.Message then Net.connecting = false end
    if status == Status.Message then
      Net.receive(packet.MainCmd, packet.SubCmd, packet.Data)
    elseif status == Status.Connected then
      Net.connected = true
      Log.Info("[Net] connected")
      if Net.onStatus then Net.onStatus("connected") end
    elseif status == Status.TimeOut then
      Net.connected = false
      Log.Info("[Net] connect timed out")
      if Net.onStatus then Net.onStatus("timeout") end
    elseif status == Status.Disconnected then
      local was = Net.connected
      Net.connected = false
      Log.Info("[Net] disconnected")
      if Net.onStatus then Net.onStatus(was and "closed" or "refused") end
    end
  end
end

function Net.connect(host, port)
  Net.connected = false
  Net.connecting = true
  Log.Info("[Net] connecting to {0}:{1}", host, port)
  listen()
  manager:Connect(CID.Game, host, port)
end

function Net.close()
  Net.connected = false
  if manager then manager:CloseConnect(CID.Game) end
end

function Net.send(name, msg)
  local cmd = OUT[name]
  local bytes, err = pb.encode("mirel.game." .. name, msg or {})
  if bytes == nil then
    Log.Error("[Net] cannot encode {0}: {1}", name, tostring(err))
    return false
  end
  note("->" .. name)
  if name == "ActionRequest" then
    Log.Info("[Net] -> ActionRequest {0} {1} v{2}", msg.action.kind, msg.action.tile or 0, msg.version)
  else
    Log.Info("[Net] -> {0}", name)
  end
  manager:Send(CID.Game, cmd[1], cmd[2], bytes)
  return true
end

function Net.receive(main, sub, data)
  local names = IN[main]
  local name = names and names[sub]
  if name == nil then
    Log.Warning("[Net] unknown frame {0}/{1}", main, sub)
    return
  end
  local msg, err = pb.decode("mirel.game." .. name, data or "")
  if msg == nil then
    Log.Error("[Net] cannot decode {0}: {1}", name, tostring(err))
    return
  end
  note("<-" .. name)
  if name == "TableView" then
    Log.Info("[Net] <- TableView v{0} hand {1} {2}", msg.version or 0, msg.hand_number or 0, msg.phase or "")
  elseif name == "ErrorReply" then
    Log.Info("[Net] <- ErrorReply {0} {1}", msg.code or "", msg.message or "")
  else
    Log.Info("[Net] <- {0}", name)
  end
  local h = Net.handlers[name]
  if h then h(msg) end
end

return Net
