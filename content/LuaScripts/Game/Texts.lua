-- Localised texts of the Global module, and a listener list for language changes.

local Texts = {}

local listeners = {}

--- The text of key in the current language.
function Texts.Get(key)
  return STCore.GetLocalizationText(LanguageModule.Global, key)
end

--- The text of key with its {0}, {1}, ... replaced by the arguments in order.
function Texts.Format(key, ...)
  local text = Texts.Get(key)
  local args = { ... }
  return (string.gsub(text, '{(%d+)}', function(index)
    local value = args[tonumber(index) + 1]
    if value == nil then return nil end
    return tostring(value)
  end))
end

--- Registers fn() to run after every language change; returns fn for RemoveListener.
function Texts.AddListener(fn)
  listeners[#listeners + 1] = fn
  return fn
end

function Texts.RemoveListener(fn)
  for i = #listeners, 1, -1 do
    if listeners[i] == fn then table.remove(listeners, i) end
  end
end

--- Changes the language (the labels of the open panels follow) and tells the listeners.
function Texts.SetLanguage(languageType)
  STCore.SetLanguage(languageType)
  local current = {}
  for i = 1, #listeners do current[i] = listeners[i] end
  for i = 1, #current do current[i]() end
end

return Texts
