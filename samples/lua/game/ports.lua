-- The functions native code calls by name (the "LuaPort_" contract), answered for the sample game.

-- The looks of the other characters in view that native code asks the scripts for: the mount a rider sits on
-- ("LuaPort_GetRoleAspectDisplayId" for the mount cell) and its riding value ("isOnMounts"), kept from the
-- server's enter messages and dropped when the character leaves.
Others = {}

local ENTER_NTF, QUIT_NTF = 2002, 2006
local seen = {}

local function onEnter(payload)
  local p = pb.decode("map.EnterNtf", payload).player
  if p == nil or p.id == nil then return end
  seen[p.id] = { isOnMounts = p.isOnMounts or 0, mount = p.mountsSurface or 0 }
end

local function onQuit(payload)
  local q = pb.decode("map.QuitNtf", payload)
  if q and q.playerID then seen[q.playerID] = nil end
end

function Others.Start()
  NetHandlers = NetHandlers or {}
  NetHandlers[ENTER_NTF] = onEnter
  NetHandlers[QUIT_NTF] = onQuit
  ProtoMsgManager.RegisterLuaMsg(ENTER_NTF)
  ProtoMsgManager.RegisterLuaMsg(QUIT_NTF)
end

function Others.Value(id, key)
  local o = seen[id]
  return o and o[key]
end

function Others.MountOf(id)
  local o = seen[id]
  if o == nil or o.isOnMounts ~= 1 then return 0 end
  return o.mount
end

local function row(name, id)
  local t = DB[name]
  return t and t[id]
end

-- configuration rows and texts
function LuaPort_Get_DBData(name) return DB[name] end
function LuaPort_Get_DBSingleCfg(name, id) return row(name, id) end
function LuaPort_Get_DBSingleCfgValue(name, id, key)
  local r = row(name, id)
  return r and r[key]
end
function LuaPort_GetLuaDBDataByField(name, id, field)
  local r = row(name, id)
  return r and r[field]
end
function LuaPort_GetLuaDB_ItemConfig(itemId, attr)
  local r = row("item", itemId)
  return r and r[attr]
end
function LuaPort_Get_UIText(key) return Texts[key] end
function LuaPort_Get_MsgTip(key) return Texts[key] end
function LuaPort_Get_FaceText(key) return FaceTexts[key] end

-- the hero and other characters
function LuaPort_GetPlayerValue(key, subKey)
  local v = Player[key]
  if subKey ~= nil and type(v) == "table" then return v[subKey] end
  return v
end
function LuaPort_GetPlayerSDKSubChannel() return Player.SDKSubChannel end
function LuaPort_GetRoleID() return Player.id end
function LuaPort_GetAccountId() return Player.accountId end
function LuaPort_GetValueToId(name) return ValueIds[name] or 0 end
function LuaPort_CheckIsSameFaction(id) return false end
function LuaPort_CheckIsSameTeam(id) return false end
function LuaPort_CheckCanBeAttack(id) return id ~= Player.id end
function LuaPort_GetTargetPkWeight(id) return 0 end
function LuaPort_GetTeamFollowState() return false end
function LuaPort_GetSelectTargetSort(targetType, addOrder) return targetType end
function LuaPort_GetSearchTargetSort(targetType, addOrder) return targetType end

