-- The player's session on this device: how they logged in.

local Session = {}

local OfflineKey = 'OfflineLogin'

Session.offline = false

--- Starts a session; an offline one is remembered on this device.
function Session.Login(offline)
  Session.offline = offline and true or false
  STCore.SaveLocalData(OfflineKey, Session.offline and 1 or 0, 0)
end

--- Whether the last session on this device was offline.
function Session.LastWasOffline()
  return STCore.LoadLocalData(OfflineKey, 0, 0) == 1
end

return Session
