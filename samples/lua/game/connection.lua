-- The sample game's connection life: a heartbeat the server answers (silence past the setting closes the
-- connection), a login answered within the setting's time-out, the lost-connection prompt (modal: it takes every
-- touch while shown) whose button reconnects and says when that failed, and the way back onto the map where the
-- hero was (the server answers the reconnect request with the map entry 2075). Auto-fight waits while disconnected.
Connection = {}

local HEARTBEAT, HEARTBEAT_RET, RECONNECT = 1003, 1004, 1009

local now, lastBeat, lastHeard = 0, 0, 0
-- "online": connected (or making the first connection); "lost": the prompt waits for its button;
-- "connecting": the prompt's button is making a new connection
local state = "online"
local attached, reconnecting, wasFighting = false, false, false
local place
-- what the prompt says and what its button says
local message, caption = "MSG_TIP_NET_LOST", "UI_TEXT_RECONNECT"
local prompt

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end
local function text(key) return Texts[key] or key end

local function handleModule(act)
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ReconnectUI", act, nil, false), nil)
end

local function showPrompt(messageKey, captionKey)
  message, caption = messageKey, captionKey
  if prompt and prompt.shown then prompt:Refresh() else handleModule(ModuleParams.act_Open) end
end

-- where the hero stands, to ask for it again after a reconnection
local function remember()
  local hero = SceneCharacterInfoToLua.GetMainCharacter()
  local map = MapTour.CurrentMap()
  if hero == nil or map == 0 then return place end
  local x, _, z = CsInfoToLuaUtil.GetPosition(hero.cacheTransform)
  return { mapID = map, x = x, y = z, angle = 0 }
end

local function onConnected()
  print("Login: connected")
  lastHeard, lastBeat = now, now
  Login.Send(now)
end

function Connection.Attach()
  if attached then return end
  attached = true
  ProtoMsgManager.RegisterLuaMsg(HEARTBEAT_RET)
  NetHandlers[HEARTBEAT_RET] = function() lastHeard = now end
  local n = net()
  n.funcOnConnect = onConnected
  n.funcOnIOError = function() print("Login: connection error"); Connection.OnLost() end
  n.funcOnClose = function() print("Login: connection closed"); Connection.OnLost() end
  n.funcOnConnectFailed = function() print("Login: connection failed"); Connection.OnLost() end
end

-- the connection is gone (or a new one could not be made): the prompt, saying which
function Connection.OnLost(messageKey)
  if state == "lost" then return end
  Login.Abandon()
  local failed = state == "connecting"
  state = "lost"
  local robot = AutoFightRobot.ins
  if not failed then
    place = remember()
    wasFighting = robot.IsAutoFightUse
  end
  robot.IsAutoFightUse = false
  if failed then
    print("Connection: reconnecting failed")
    showPrompt(messageKey or "MSG_TIP_NET_RECONNECT_FAILED", "UI_TEXT_RETRY")
  else
    print("Connection: lost" .. (place and string.format(" on map %d at (%.1f, %.1f)", place.mapID, place.x, place.y) or ""))
    showPrompt(messageKey or "MSG_TIP_NET_LOST", messageKey and "UI_TEXT_RETRY" or "UI_TEXT_RECONNECT")
  end
end

function Connection.IsLost() return state ~= "online" end
function Connection.IsReconnecting() return reconnecting end

-- the prompt's button: a new connection and its login; the login answer then asks for the place the hero was at.
-- The prompt stays (and takes the touches) until the login is answered; a press meanwhile does nothing.
function Connection.Reconnect()
  if state ~= "lost" then return end
  state = "connecting"
  reconnecting = place ~= nil
  print("Connection: reconnecting")
  showPrompt("MSG_TIP_NET_RECONNECTING", "UI_TEXT_WAIT")
  net():DisposeWS()
  Login.Connect()
end

-- the login answer: the prompt goes; after a reconnection, back onto the map where the hero was
function Connection.OnLoggedIn()
  if state == "connecting" then
    state = "online"
    handleModule(ModuleParams.act_Close)
  end
  if not reconnecting then return false end
  local p = place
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
  if not attached or state == "lost" then return end
  local n, s = net(), ConnectionSettings
  if Login.TimedOut(now) then
    print(string.format("Login: no answer for %d s", s.login))
    n:DisposeWS()
    Connection.OnLost("MSG_TIP_LOGIN_TIMEOUT")
    return
  end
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

-- the lost-connection prompt: a backdrop over the whole screen, on a panel above every window and the controls,
-- takes every touch, so nothing behind it answers
local ReconnectWindow = class("ReconnectWindow")
local MODAL_DEPTH = 5000

function ReconnectWindow:Show(data)
  if not self.built then
    local view = UiKitFactory.AddClipPanel(self.gameObject, "Modal", 0, 0, 4000, 4000, MODAL_DEPTH).GameObject
    UIFactory.AddBackground(view, 4000, 4000, "00000080")
    UIFactory.AddSprite(view, "Box", 0, 0, 560, 220, "1a1f2cf4", 1)
    UIFactory.AddLabel(view, "Message", "", 0, 40, 520, 60, 24, 2)
    local button = UIFactory.AddButton(view, "Button_Reconnect", "", 0, -50, 220, 48, 3)
    ChatUIFactory.OnClick(button, function() Connection.Reconnect() end)
    self.view, self.button = view, button
    self.built = true
  end
  prompt, self.shown = self, true
  self:Refresh()
  print("Connection: prompt shown")
end

function ReconnectWindow:Refresh()
  UIFactory.SetLabelText(self.view, "Message", text(message))
  UIFactory.SetLabelText(self.button, "Label", text(caption))
  print("Connection: prompt says \"" .. text(message) .. "\"")
end

function ReconnectWindow:Close() self.shown = false end
function ReconnectWindow:TriggerDispose() end
function ReconnectWindow:EnterScene(sceneId, time) end
function ReconnectWindow:OutScene(sceneId, time) end
