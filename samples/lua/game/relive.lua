-- The sample hero's life: its hit points as the server syncs them (2040, value id 2), the prompt shown when it
-- falls, whose button asks the server for the revival (map.Revive); the server answers with the revival (2073),
-- after which native code sends PLAYER_CHARACTER_RELIVE and the prompt closes.
Relive = {}

local SYNC_VALUES, REVIVE = 2040, 2071
local HP_VALUE = 2
local attached, shown = false, false

Texts.MSG_TIP_SELF_DEAD = "你倒下了 You have fallen."
Texts.UI_TEXT_RELIVE = "复活 Revive"
Texts.MSG_TIP_SELF_RELIVE_SUCCESS = "复活成功 Back on your feet."

local function text(key) return Texts[key] or key end
local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end

local function onSyncValues(payload)
  local ok, msg = pcall(pb.decode, "map.SyncValue", payload)
  if not ok or msg.playerID ~= Player.id or not msg.attribs then return end
  local keys, values = msg.attribs.key or {}, msg.attribs.value or {}
  for i, key in ipairs(keys) do
    if key == HP_VALUE and values[i] then
      Player.hp = values[i]
      AppFacade.instance:SendNotification("SELF_PLAYER_HP_CHANGE")
    end
  end
end

function Relive.Attach()
  if attached then return end
  attached = true
  ProtoMsgManager.RegisterLuaMsg(SYNC_VALUES)
  NetHandlers[SYNC_VALUES] = onSyncValues
end

function Relive.OnDie()
  if shown then return end
  shown = true
  print("Relive: the hero fell")
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ReliveUI", ModuleParams.act_Open, nil, false), nil)
end

-- the prompt's button
function Relive.Ask()
  print("Relive: asking to revive")
  net():Lua_SendByteBuffer(REVIVE, pb.encode("map.Revive", { mode = 1 }))
end

function Relive.OnRelive()
  if not shown then return end
  shown = false
  print("Relive: the hero is back")
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ReliveUI", ModuleParams.act_Close, nil, false), nil)
end

function Relive.IsShown() return shown end

-- the revival prompt
local ReliveWindow = class("ReliveWindow")

function ReliveWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 520, 200, "2c1a1af0")
    UIFactory.AddLabel(view, "Message", text("MSG_TIP_SELF_DEAD"), 0, 35, 480, 50, 26, 2)
    local button = UIFactory.AddButton(view, "Button_Relive", text("UI_TEXT_RELIVE"), 0, -45, 200, 48, 3)
    ChatUIFactory.OnClick(button, function() Relive.Ask() end)
    self.built = true
  end
  print("Relive: prompt shown")
end

function ReliveWindow:Close() end
function ReliveWindow:TriggerDispose() end
function ReliveWindow:EnterScene(sceneId, time) end
function ReliveWindow:OutScene(sceneId, time) end
