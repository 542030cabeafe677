-- What the panels show of a skill: its icon (the Skill table's IconPath), its name and what it does in the Skill texts.

local SkillInfo = {}

SkillInfo.icons = {
  [10001] = 'UI/Sprites/Skills/SwordSlash',
  [20001] = 'UI/Sprites/Skills/DashStrike',
  [20002] = 'UI/Sprites/Skills/Meteor',
  [20003] = 'UI/Sprites/Skills/EarthRift',
  [20004] = 'UI/Sprites/Skills/CallWolf',
  [30001] = 'UI/Sprites/Skills/FireOrb',
  [30002] = 'UI/Sprites/Skills/Might',
  [30003] = 'UI/Sprites/Skills/FrostNova',
  [30004] = 'UI/Sprites/Skills/FlowerBlades',
  [30005] = 'UI/Sprites/Skills/SpiritGuardian',
  [40001] = 'UI/Sprites/Skills/WingGale',
  [50001] = 'UI/Sprites/Skills/Valor',
}

--- The icon location of a skill, or nil for a skill the panels do not know.
function SkillInfo.Icon(skillId)
  --- What the skill does, in the current language.
function SkillInfo.Intro(skillId)
  return STCore.GetLocalizationText(LanguageModule.Skill, 'Skill_' .. tostring(skillId) .. '_Intro')
end

return SkillInfo.icons[skillId]
end

--- The skill's name in the current language.
function SkillInfo.Name(skillId)
  return STCore.GetLocalizationText(LanguageModule.Skill, 'Skill_' .. tostring(skillId) .. '_Name')
end

--- What the skill does, in the current language.
function SkillInfo.Intro(skillId)
  return STCore.GetLocalizationText(LanguageModule.Skill, 'Skill_' .. tostring(skillId) .. '_Intro')
end

return SkillInfo
