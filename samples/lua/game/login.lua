-- The sample game's login: connect to the game server after START_UP, send the login request built with pb once
-- the connection is open (one login per connection, none queued while there is none), and log the answer (the
-- connection's life after that, and the login's time-out, are in connection.lua).
Login = {}

local LOGIN_SUBMIT, LOGIN_SUBMIT_RET = 1001, 1002
local schemaLoaded = false
-- the login of the current connection: sent, and not yet answered
local sent, awaiting, sentAt = false, false, 0

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end

local function loadSchema()
  if schemaLoaded then return true end
  local ok, err = pcall(function() assert(pb.load(LuaTools.LoadPBFile("proto/all.pb"))) end)
  if not ok then print("Login: no message schemas: " .. tostring(err)) return false end
  schemaLoaded = true
  return true
end

-- handlers of other messages the scripts read, by message id
NetHandlers = NetHandlers or {}

local function onReadData(msgId, payload)
  local h = NetHandlers[msgId]
  if h then h(payload) return end
  if msgId ~= LOGIN_SUBMIT_RET then return end
  if not awaiting then print("Login: an answer to no login, ignored") return end
  awaiting = false
  local ret = pb.decode("login.LoginSubmitRet", payload)
  local server = ret.serverList and ret.serverList[1]
  print(string.format("Login answer: returnCode=%d userID=%d server=%s", ret.returnCode, ret.userID,
    server and server.serverName or "none"))
  if ret.returnCode == 0 and not Connection.OnLoggedIn() then MapTour.SelectRole(ret.userID) end
end

function Login.Start()
  if not loadSchema() then return end
  if GameServerAddress.url == "" then print("Login: no game server address") return end
  ProtoMsgManager.RegisterLuaMsg(LOGIN_SUBMIT_RET)
  net().funcOnReadData = onReadData
  Connection.Attach()
  Login.Connect()
end

-- opens a new connection; its login goes once it is open (Login.Send)
function Login.Connect()
  sent, awaiting = false, false
  net():Connect(GameServerAddress.url)
end

-- the connection is open: its one login request
function Login.Send(now)
  if sent then return end
  sent, awaiting, sentAt = true, true, now
  net():Lua_SendByteBuffer(LOGIN_SUBMIT, pb.encode("login.LoginSubmit", {
    version = GameVersion.fileVersion, channel = "gm", userName = "sample", password = "", subChannel = "gm",
    isPhoneLogin = false,
  }))
end

-- the login sent at `sentAt` has gone unanswered for the setting's time-out
function Login.TimedOut(now)
  return awaiting and now - sentAt >= ConnectionSettings.login
end

-- a connection given up: an answer that still comes is not this connection's
function Login.Abandon() sent, awaiting = false, false end
