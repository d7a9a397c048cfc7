-- The sample game's map tour: once logged in, the hero is put into the town; a while after each entry the
-- scripts ask the server for the other map, once there and once back.
MapTour = {}

local SELECT_ROLE, TRANSFER = 1007, 2601
local TOWN, FIELD = 1001, 1002
local WAIT_FRAMES = 90

local plan = { [TOWN] = FIELD, [FIELD] = TOWN }
local entries, waitFrames, nextMap, tapFrames = 0, -1, nil, nil

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end

function MapTour.SelectRole(roleId)
  net():Lua_SendByteBuffer(SELECT_ROLE, pb.encode("login.LoginSelectRole", { roleID = roleId }))
end

function MapTour.OnEnterMap(mapId)
  entries = entries + 1
  print("MapTour: entered map " .. tostring(mapId))
  if entries <= 2 then
    nextMap = plan[mapId]
    waitFrames = nextMap and WAIT_FRAMES or -1
  elseif entries == 3 then
    tapFrames = 30
  end
end

-- back in the town the tour taps the ground to the right of the hero, as a player would
local function tap()
  local ok = MapTouchWalk.TapAt(900, 420)
  print("MapTour: tapped the ground, walking " .. tostring(ok))
end

function MapTour.Update()
  -- the tour waits while a story plot plays
  if Tasks.StoryRunning() then return end
  if tapFrames and tapFrames > 0 then
    tapFrames = tapFrames - 1
    if tapFrames == 0 then tap() end
  end
  if waitFrames < 0 then return end
  waitFrames = waitFrames - 1
  if waitFrames > 0 then return end
  waitFrames = -1
  -- the windows of the first map close before the tour goes on
  for _, name in ipairs({ "SampleWindowUI", "ChatWindowUI" }) do
    AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New(name, ModuleParams.act_Close, nil, false), nil)
  end
  print("MapTour: asking for map " .. tostring(nextMap))
  net():Lua_SendByteBuffer(TRANSFER, pb.encode("mainTask.Transfer", { targetID = nextMap }))
end
