-- The field's portal and jump point: the map tells the scripts when the hero stands in one; the scripts ask the
-- server to take the hero through the entrance's link or along the jump.
MapPoints = {}

local TRANSFER, JUMP = 2601, 2044

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end

local function entrance(mapId, id)
  local row = DB.map[mapId]
  for _, e in ipairs(row and row.entrance or {}) do
    if e.id == id then return e end
  end
end

function MapPoints.OnEntrance(id)
  local mapId = MainCityModule.GetCurrentMapId()
  local e = entrance(mapId, id)
  if not e then return end
  print("MapPoints: entrance " .. tostring(id) .. " of map " .. tostring(mapId) .. " leads to map " .. tostring(e.linkMapId))
  net():Lua_SendByteBuffer(TRANSFER, pb.encode("mainTask.Transfer", { targetID = e.linkMapId }))
end

function MapPoints.OnJumpPos(id)
  print("MapPoints: jump point " .. tostring(id))
  net():Lua_SendByteBuffer(JUMP, pb.encode("map.JumpReq", { id = id }))
end
