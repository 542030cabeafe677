-- Builds the battle record of the picked stage and enters the battle.

local StageList = require('Game/StageList')

local BattleEntry = {}

BattleEntry.heroId = 1001
BattleEntry.towerIds = { 4001, 4002, 4003 }
BattleEntry.petId = 3101
-- Per hero level above the first, the pet's damage grows by this share.
BattleEntry.petDmgRate = 0.05
-- Every tower's talent skills, and the star skill of each tower type (crystal, left tower, right tower).
BattleEntry.towerTalentSkillIds = { 4301 }
BattleEntry.towerStarSkillIds = { 4101, 4201, 4201 }

--- The record of a new battle of the stage as a table with every key of the record.
function BattleEntry.BuildTable(stageId)
  return {
    playerConfigID = BattleEntry.heroId,
    stageID = stageId,
    skillList = {},
    skillLevel = {},
    passiveList = {},
    buffList = {},
    attrKeyList = {},
    attrValueList = {},
    weaponPath = '',
    weaponPos = '',
    weaponRot = '',
    wingPath = '',
    wingPos = '',
    wingRot = '',
    autoPickUpTime = 0,
    battleAttrDict = {},
    enemyAttr = {},
    talentSkillId = 0,
    talentSkillLevel = 0,
    playerPetId = BattleEntry.petId,
    petDmgRate = BattleEntry.petDmgRate,
    petAttrKeyList = {},
    petAttrValueList = {},
    assistEffectIDs = {},
    towerTalentSKillID = { BattleEntry.towerTalentSkillIds[1] },
    towerTalentBuffID = {},
    gainAffixIDs = {},
    dedAffixIDs = {},
    allTowerIDs = { BattleEntry.towerIds[1], BattleEntry.towerIds[2], BattleEntry.towerIds[3] },
    towersSkillIDs = { BattleEntry.towerStarSkillIds[1], BattleEntry.towerStarSkillIds[2], BattleEntry.towerStarSkillIds[3] },
    revertShieldTime = 10,
    crystalAttrKeyList = {},
    crystalAttrValueList = {},
    lTowerAttrKeyList = {},
    lTowerAttrValueList = {},
    rTowerAttrKeyList = {},
    rTowerAttrValueList = {},
  }
end

--- Enters a new battle of the picked stage.
function BattleEntry.Start()
  BattleEntry.StartStage(StageList.SelectedId())
end

--- Enters a new battle of the stage, from its first wave.
function BattleEntry.StartStage(stageId)
  local data = BattleData()
  data:LoadFromTable(BattleEntry.BuildTable(stageId))
  STCore.EnterBattle(data)
end

return BattleEntry
