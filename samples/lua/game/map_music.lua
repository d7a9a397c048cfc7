-- The sample game's map music: on entering a map, the music its "map" row names plays through the sound manager.
MapMusic = {}

function MapMusic.OnEnterMap(mapId)
  local row = DB.map[mapId]
  if not row or not row.music then return end
  SoundManager.ins:PlaySceneBGM(row.music)
  print("MapMusic: " .. row.music)
end
