-- The paused battle: give up (the stage ends as abandoned) or resume.

local UIBattlePausePanel = {}
UIBattlePausePanel.__index = UIBattlePausePanel

UIBattlePausePanel.PanelName = 'UIBattlePausePanel'
-- The result of a stage the player gave up.
UIBattlePausePanel.GiveUpResult = 3

function UIBattlePausePanel.create()
  return setmetatable({}, UIBattlePausePanel)
end

local function close()
  STCore.PauseGame(false)
  LuaUIHelper.CloseUI(UIBattlePausePanel.PanelName, false)
end

function UIBattlePausePanel:OnAwake(transform)
  LuaUIHelper.GetUIButton(transform, 'Window/GiveUpButton').OnClick:AddListener(function()
    close()
    STBattle.AbandonBattle(UIBattlePausePanel.GiveUpResult)
  end)
  LuaUIHelper.GetUIButton(transform, 'Window/ResumeButton').OnClick:AddListener(close)
end

return UIBattlePausePanel
