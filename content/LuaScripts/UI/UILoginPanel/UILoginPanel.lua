-- The login panel: the game's title, a start button and an offline login. Its labels follow the language
-- through their localisation components.

local Session = require('Game/Session')

local UILoginPanel = {}
UILoginPanel.__index = UILoginPanel

function UILoginPanel.create()
  return setmetatable({}, UILoginPanel)
end

function UILoginPanel:OnAwake(transform)
  self.transform = transform
  LuaUIHelper.GetUIButton(transform, 'StartButton').OnClick:AddListener(function() self:OnStartClick() end)
  LuaUIHelper.GetUIButton(transform, 'OfflineButton').OnClick:AddListener(function() self:OnOfflineClick() end)
end

function UILoginPanel:OnStartClick()
  Session.Login(false)
  STCore.EnterMain()
end

function UILoginPanel:OnOfflineClick()
  Session.Login(true)
  STCore.EnterMain()
end

return UILoginPanel
