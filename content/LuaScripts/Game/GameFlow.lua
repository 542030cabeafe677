-- Opens the menus of each scene as the game enters it.

local GameFlow = {}

function GameFlow.Init(app)
  app.AddEventHandler('EnterLogin', GameFlow.OnEnterLogin)
  app.AddEventHandler('EnterMain', GameFlow.OnEnterMain)
  require('Game/BattleResult').Init(app)
  require('Game/SkillOffer').Init(app)
  require('Game/Revive').Init(app)
  require('Game/Music').Init(app)
  require('Game/CrystalWarning').Init(app)
end

function GameFlow.OnEnterLogin()
  LuaUIHelper.ShowUI(EUILayer.Base, 'UILoginPanel')
end

function GameFlow.OnEnterMain()
  local retry = require('Game/BattleResult').TakeRetry()
  if retry ~= nil then
    require('Game/BattleEntry').StartStage(retry)
    return
  end
  LuaUIHelper.ShowUI(EUILayer.Base, 'UIMainPanel')
end

return GameFlow
