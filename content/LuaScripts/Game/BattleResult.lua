-- Keeps the end of the last battle for the result panel, and the latest resume record in the local save.

local ResumeStore = require('Game/ResumeStore')

local BattleResult = {}

BattleResult.PanelName = 'UIBattleResultPanel'

-- { won, seconds, result, wave, maxWave, stageId, tally } of the last "BattleOver"; tally is the battle's
-- kills, experience, coins and items (STBattle.GetBattleTally).
BattleResult.last = nil

function BattleResult.Init(app)
  app.AddEventHandler('BattleOver', BattleResult.OnBattleOver)
  app.AddEventHandler('SaveBattle', BattleResult.OnSaveBattle)
end

function BattleResult.OnBattleOver(won, seconds, result, wave, maxWave)
  BattleResult.last = {
    won = won, seconds = seconds, result = result, wave = wave, maxWave = maxWave,
    stageId = STBattle.GetCurBattleData().stageID, tally = STBattle.GetBattleTally(),
  }
  -- A won or lost stage ends the resumable battle.
  ResumeStore.Clear()
  LuaUIHelper.ShowUI(EUILayer.Popup, BattleResult.PanelName)
end

function BattleResult.OnSaveBattle(wave)
  local record = STBattle.GetCurBattleRevertData()
  if record == nil then return end
  local resume = {}
  record:SaveToTable(resume)
  local battle = {}
  STBattle.GetCurBattleData():SaveToTable(battle)
  ResumeStore.Save(battle, resume)
end

--- Leaves the ended battle and, once the main scene is in, enters the same stage afresh (the road Back then
--- Start takes, so the battle is built as new).
function BattleResult.Retry()
  local r = BattleResult.last
  BattleResult.retryStage = r ~= nil and r.stageId ~= nil and r.stageId > 0 and r.stageId or nil
  STBattle.ExitBattle()
end

--- The stage a Retry waits to enter, once; nil when none.
function BattleResult.TakeRetry()
  local stage = BattleResult.retryStage
  BattleResult.retryStage = nil
  return stage
end

function BattleResult.HasResume()
  return ResumeStore.Has()
end

--- Re-enters the kept battle at its saved wave; the record stays kept until the battle is over.
function BattleResult.Resume()
  local battle, resume = ResumeStore.Load()
  if battle == nil then return end
  local data = BattleData()
  local record = BattleRevertData()
  local ok = pcall(function()
    data:LoadFromTable(battle)
    record:LoadFromTable(resume)
  end)
  if not ok then
    -- A record from an older build that no longer reads is dropped, not retried on every press.
    ResumeStore.Clear()
    return
  end
  STCore.LoadBattle(data, record)
end

return BattleResult
