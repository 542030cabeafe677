-- The battle panel's pause button: stops the battle and opens the pause panel.

local UIBattlePauseButton = {}
UIBattlePauseButton.__index = UIBattlePauseButton

UIBattlePauseButton.PanelName = 'UIBattlePausePanel'

function UIBattlePauseButton.create()
  return setmetatable({}, UIBattlePauseButton)
end

function UIBattlePauseButton:OnAwake(transform)
  LuaUIHelper.GetUIButton(transform, '').OnClick:AddListener(function()
    STCore.PauseGame(true)
    LuaUIHelper.ShowUI(EUILayer.Popup, UIBattlePauseButton.PanelName)
  end)
end

return UIBattlePauseButton
