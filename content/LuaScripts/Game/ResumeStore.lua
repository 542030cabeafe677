-- The resume record of the running battle in the local save, so Continue survives a restart of the game.
-- Both tables are packed together (MessagePack keeps integer keys and number kinds) and kept as hexadecimal text.

local cmsgpack = require('cmsgpack')

local ResumeStore = {}

ResumeStore.Key = 'BattleResume'

local function ToHex(bytes)
  return (string.gsub(bytes, '.', function(c) return string.format('%02x', string.byte(c)) end))
end

local function FromHex(text)
  if type(text) ~= 'string' or #text % 2 ~= 0 or string.find(text, '[^0-9a-f]') then return nil end
  return (string.gsub(text, '..', function(pair) return string.char(tonumber(pair, 16)) end))
end

--- Keeps the battle record and its resume record, both as script tables.
function ResumeStore.Save(battle, resume)
  local packed = cmsgpack.pack({ battle = battle, resume = resume })
  if packed == nil then return end
  STCore.SaveLocalData(ResumeStore.Key, ToHex(packed), 0)
end

--- The kept battle and resume tables, or nil when none is kept or what is kept cannot be read (then it is dropped).
function ResumeStore.Load()
  local text = STCore.LoadLocalData(ResumeStore.Key, 0, nil)
  if text == nil then return nil end
  local bytes = FromHex(text)
  local ok, kept = false, nil
  if bytes ~= nil then ok, kept = pcall(cmsgpack.unpack, bytes) end
  if not ok or type(kept) ~= 'table' or type(kept.battle) ~= 'table' or type(kept.resume) ~= 'table' then
    ResumeStore.Clear()
    return nil
  end
  return kept.battle, kept.resume
end

function ResumeStore.Has()
  return ResumeStore.Load() ~= nil
end

function ResumeStore.Clear()
  STCore.DeleteKey(ResumeStore.Key, 0)
end

return ResumeStore
