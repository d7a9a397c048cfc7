-- The fields' jump point and the maps' entrances: the map tells the scripts when the hero stands in one; the
-- scripts ask the server to take the hero along the jump or through the entrance's link.
MapPoints = {}

local TRANSFER, JUMP = 2601, 2044

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end

function MapPoints.OnJumpPos(id)
  print("MapPoints: jump point " .. tostring(id))
  net():Lua_SendByteBuffer(JUMP, pb.encode("map.JumpReq", { id = id }))
end

-- the tour may bring its own way through an entrance
MapTour.ThroughEntrance = MapTour.ThroughEntrance or function(entranceId)
  local mapId = MainCityModule.GetCurrentMapId()
  local row = DB.map[mapId]
  for _, e in ipairs(row and row.entrance or {}) do
    if e.id == entranceId then
      print("MapTour: through entrance " .. tostring(entranceId))
      net():Lua_SendByteBuffer(TRANSFER, pb.encode("mainTask.Transfer", { targetID = e.linkMapId }))
      return
    end
  end
end
