-- The skill offer: up to three skills with icon, name, what the skill does and the level it goes to ("New skill"
-- for one not yet held); a press picks one.

local Texts = require('Game/Texts')
local SkillInfo = require('Game/SkillInfo')
local SkillOffer = require('Game/SkillOffer')

local UISkillBDPanel = {}
UISkillBDPanel.__index = UISkillBDPanel

function UISkillBDPanel.create()
  return setmetatable({}, UISkillBDPanel)
end

function UISkillBDPanel:OnAwake(transform)
  self.transform = transform
  for i = 1, SkillOffer.MaxShown do
    LuaUIHelper.GetUIButton(transform, 'Window/Offer' .. i).OnClick:AddListener(function() SkillOffer.Pick(i) end)
  end
end

--- Every opening shows the offer on show; slots without an offer are hidden.
function UISkillBDPanel:OnEnable()
  local offer = SkillOffer.current
  local offers = offer and offer.offers or {}
  for i = 1, SkillOffer.MaxShown do
    local path = 'Window/Offer' .. i
    local o = offers[i]
    LuaUIHelper.SetSceneObjectActive(self.transform, path, o ~= nil)
    if o ~= nil then
      LuaUIHelper.SetUIText(self.transform, path .. '/Name', SkillInfo.Name(o.SkillID))
      LuaUIHelper.SetUIText(self.transform, path .. '/Desc', SkillInfo.Intro(o.SkillID))
      LuaUIHelper.SetUIText(self.transform, path .. '/Level', UISkillBDPanel.LevelText(o.Level))
      LuaUIHelper.SetImageSpriteByPath(self.transform, path .. '/Icon', SkillInfo.Icon(o.SkillID))
    end
  end
end

--- A skill the hero holds is offered at its next level: "Level 1 -> 2"; level 1 is a new skill.
function UISkillBDPanel.LevelText(level)
  if level == nil or level <= 1 then return Texts.Get('UI_SkillBD_New') end
  return Texts.Format('UI_SkillBD_LevelUp', level - 1, level)
end

return UISkillBDPanel
