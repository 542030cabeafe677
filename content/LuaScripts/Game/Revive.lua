-- The hero's fall: each "PlayerDead" pauses the battle and opens the revive panel. With revives left the panel
-- counts down and offers Revive; when the count runs out, or no revive is left, the battle goes on without the
-- hero (the towers and the crystal still stand) unless the player gives up.

local Revive = {}

Revive.PanelName = 'UIRevivePanel'
-- Seconds the Revive button waits for the player.
Revive.CountdownSeconds = 10
-- The result of a stage the player gave up.
Revive.GiveUpResult = 3

-- { left } of the fall on show, or nil.
Revive.current = nil

function Revive.Init(app)
  app.AddEventHandler('PlayerDead', Revive.OnPlayerDead)
  app.AddEventHandler('ExitBattle', Revive.Reset)
  app.AddEventHandler('BattleOver', Revive.Reset)
end

function Revive.OnPlayerDead(reviveCount)
  -- A fall after the stage's end asks nothing: the result panel is the player's answer.
  if not STBattle.GetIsBattling() then return end
  Revive.current = { left = reviveCount or 0 }
  STCore.PauseGame(true)
  LuaUIHelper.ShowUI(EUILayer.Popup, Revive.PanelName)
end

local function close()
  Revive.current = nil
  LuaUIHelper.CloseUI(Revive.PanelName, true)
  STCore.PauseGame(false)
end

--- Uses one revive: the hero rises at its born point; the panel closes and play goes on.
function Revive.Revive()
  if Revive.current == nil then return end
  STBattle.RevivePlayer(true)
  close()
end

--- The player goes on without the hero.
function Revive.FightOn()
  if Revive.current == nil then return end
  close()
end

function Revive.GiveUp()
  if Revive.current == nil then return end
  close()
  STBattle.AbandonBattle(Revive.GiveUpResult)
end

--- The battle is gone: the panel does not stay open.
function Revive.Reset()
  if Revive.current ~= nil then close() end
end

return Revive
