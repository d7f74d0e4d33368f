-- Screens and the flow between them. Each screen is a window "UI/<Name>" (a panel) whose contents its module
-- builds; the flow is the table FLOW below: per state, its window and the events that move it on. A delayed
-- step waits here (Router.later), held back while Router.busy() says the run is held (a picture or a resize).
local Log = Orvex.Log
local UIModule = Orvex.WidgetUI.WidgetUIModule
local W = require "Mahjong/Widgets"

local Router = {
  windows = {},   -- window name -> screen, every window opened so far
  screens = {},   -- state -> screen module, registered by the app
  state = nil,    -- the flow's state
  screen = nil,   -- its screen
  root = nil,     -- the UI root
  timers = {},    -- { at, fn } of Router.later
  enterHooks = {}, -- function(state, from) called on every entry, after the screen's own entered()
}
local now = function() return Engine.Time.RealtimeSinceStartup end

--- The flow. `on` maps an event to the next state, or to { to = state, after = seconds }. Events under "*"
--- apply in every state; an event leading to the state already in place re-enters it only when that state
--- lists it itself.
Router.FLOW = {
  -- The finished bar is in view during the download step's own half-second wait; the login follows a frame later
  -- (after the update's picture, and not while the screen is held).
  update = { window = "Update", on = { updated = { to = "login", after = 0 }, skip = "login" } },
  login = { window = "Login", on = { loggedIn = "lobby" } },
  lobby = { window = "Lobby", on = { loggedIn = "lobby", history = "history" } },
  history = { window = "History", on = { back = "lobby", replay = "replay" } },
  replay = { window = "Table", on = { back = "history" } },
  table = { window = "Table", on = { tableStarted = "table", backToLobby = "lobby", leftTable = "lobby", matchDone = { to = "lobby", after = 0.5 }, loggedIn = "lobby" } },
  ["*"] = { kicked = "login", tableStarted = "table", view = "table", resumedAtTable = "table", loggedIn = "lobby" },
}

--- Set by the harness: true while delayed steps must wait.
Router.busy = function() return false end

function Router.area() return W.area(Router.root) end

--- Opens the window "name" with its screen; build(self, go) runs once on its object, layout(self, w, h) whenever
--- the size changes, shown(self) each time it opens.
function Router.open(name, screen)
  Router.windows[name] = screen
  screen.name = name
  UIModule.Instance:OpenWindow(name)
  UIModule.Instance:CallUI(name, function(controller, _)
    if not screen.go then
      screen.go = controller.SceneObject
      screen:build(screen.go)
    end
    if screen.layout then screen:layout(Router.area()) end
    if screen.shown then screen:shown() end
  end)
end

function Router.close(name)
  if Router.windows[name] then UIModule.Instance:CloseWindow(name) end
end

function Router.isOpen(name) return UIModule.Instance:IsOpen(name) end

--- Live reload (development builds with --lua-dir): after a script is reloaded, every open window is built
--- again with the new code (its object emptied, then build, layout and shown).
function Router.onScriptReloaded()
  for name, screen in pairs(Router.windows) do
    if screen.go and Router.isOpen(name) then
      Orvex.KTool.DestroySceneObjectChildren(screen.go)
      screen:build(screen.go)
      if screen.layout then screen:layout(Router.area()) end
      if screen.shown then screen:shown() end
    end
  end
end

--- Overlays (the settings) stay open over a change of screen.
Router.overlays = { Settings = true }

local function enter(state, from)
  local entry = Router.FLOW[state]
  local screen = Router.screens[state]
  for n, _ in pairs(Router.windows) do
    if n ~= entry.window and not Router.overlays[n] then Router.close(n) end
  end
  Router.state, Router.screen = state, screen
  Router.pendingStep = nil
  if screen.entered then screen:entered(from) end
  for _, hook in ipairs(Router.enterHooks) do hook(state, from) end
  Router.open(entry.window, screen)
  Log.Info("[Game] screen {0}", entry.window)
end

--- Starts the flow in its first state.
function Router.start(state) enter(state, nil) end

--- Moves the flow on by an event; false when the event means nothing in this state.
function Router.go(event)
  local own = Router.FLOW[Router.state] and Router.FLOW[Router.state].on[event]
  local step = own or Router.FLOW["*"][event]
  if step == nil then return false end
  local to = type(step) == "table" and step.to or step
  if to == Router.state and not own then return false end
  if type(step) == "table" and step.after then
    local from = Router.state
    local token = {}
    Router.pendingStep = token
    Router.later(step.after, function()
      -- A step overtaken by another change of state is dropped.
      if Router.pendingStep == token and Router.state == from then enter(to, from) end
    end)
  else
    enter(to, Router.state)
  end
  return true
end

--- Runs fn after the given seconds, once nothing holds the run.
function Router.later(seconds, fn)
  Router.timers[#Router.timers + 1] = { at = now() + seconds, fn = fn }
end

--- Lays out every open window again when the window's size has changed.
function Router.layoutIfResized()
  local w, h = Engine.Screen.Width, Engine.Screen.Height
  if w ~= Router.lastW or h ~= Router.lastH then
    Router.lastW, Router.lastH = w, h
    local aw, ah = Router.area()
    for _, screen in pairs(Router.windows) do
      if screen.go and screen.layout then screen:layout(aw, ah) end
    end
  end
end

--- Runs the delayed steps that are due (none while Router.busy()).
function Router.runDue()
  if #Router.timers == 0 or Router.busy() then return end
  local t = now()
  local due = {}
  for i = #Router.timers, 1, -1 do
    if t >= Router.timers[i].at then
      due[#due + 1] = Router.timers[i]
      table.remove(Router.timers, i)
    end
  end
  for i = #due, 1, -1 do due[i].fn() end
end

function Router.tickScreen()
  if Router.screen and Router.screen.tick then Router.screen:tick() end
end

return Router
