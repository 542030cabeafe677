-- The crystal's own warning: when the hit that raised a tower warning was on the crystal itself, the warning
-- banner names the crystal, over the base tip and the red edges every tower hit shows.

local Texts = require('Game/Texts')

local CrystalWarning = {}

CrystalWarning.TextKey = 'Tips_CrystalAttacked'
CrystalWarning.Icon = 'UI/Sprites/Warning/CrystalIcon'
CrystalWarning.Seconds = 3

function CrystalWarning.Init(app)
  app.AddEventHandler('TowerWarning', CrystalWarning.OnTowerWarning)
end

function CrystalWarning.OnTowerWarning(isCrystal, position)
  if not isCrystal then return end
  STCore.ShowWarning(Texts.Get(CrystalWarning.TextKey), CrystalWarning.Seconds, CrystalWarning.Icon)
end

return CrystalWarning
