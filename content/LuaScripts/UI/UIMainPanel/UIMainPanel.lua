-- The main menu: the hero's avatar, the title banner, the stage list (kept in the scripts' own data),
-- start, resume while a battle is kept, settings, log out and quit.

local Texts = require('Game/Texts')
local Session = require('Game/Session')
local StageList = require('Game/StageList')
local BattleEntry = require('Game/BattleEntry')
local BattleResult = require('Game/BattleResult')

-- The hero shown in the avatar slot, turned to face the screen.
local HeroModel = 'Characters/Player/Knight'
local AvatarPosition = '(0,0,0)'
local AvatarRotation = '(0,180,0)'

local UIMainPanel = {}
UIMainPanel.__index = UIMainPanel

function UIMainPanel.create()
  return setmetatable({ itemIndex = {}, items = {} }, UIMainPanel)
end

function UIMainPanel:OnAwake(transform)
  self.transform = transform
  LuaUIHelper.GetUIButton(transform, 'Menu/SettingsButton').OnClick:AddListener(function() self:OnSettingsClick() end)
  LuaUIHelper.GetUIButton(transform, 'Menu/LogoutButton').OnClick:AddListener(function() STCore.EnterLogin() end)
  LuaUIHelper.GetUIButton(transform, 'Menu/QuitButton').OnClick:AddListener(function() STCore.ExitGame() end)
  LuaUIHelper.GetUIButton(transform, 'Menu/StartButton').OnClick:AddListener(function() BattleEntry.Start() end)
  LuaUIHelper.GetUIButton(transform, 'Menu/ResumeButton').OnClick:AddListener(function() BattleResult.Resume() end)
  self.onLanguage = Texts.AddListener(function() self:Refresh() end)
  LuaUIHelper.SetSceneObjectActive(transform, 'Header/OfflineMark', Session.offline)
  self.list = LuaUIHelper.GetDynamicScrollView(transform, 'StageList')
  self.list:Init(StageList.Count(), 1,
    function(createIndex, item) self:OnItemCreate(item) end,
    function(index, item) self:OnItemUpdate(index, item) end,
    10, 0)
  STCore.ChangeAvatarCommon(LuaUIHelper.GetTransform(transform, 'AvatarSlot/Avatar'), HeroModel, AvatarPosition, AvatarRotation)
  if Session.offline then
    STCore.ShowCommonTips(Texts.Get('UI_Login_Offline_Tip'), 2, false)
  end
end

--- Every opening unfurls the title banner from its first frame.
function UIMainPanel:OnEnable()
  LuaUIHelper.SetSceneObjectActive(self.transform, 'Menu/ResumeButton', BattleResult.HasResume())
  LuaUIHelper.PlayAnimationByPath(self.transform, 'Header/Banner', 'TitleBanner_Unfurl', true)
end

function UIMainPanel:OnDestroy()
  Texts.RemoveListener(self.onLanguage)
end

function UIMainPanel:OnItemCreate(item)
  local id = item.InstanceId
  self.items[id] = item
  LuaUIHelper.GetUIButton(item.Transform, '').OnClick:AddListener(function() self:OnItemClick(id) end)
end

function UIMainPanel:OnItemUpdate(index, item)
  local stage = StageList.At(index)
  self.itemIndex[item.InstanceId] = index
  LuaUIHelper.SetUIText(item.Transform, 'Name', Texts.Get(stage.nameKey))
  LuaUIHelper.SetUIText(item.Transform, 'Number', Texts.Format('UI_Main_Stage_Number', index + 1))
  LuaUIHelper.SetSceneObjectActive(item.Transform, 'Selected', stage.id == StageList.SelectedId())
end

function UIMainPanel:OnItemClick(objectId)
  local stage = StageList.At(self.itemIndex[objectId])
  if stage == nil then return end
  StageList.Select(stage.id)
  self.list:Refresh()
  STCore.ShowCommonTips(Texts.Format('UI_Main_Stage_Selected', Texts.Get(stage.nameKey)), 1.5, false)
end

function UIMainPanel:OnSettingsClick()
  LuaUIHelper.ShowUI(EUILayer.Dialog, 'UISettingsPanel')
end

--- Fills the list again in the current language.
function UIMainPanel:Refresh()
  self.list:Refresh()
end

return UIMainPanel
