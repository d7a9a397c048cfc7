-- The sample game's login: connect to the game server after START_UP, send the login request built
-- with pb, and log the answer (the connection's life after that is in connection.lua).
Login = {}

local LOGIN_SUBMIT, LOGIN_SUBMIT_RET = 1001, 1002
local schemaLoaded = false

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
  GameNetWork.GetInstance("SOCKET_NORMAL").funcOnReadData = onReadData
  Connection.Attach()
  Login.Connect()
end

-- connects and queues the login request (sent once the connection is open)
function Login.Connect()
  local net = GameNetWork.GetInstance("SOCKET_NORMAL")
  net:Connect(GameServerAddress.url)
  local bytes = pb.encode("login.LoginSubmit", {
    version = GameVersion.fileVersion, channel = "gm", userName = "sample", password = "", subChannel = "gm",
    isPhoneLogin = false,
  })
  -- queued while connecting; sent once the connection is open
  net:Lua_SendByteBuffer(LOGIN_SUBMIT, bytes)
end
