-- The stages the main menu lists, and the one the player picked. Stage ids are rows of the StageMotif table.

local StageList = {}

local SelectedKey = 'SelectedStage'

StageList.stages = {
  { id = 101, nameKey = 'Stage_101_Name' },
  { id = 102, nameKey = 'Stage_102_Name' },
}

function StageList.Count()
  return #StageList.stages
end

--- The stage at a list index counted from 0, or nil.
function StageList.At(index)
  return StageList.stages[index + 1]
end

--- The picked stage id (the first stage until one is picked).
function StageList.SelectedId()
  local id = STCore.LoadLocalData(SelectedKey, 0, 0)
  for i = 1, #StageList.stages do
    if StageList.stages[i].id == id then return id end
  end
  return StageList.stages[1].id
end

function StageList.Select(id)
  STCore.SaveLocalData(SelectedKey, id, 0)
end

return StageList
