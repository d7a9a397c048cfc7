-- The sample game's map tour: once logged in, the hero is put into the town; a while later the auto-move robot
-- walks it through the west gate into the fields, where the auto-fight robot fights until no enemy is left; then
-- the scripts ask the server for the town again, and there the tour taps the ground. A player who steers at any
-- time (the joystick, the keys, a tap on the ground) takes over: the tour stops walking, waiting or fighting and
-- leaves the maps the player walks into alone (no fight, no tap) until MapTour.Resume (the tour button) goes on
-- from the map the hero is on.
MapTour = {}

local SELECT_ROLE, TRANSFER = 1007, 2601
local TOWN, FIELD = 1001, 1002
local WAIT_FRAMES = 90
-- in the fields: the fight ends once no target was focused for this many frames, or after the longest fight
local IDLE_FRAMES, FIGHT_FRAMES = 90, 1800

-- the auto-move robot's states: a walk broken by the player's hand, a walk that arrived
local BREAK_PATH_HAND, FINISH_PATH = 5, 6

local entries, waitFrames, tapFrames = 0, -1, nil
local walking, handedOver, tapping = false, false, false
local currentMap, fightFrames, idleFrames = 0, nil, 0

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end

local function transfer(mapId)
  print("MapTour: asking for map " .. tostring(mapId))
  net():Lua_SendByteBuffer(TRANSFER, pb.encode("mainTask.Transfer", { targetID = mapId }))
end

function MapTour.CurrentMap() return currentMap end

function MapTour.SelectRole(roleId)
  net():Lua_SendByteBuffer(SELECT_ROLE, pb.encode("login.LoginSelectRole", { roleID = roleId }))
end

function MapTour.OnEnterMap(mapId)
  -- back after a lost connection: the tour stays where it was
  if Connection.IsReconnecting() then currentMap = mapId return end
  entries = entries + 1
  currentMap = mapId
  print("MapTour: entered map " .. tostring(mapId))
  if handedOver then return end
  if entries == 1 then
    waitFrames = WAIT_FRAMES
  elseif entries == 2 and mapId == FIELD then
    AutoFightRobot.ins.IsAutoFightUse = true
    print("MapTour: auto-fight on")
    fightFrames, idleFrames = 0, 0
  elseif entries == 3 then
    tapFrames = 30
  end
end

local function walkToField()
  walking = true
  SearchPathRobot.ins:SearchPathToMapPointRun(FIELD, Vector3.New(56, 0, 50), nil, 0, 2)
end

-- the player steers (or taps the ground): whatever the tour was doing, the player has the hero now
local function handOver()
  walking, handedOver, waitFrames, tapFrames = false, true, -1, nil
  if fightFrames then
    fightFrames = nil
    AutoFightRobot.ins.IsAutoFightUse = false
  end
  print("MapTour: handed over to the player")
end

function MapTour.OnHandControl()
  if handedOver or tapping then return end
  if walking or fightFrames or waitFrames >= 0 or tapFrames then handOver() end
end

-- the auto-move robot's state: the player's hand broke the tour's walk, or the walk arrived
function MapTour.OnAutoMoveState(state)
  if not walking then return end
  if state == BREAK_PATH_HAND then
    handOver()
  elseif state == FINISH_PATH then
    walking = false
  end
end

-- the hero stands in an entrance: the tour goes through it
function MapTour.ThroughEntrance(entranceId)
  local row = DB.map[currentMap]
  for _, e in ipairs(row and row.entrance or {}) do
    if e.id == entranceId then
      print("MapTour: through entrance " .. tostring(entranceId))
      transfer(e.linkMapId)
      return
    end
  end
end

-- back in the town the tour taps the ground to the right of the hero, as a player would
local function tap()
  tapping = true
  local ok = MapTouchWalk.TapAt(900, 420)
  tapping = false
  print("MapTour: tapped the ground, walking " .. tostring(ok))
end

local function fight()
  fightFrames = fightFrames + 1
  local robot = AutoFightRobot.ins
  if robot.focusTargetId == 0 and not SearchPathRobot.ins.IsAutoMoveUse then idleFrames = idleFrames + 1 else idleFrames = 0 end
  if idleFrames < IDLE_FRAMES and fightFrames < FIGHT_FRAMES then return end
  fightFrames = nil
  robot.IsAutoFightUse = false
  print("MapTour: auto-fight off, " .. (idleFrames >= IDLE_FRAMES and "no enemy left" or "time is up"))
  transfer(TOWN)
end

-- goes on with the tour from where the hero is: to the fields from the town, the fight in the fields
function MapTour.Resume()
  handedOver = false
  if currentMap == FIELD then
    if not fightFrames then
      AutoFightRobot.ins.IsAutoFightUse = true
      fightFrames, idleFrames = 0, 0
      print("MapTour: resumed, auto-fight on")
    end
  elseif currentMap == TOWN then
    print("MapTour: resumed, walking to map " .. tostring(FIELD))
    walkToField()
  end
end

function MapTour.Update()
  -- the tour waits while a story plot plays
  if Tasks.StoryRunning() then return end
  if tapFrames and tapFrames > 0 then
    tapFrames = tapFrames - 1
    if tapFrames == 0 then tapFrames = nil; tap() end
  end
  if fightFrames then fight() end
  if waitFrames < 0 then return end
  waitFrames = waitFrames - 1
  if waitFrames > 0 then return end
  waitFrames = -1
  print("MapTour: walking to map " .. tostring(FIELD))
  walkToField()
end
