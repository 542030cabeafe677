-- The music of the menus and of a battle: the generated loop, with a short silence between plays.

local Music = {}

Music.Tracks = { 'Music/MainLoop' }
Music.Interval = 2

function Music.Init(app)
  app.AddEventHandler('EnterMain', Music.Play)
  app.AddEventHandler('BattleStart', Music.Play)
end

--- A script host without the audio helper (a bare test host) plays nothing.
function Music.Play()
  if LuaAudioHelper == nil then return end
  LuaAudioHelper.InitMusicList(Music.Tracks, Music.Interval)
end

return Music
