-- Entry module of the scripts. The host calls its functions as plain functions (no self argument) and sends
-- every game event to the global OnFireLuaGameEvent(eventName, ...), which hands the values to the handlers
-- registered for that name.

local LuaApp = {}

-- eventName -> list of handlers; a list is replaced, never changed in place, so a handler may add or remove
-- handlers while an event is being dispatched.
local handlers = {}

--- Registers handler(...) for the game event eventName; handlers run in registration order.
function LuaApp.AddEventHandler(eventName, handler)
  local old = handlers[eventName] or {}
  local list = {}
  for i = 1, #old do list[i] = old[i] end
  list[#list + 1] = handler
  handlers[eventName] = list
end

--- Removes one registration of handler for eventName.
function LuaApp.RemoveEventHandler(eventName, handler)
  local old = handlers[eventName]
  if old == nil then return end
  local list, removed = {}, false
  for i = 1, #old do
    if not removed and old[i] == handler then
      removed = true
    else
      list[#list + 1] = old[i]
    end
  end
  handlers[eventName] = (#list > 0) and list or nil
end

--- Once, when the host has loaded the scripts.
function LuaApp.StartUp()
  require('Game/GameFlow').Init(LuaApp)
end

--- At most every 0.1 s of game time.
function LuaApp.Update()
end

--- When the game exits.
function LuaApp.OnExitGame()
end

--- paused is 1 when the application goes to the background, 0 when it returns.
function LuaApp.OnApplicationPause(paused)
end

--- When the application quits.
function LuaApp.OnApplicationQuit()
end

function OnFireLuaGameEvent(eventName, ...)
  local list = handlers[eventName]
  if list == nil then return end
  for i = 1, #list do
    list[i](...)
  end
end

return LuaApp
