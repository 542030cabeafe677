-- Keeps the end of the last battle for the result panel, and the latest resume record while the game runs.

local BattleResult = {}

BattleResult.PanelName = 'UIBattleResultPanel'

-- { won, seconds, result, wave, maxWave } of the last "BattleOver".
BattleResult.last = nil

-- The latest resume record and its battle record, as script tables; nil when none is kept.
BattleResult.resume = nil
BattleResult.resumeBattle = nil

function BattleResult.Init(app)
  app.AddEventHandler('BattleOver', BattleResult.OnBattleOver)
  app.AddEventHandler('SaveBattle', BattleResult.OnSaveBattle)
end

function BattleResult.OnBattleOver(won, seconds, result, wave, maxWave)
  BattleResult.last = { won = won, seconds = seconds, result = result, wave = wave, maxWave = maxWave }
  -- A won or lost stage ends the resumable battle.
  BattleResult.resume = nil
  BattleResult.resumeBattle = nil
  LuaUIHelper.ShowUI(EUILayer.Popup, BattleResult.PanelName)
end

function BattleResult.OnSaveBattle(wave)
  local record = STBattle.GetCurBattleRevertData()
  if record == nil then return end
  local resume = {}
  record:SaveToTable(resume)
  local battle = {}
  STBattle.GetCurBattleData():SaveToTable(battle)
  BattleResult.resume = resume
  BattleResult.resumeBattle = battle
end

function BattleResult.HasResume()
  return BattleResult.resume ~= nil
end

--- Re-enters the kept battle at its saved wave.
function BattleResult.Resume()
  if BattleResult.resume == nil then return end
  local data = BattleData()
  data:LoadFromTable(BattleResult.resumeBattle)
  local record = BattleRevertData()
  record:LoadFromTable(BattleResult.resume)
  BattleResult.resume = nil
  BattleResult.resumeBattle = nil
  STCore.LoadBattle(data, record)
end

return BattleResult