-- looks
-- the test robots' suits (6062-6081) wear the sample's three bodies and their hairs (10001-10020) its one hair;
-- the hero's weapon type (4001) is the sword and its hair (1002) the one hair; every other id is its own display id
local BODIES, HAIR, SWORD = { 100601, 100602, 100603 }, 1000001, 300001
function LuaPort_GetAspectDisplayId(avatarType, cfgId, sexType, job, weaponResID, advancePro, masterLevel)
  if avatarType == 6 and cfgId >= 6062 and cfgId <= 6081 then return BODIES[cfgId % #BODIES + 1] end
  if avatarType == 10 and (cfgId == 1002 or cfgId >= 10001 and cfgId <= 10020) then return HAIR end
  if avatarType == 3 and cfgId == 4001 then return SWORD end
  return cfgId
end
function LuaPort_GetEquipAspectDisplayId(avatarType, cfgId) return cfgId end
-- the hero's own horse while it rides (the Mount button), the others' from the server
local HORSE = 100101
function LuaPort_GetRoleAspectDisplayId(roleId, avatarType)
  if avatarType ~= 1 then return 0 end
  if roleId == Player.id then return Player.isOnMounts == 1 and HORSE or 0 end
  return Others.MountOf(roleId)
end
function LuaPort_GetOtherObjectValue(playerId, key) return Others.Value(playerId, key) end
function LuaPort_GetMountsTypeId() return 0 end
function LuaPort_GetCurRideRunMusicID() return 0 end

-- maps, loading and modules
function LuaPort_GetLoadMapName(mapId)
  local r = row("map", mapId)
  return r and r.scene or ("Map_" .. tostring(mapId))
end
function LuaPort_GetLoadingUIFuncType(oldMapId, newMapId) return { 0, 0 } end
function LuaPort_GetPreLoadResPathList(a, b) return {} end
function LuaPort_GetLoadingTipLabel(current)
  for i, tip in ipairs(LoadingTips) do
    if tip == current then return LoadingTips[i % #LoadingTips + 1] end
  end
  return LoadingTips[1]
end
-- 1 a window, 2 a plain module, 3 a top window
function LuaPort_CheckModuleType(moduleName)
  if moduleName == "SampleWindow" or moduleName == "ChatWindow" then return 1 end
  if moduleName == "TipConfirmWindow" then return 3 end
  return 2
end
function LuaPort_CheckIsOpenMainScene() return true end
function LuaPort_GetSafeAreaOffsetX(deviceModel) return 0 end
function LuaPort_GetFontType() return 0 end
function LuaPort_GetGlobalVersion() return "1.0.0" end
function LuaPort_GetServerTime() return os.time() end
function LuaPort_Get_NextTouchTime() return 0 end
function LuaPort_MainCameraPosMove(...) end
function LuaPort_EffectControlName(name) return name end
function LuaPort_SetDamageShowText(...) end
function LuaPort_ContinueTaskByTaskID(taskId) print("continue task " .. tostring(taskId)) end

-- tips and dialogs
function LuaPort_ShowTipConfirmUI(kind, title, text, costTypeId, checkText)
  print("confirm: " .. tostring(text))
  TipConfirm.Show(kind, title, text, costTypeId, checkText)
end
-- tips go to the system tip windows on screen (and to the log); a tip without text shows nothing
local function showTip(notice, text)
  if text == nil or text == "" then return end
  print("tip: " .. tostring(text))
  AppFacade.instance:SendNotification(notice, tostring(text), nil)
end
function LuaPort_ChatTipUtilShowPopTip(text, notInChat) showTip("SHOW_NEW_SYS_POP_TIP", text) end
function LuaPort_ChatTipUtilShowSysTip(text, notInChat) showTip("SHOW_NEW_SYS_TIP", text) end
function LuaPort_ChatTipUtilShowSysPopTip(text, notInChat) showTip("SHOW_NEW_SYS_POP_TIP", text) end

-- the Mount button (and a cast while riding) mount or dismount the hero: the horse appears under it or goes,
-- with a word on screen when asked for
function LuaPort_ChangeMountsState(withTip)
  local riding = Player.isOnMounts ~= 1
  Player.isOnMounts = riding and 1 or 0
  AppFacade.instance:SendNotification("SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE", Player.id)
  print("SampleHero: " .. (riding and "mounted" or "dismounted"))
  if withTip then showTip("SHOW_NEW_SYS_POP_TIP", Texts[riding and "MSG_TIP_MOUNTED" or "MSG_TIP_DISMOUNTED"]) end
end

-- account and role
function LuaPort_ChangeAccount() print("back to the account login") end
function LuaPort_ChangeRole() print("back to the role selection") end

-- the scripts' player data, read by the route search
GameDataManager = {}
local playerData = { mapData = {} }
function playerData.mapData:GetAllMainCityIds() return { 1001, 1002 } end
function GameDataManager.GetInstance() return playerData end

-- host SDK callbacks
quarn_sdk = {}
function quarn_sdk.on_sdk_callback(message) print("sdk: " .. tostring(message)) end
