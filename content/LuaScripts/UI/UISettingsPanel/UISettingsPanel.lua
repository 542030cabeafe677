-- Settings: sound and music volume, and the language (the active one's button lit and underlined).

local Texts = require('Game/Texts')

local UISettingsPanel = {}
UISettingsPanel.__index = UISettingsPanel

UISettingsPanel.Languages = {
  { path = 'Window/EnglishButton', type = LanguageType.English, name = 'English' },
  { path = 'Window/ChineseButton', type = LanguageType.Chinese, name = 'Chinese' },
}
UISettingsPanel.ActiveColor = '#2F6FB5FF'
UISettingsPanel.IdleColor = '#34445CFF'

function UISettingsPanel.create()
  return setmetatable({}, UISettingsPanel)
end

function UISettingsPanel:OnAwake(transform)
  self.transform = transform
  self.sound = LuaUIHelper.GetUISlider(transform, 'Window/SoundSlider')
  self.music = LuaUIHelper.GetUISlider(transform, 'Window/MusicSlider')
  self.sound.OnValueChanged:AddListener(function(value) LuaAudioHelper.SetSoundVolume(value) end)
  self.music.OnValueChanged:AddListener(function(value) LuaAudioHelper.SetMusicVolume(value) end)
  for _, language in ipairs(UISettingsPanel.Languages) do
    LuaUIHelper.GetUIButton(transform, language.path).OnClick:AddListener(function()
      Texts.SetLanguage(language.type)
      self:ShowLanguage()
    end)
  end
  LuaUIHelper.GetUIButton(transform, 'Window/CloseButton').OnClick:AddListener(function() LuaUIHelper.CloseUI('UISettingsPanel', false) end)
end

function UISettingsPanel:OnEnable()
  self.sound:SetValueWithoutNotify(LuaAudioHelper.GetSoundVolume())
  self.music:SetValueWithoutNotify(LuaAudioHelper.GetMusicVolume())
  self:ShowLanguage()
end

--- Lights the active language's button and underlines it; the others stay dim.
function UISettingsPanel:ShowLanguage()
  local current = STCore.GetLanguageTypeString()
  for _, language in ipairs(UISettingsPanel.Languages) do
    local active = current == language.name
    local button = LuaUIHelper.GetTransform(self.transform, language.path)
    -- The underline is hidden while the button is coloured, so it keeps its own colour.
    LuaUIHelper.SetSceneObjectActive(button, 'Active', false)
    LuaUIHelper.SetImagesColor(button, LuaUIHelper.ParseHEXToColor(active and UISettingsPanel.ActiveColor or UISettingsPanel.IdleColor))
    LuaUIHelper.SetSceneObjectActive(button, 'Active', active)
  end
end

return UISettingsPanel
