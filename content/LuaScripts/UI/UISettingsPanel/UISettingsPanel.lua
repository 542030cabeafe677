-- Settings: sound and music volume, and the language.

local Texts = require('Game/Texts')

local UISettingsPanel = {}
UISettingsPanel.__index = UISettingsPanel

function UISettingsPanel.create()
  return setmetatable({}, UISettingsPanel)
end

function UISettingsPanel:OnAwake(transform)
  self.transform = transform
  self.sound = LuaUIHelper.GetUISlider(transform, 'Window/SoundSlider')
  self.music = LuaUIHelper.GetUISlider(transform, 'Window/MusicSlider')
  self.sound.OnValueChanged:AddListener(function(value) LuaAudioHelper.SetSoundVolume(value) end)
  self.music.OnValueChanged:AddListener(function(value) LuaAudioHelper.SetMusicVolume(value) end)
  LuaUIHelper.GetUIButton(transform, 'Window/EnglishButton').OnClick:AddListener(function() Texts.SetLanguage(LanguageType.English) end)
  LuaUIHelper.GetUIButton(transform, 'Window/ChineseButton').OnClick:AddListener(function() Texts.SetLanguage(LanguageType.Chinese) end)
  LuaUIHelper.GetUIButton(transform, 'Window/CloseButton').OnClick:AddListener(function() LuaUIHelper.CloseUI('UISettingsPanel', false) end)
end

function UISettingsPanel:OnEnable()
  self.sound:SetValueWithoutNotify(LuaAudioHelper.GetSoundVolume())
  self.music:SetValueWithoutNotify(LuaAudioHelper.GetMusicVolume())
end

return UISettingsPanel
