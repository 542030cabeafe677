-- The skill offers of a battle: each "SelectSkillBD" pauses the game and opens the offer panel; a pick grants
-- the skill and resumes. Offers that arrive while one is open wait their turn.

local SkillOffer = {}

SkillOffer.PanelName = 'UISkillBDPanel'
SkillOffer.MaxShown = 3

-- The offer on show ({ level, offers }) and the ones waiting, oldest first.
SkillOffer.current = nil
SkillOffer.waiting = {}

function SkillOffer.Init(app)
  app.AddEventHandler('SelectSkillBD', SkillOffer.OnSelectSkillBD)
  app.AddEventHandler('SelectSkillBDRefresh', SkillOffer.OnRefresh)
  app.AddEventHandler('ExitBattle', SkillOffer.Reset)
  app.AddEventHandler('BattleOver', SkillOffer.Reset)
end

--- Up to three offers of the event's table, as { SkillID, Level } entries in order.
local function Take(offers)
  local list = {}
  if offers == nil then return list end
  for i = 1, SkillOffer.MaxShown do
    local o = offers[i]
    if o == nil then break end
    list[#list + 1] = { SkillID = o.SkillID, Level = o.Level }
  end
  return list
end

function SkillOffer.OnSelectSkillBD(level, offers)
  local list = Take(offers)
  -- A flip-skill choice that found nothing sends no offers: nothing to ask.
  if #list == 0 then return end
  local offer = { level = level, offers = list }
  if SkillOffer.current ~= nil then
    SkillOffer.waiting[#SkillOffer.waiting + 1] = offer
    return
  end
  SkillOffer.Show(offer)
end

--- A re-roll replaces the offers on show.
function SkillOffer.OnRefresh(level, offers)
  local list = Take(offers)
  if SkillOffer.current == nil or #list == 0 then return end
  SkillOffer.current = { level = level, offers = list }
  LuaUIHelper.CloseUI(SkillOffer.PanelName, true)
  LuaUIHelper.ShowUI(EUILayer.Popup, SkillOffer.PanelName)
end

function SkillOffer.Show(offer)
  SkillOffer.current = offer
  STCore.PauseGame(true)
  LuaUIHelper.ShowUI(EUILayer.Popup, SkillOffer.PanelName)
end

--- The player's pick (1 to 3): grants that skill at its level, closes the panel, then the next offer or play.
function SkillOffer.Pick(index)
  local offer = SkillOffer.current
  if offer == nil then return end
  local picked = offer.offers[index]
  if picked == nil then return end
  STBattle.SetSkill(picked.SkillID, picked.Level)
  SkillOffer.current = nil
  LuaUIHelper.CloseUI(SkillOffer.PanelName, true)
  if #SkillOffer.waiting > 0 then
    SkillOffer.Show(table.remove(SkillOffer.waiting, 1))
    return
  end
  STCore.PauseGame(false)
end

--- The battle is gone: no offer stays open or queued.
function SkillOffer.Reset()
  if SkillOffer.current ~= nil then
    LuaUIHelper.CloseUI(SkillOffer.PanelName, true)
    STCore.PauseGame(false)
  end
  SkillOffer.current = nil
  SkillOffer.waiting = {}
end

return SkillOffer
