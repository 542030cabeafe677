-- The end of a battle: won or lost, the time, the wave reached, the kills by kind, the experience and coins
-- gained and the items picked up; Retry starts the same stage afresh, Back leaves for the main menu.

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
  LuaUIHelper.GetUIButton(transform, 'Window/RetryButton').OnClick:AddListener(function()
    BattleResult.Retry()
  end)
end

--- Whole seconds as the battle's clock reads them: 65 is "01:05".
function UIBattleResultPanel.Clock(seconds)
  local s = math.max(0, math.floor(seconds or 0))
  return string.format('%02d:%02d', s // 60, s % 60)
end

--- "Coin x3, Exp Gem x12" for the items of the tally; the no-items text when there are none.
local function ItemsLine(items)
  local parts = {}
  if items ~= nil then
    local i = 1
    while items[i] ~= nil do
      local item = items[i]
      parts[#parts + 1] = tostring(item.name or '?') .. ' x' .. tostring(item.count)
      i = i + 1
    end
  end
  if #parts == 0 then return Texts.Get('UI_Result_NoItems') end
  return Texts.Format('UI_Result_Items', table.concat(parts, ', '))
end

function UIBattleResultPanel:OnEnable()
  local r = BattleResult.last
  if r == nil then return end
  local t = self.transform
  local tally = r.tally or {}
  LuaUIHelper.SetUIText(t, 'Window/Title', Texts.Get(r.won and 'UI_Result_Won' or 'UI_Result_Lost'))
  LuaUIHelper.SetUIText(t, 'Window/Time', Texts.Format('UI_Result_Time', UIBattleResultPanel.Clock(r.seconds)))
  LuaUIHelper.SetUIText(t, 'Window/Wave', Texts.Format('UI_Result_Wave', r.wave, r.maxWave))
  LuaUIHelper.SetUIText(t, 'Window/Kills', Texts.Format('UI_Result_Kills', tally.kills or 0, tally.airKills or 0,
    tally.eliteKills or 0, tally.bossKills or 0))
  LuaUIHelper.SetUIText(t, 'Window/Exp', Texts.Format('UI_Result_Exp', tally.exp or 0))
  LuaUIHelper.SetUIText(t, 'Window/Coins', Texts.Format('UI_Result_Coins', tally.coins or 0))
  LuaUIHelper.SetUIText(t, 'Window/Items', ItemsLine(tally.items))
end

return UIBattleResultPanel
