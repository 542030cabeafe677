-- The revive panel: while revives are left, a countdown, the revives left and Revive; otherwise the news that
-- none is left. Fight on and Give up are always there.

local Texts = require('Game/Texts')
local Revive = require('Game/Revive')

local UIRevivePanel = {}
UIRevivePanel.__index = UIRevivePanel

UIRevivePanel.TweenId = 'UIRevivePanel.Countdown'
-- The countdown falls evenly.
UIRevivePanel.LinearEase = 1

function UIRevivePanel.create()
  return setmetatable({}, UIRevivePanel)
end

function UIRevivePanel:OnAwake(transform)
  self.transform = transform
  LuaUIHelper.GetUIButton(transform, 'Window/ReviveButton').OnClick:AddListener(Revive.Revive)
  LuaUIHelper.GetUIButton(transform, 'Window/FightOnButton').OnClick:AddListener(Revive.FightOn)
  LuaUIHelper.GetUIButton(transform, 'Window/GiveUpButton').OnClick:AddListener(Revive.GiveUp)
end

--- Every opening shows the fall on show; the countdown runs on engine time, so it runs while the battle waits.
function UIRevivePanel:OnEnable()
  local fall = Revive.current
  local left = fall and fall.left or 0
  local canRevive = left > 0
  LuaUIHelper.SetSceneObjectActive(self.transform, 'Window/ReviveButton', canRevive)
  LuaUIHelper.SetSceneObjectActive(self.transform, 'Window/Countdown', canRevive)
  if not canRevive then
    LuaUIHelper.SetUIText(self.transform, 'Window/Message', Texts.Get('UI_Revive_None'))
    return
  end
  LuaUIHelper.SetUIText(self.transform, 'Window/Message', Texts.Format('UI_Revive_Left', left))
  self:ShowCount(Revive.CountdownSeconds)
  local tween = LuaUIHelper.TweenToFloat(Revive.CountdownSeconds, 0, Revive.CountdownSeconds, function(value) self:ShowCount(value) end)
  LuaUIHelper.SetTweenEase(tween, UIRevivePanel.LinearEase)
  LuaUIHelper.SetTweenId(tween, UIRevivePanel.TweenId)
  LuaUIHelper.OnTweenComplete(tween, Revive.FightOn)
end

function UIRevivePanel:OnDisable()
  LuaUIHelper.TweenKill(UIRevivePanel.TweenId)
end

function UIRevivePanel:ShowCount(seconds)
  LuaUIHelper.SetUIText(self.transform, 'Window/Countdown', tostring(math.ceil(seconds)))
end

return UIRevivePanel
