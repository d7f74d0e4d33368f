-- The player's session with the table service: who we are, the token, the room and seat, and the state of
-- the connection (logging in, resuming after a drop, kicked).
local Net = require "Mahjong/Net"

---@class Session
---@field name string|nil        login name
---@field token string|nil       resume token from the last LoginReply
---@field room string|nil        the room we sit in
---@field seat integer|nil       our seat there
---@field loggedIn boolean|nil
---@field resuming boolean|nil   a dropped connection being resumed with the token
---@field kicked boolean|nil     taken over elsewhere: no retries
---@field retryAt number|nil     when to try connecting again
---@field leftRoom string|nil    a match we left while it went on (it can be rejoined from the lobby)
---@field rejoining boolean|nil  a rejoin asked for: its table start is followed by a GetView
---@field resumedSeat integer|nil a login that resumed a seat, until its first view is logged
---@field handLogged string|nil  "room/hand" of the last hand logged as under way
local Session = {}

--- Called with a text when a request cannot go out (no connection); set by the app.
Session.onOffline = nil

function Session.connect()
  Net.connect(Orvex.ServerEndpoints.GameHost, Orvex.ServerEndpoints.GamePort)
end

--- Sends a request, or says there is no connection.
function Session.request(name, msg)
  if not Net.connected then
    if Session.onOffline then Session.onOffline("未连接服务器") end
    return false
  end
  return Net.send(name, msg)
end

return Session
