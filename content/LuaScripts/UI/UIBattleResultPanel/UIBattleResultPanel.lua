-- The end of a battle: won or lost, the time and the waves; Back leaves for the main menu.

local Texts = require('Game/Texts')
local BattleResult = require('Game/BattleResult')

local UIBattleResultPanel = {}
UIBattleResultPanel.__index = UIBattleResultPanel

function UIBattleResultPanel.create()
  return setmetatable({}, UIBattleResultPanel)
end

function UIBattleResultPanel:OnAwake(transform)
  self.transform = transform
  LuaUIHelper.GetUIButton(transform, 'Window/BackButton').OnClick:AddListener(function() STBattle.ExitBattle() end)
end

function UIBattleResultPanel:OnEnable()
  local r = BattleResult.last
  if r == nil then return end
  LuaUIHelper.SetUIText(self.transform, 'Window/Title', Texts.Get(r.won and 'UI_Result_Won' or 'UI_Result_Lost'))
  LuaUIHelper.SetUIText(self.transform, 'Window/Time', Texts.Format('UI_Result_Time', r.seconds))
  LuaUIHelper.SetUIText(self.transform, 'Window/Wave', Texts.Format('UI_Result_Wave', r.wave, r.maxWave))
end

return UIBattleResultPanel
