-- The sample game's connection life: a heartbeat the server answers (silence past the setting closes the
-- connection), the lost-connection prompt whose button reconnects, and the way back onto the map where the hero
-- was (the server answers the reconnect request with the map entry 2075). Auto-fight waits while disconnected.
Connection = {}

local HEARTBEAT, HEARTBEAT_RET, RECONNECT = 1003, 1004, 1009

local now, lastBeat, lastHeard = 0, 0, 0
local attached, lost, reconnecting, wasFighting = false, false, false, false
local place

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end
local function text(key) return Texts[key] or key end

local function closePrompt()
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ReconnectUI", ModuleParams.act_Close, nil, false), nil)
end

-- where the hero stands, to ask for it again after a reconnection
local function remember()
  local hero = SceneCharacterInfoToLua.GetMainCharacter()
  local map = MapTour.CurrentMap()
  if hero == nil or map == 0 then return place end
  local x, _, z = CsInfoToLuaUtil.GetPosition(hero.cacheTransform)
  return { mapID = map, x = x, y = z, angle = 0 }
end

function Connection.Attach()
  if attached then return end
  attached = true
  ProtoMsgManager.RegisterLuaMsg(HEARTBEAT_RET)
  NetHandlers[HEARTBEAT_RET] = function() lastHeard = now end
  local n = net()
  n.funcOnConnect = function() print("Login: connected"); lastHeard, lastBeat = now, now end
  n.funcOnIOError = function() print("Login: connection error"); Connection.OnLost() end
  n.funcOnClose = function() print("Login: connection closed"); Connection.OnLost() end
  n.funcOnConnectFailed = function() print("Login: connection failed"); Connection.OnLost() end
end

function Connection.OnLost()
  if lost then return end
  lost = true
  place = remember()
  local robot = AutoFightRobot.ins
  if not reconnecting then wasFighting = robot.IsAutoFightUse end
  reconnecting = false
  robot.IsAutoFightUse = false
  print("Connection: lost" .. (place and string.format(" on map %d at (%.1f, %.1f)", place.mapID, place.x, place.y) or ""))
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ReconnectUI", ModuleParams.act_Open, nil, false), nil)
end

function Connection.IsLost() return lost end
function Connection.IsReconnecting() return reconnecting end

-- the prompt's button: connect and log in again; the login answer then asks for the place the hero was at
function Connection.Reconnect()
  closePrompt()
  lost, reconnecting = false, true
  print("Connection: reconnecting")
  net():DisposeWS()
  Login.Connect()
end

-- the login answer of a reconnection: back onto the map where the hero was
function Connection.OnLoggedIn()
  if not reconnecting then return false end
  local p = place or { mapID = 1001, x = 30, y = 48, angle = 0 }
  net():Lua_SendByteBuffer(RECONNECT, pb.encode("map.SelfEnter", {
    pos = { x = p.x, y = p.y }, mapID = p.mapID, lineNO = 1, angle = p.angle, openServerTime = 0, isCenterServer = false,
    timeZoneSec = 0, selfOpenServerTime = 0, synCount = 0, mapGID = p.mapID, isTestServer = true, mergeServerTime = 0,
  }))
  return true
end

function Connection.OnEnterMap()
  if not reconnecting then return end
  reconnecting = false
  print("Connection: back on map " .. tostring(MapTour.CurrentMap()))
  if wasFighting then AutoFightRobot.ins.IsAutoFightUse = true end
end

function Connection.Update(dt)
  now = now + dt
  if not attached or lost then return end
  local n, s = net(), ConnectionSettings
  if not n.isConnected then return end
  if now - lastBeat >= s.heartbeat then
    lastBeat = now
    n:Lua_SendByteBuffer(HEARTBEAT, "")
  end
  if now - lastHeard > s.timeout then
    print(string.format("Connection: no answer for %d s, closing", s.timeout))
    n:DisposeWS()
    Connection.OnLost()
  end
end

-- the lost-connection prompt
local ReconnectWindow = class("ReconnectWindow")

function ReconnectWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 560, 220, "1a1f2cf4")
    UIFactory.AddLabel(view, "Message", text("MSG_TIP_NET_LOST"), 0, 40, 520, 60, 24, 2)
    local button = UIFactory.AddButton(view, "Button_Reconnect", text("UI_TEXT_RECONNECT"), 0, -50, 220, 48, 3)
    ChatUIFactory.OnClick(button, function() Connection.Reconnect() end)
    self.built = true
  end
  print("Connection: prompt shown")
end

function ReconnectWindow:Close() end
function ReconnectWindow:TriggerDispose() end
function ReconnectWindow:EnterScene(sceneId, time) end
function ReconnectWindow:OutScene(sceneId, time) end
