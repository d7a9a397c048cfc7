-- The sample game's chat window: the chat list of typed items fed by the local game server's chat lines,
-- and an input line with faces. Lines from the server are other players' text: they are escaped before
-- they are shown, so only faces are drawn from them. The lines are kept while the window is closed: the history
-- is asked for once, and a reopened window shows what it had and what came since. It sits at the top left,
-- clear of the joystick and the skill buttons.
local ChatWindow = class("ChatWindow")

local CHAT_SEND, CHAT_PUSH, CHAT_HISTORY = 5601, 5602, 5603
local FACES = { { key = "#01", name = "smile" }, { key = "#02", name = "laugh" } }
local TYPE_OTHER, TYPE_OWN = 0, 1
local OWN_ID = 10001

local open
-- every line so far and its kind, kept across closing and reopening
local msgs, types = {}, {}
local historyAsked = false

local function net() return GameNetWork.GetInstance("SOCKET_NORMAL") end

local function onChat(payload)
  local chat = pb.decode("role.Chat", payload)
  -- a speaker standing on the map says the line in a bubble (escaped like the chat list)
  for _, piece in ipairs(chat.chatPieces or {}) do
    local info = piece.chatParams and piece.chatParams.roleInfo
    if info and info.id then
      AppFacade.instance:SendNotification("PLAYER_TALKING", { info.id, ChatUtil.EscapeRemoteText(piece.content or ""), 0 }, nil)
    end
  end
  for _, piece in ipairs(chat.chatPieces or {}) do
    local info = piece.chatParams and piece.chatParams.roleInfo
    msgs[#msgs + 1] = { name = info and info.roleName or "?", text = piece.content or "" }
    types[#types + 1] = (info and info.id == OWN_ID) and TYPE_OWN or TYPE_OTHER
  end
  if not open then return end
  open:Refresh()
  print("ChatWindow: " .. #msgs .. " lines")
end

function ChatWindow:Show(data)
  local view = self.gameObject
  -- the stack puts a window at the centre each time it shows it
  ChatUIFactory.Place(view, -470, 110)
  if not self.built then
    UIFactory.AddBackground(view, 330, 460, "20263af0")
    UIFactory.AddLabel(view, "Title", "聊天 Chat", -40, 206, 220, 36, 24, 2)
    local close = UIFactory.AddButton(view, "Button_Close", "关闭", 115, 206, 84, 36, 3)
    self.moduleIns:RegisterCloseEvent(close)
    self.scroll = ChatUIFactory.AddScrollPanel(view, "ChatPanel", 0, 24, 314, 320, 5)
    self.chat = ChatUIFactory.AddChatList(self.scroll, "ChatItem", 306)
    self.rich = ChatUIFactory.AddInputLine(view, "Input", -36, -163, 242, 40, "说点什么…")
    self.input = self.rich.labInput
    local send = UIFactory.AddButton(view, "Button_Send", "发送", 122, -163, 64, 40, 3)
    ChatUIFactory.OnClick(send, function() self:Send() end)
    ChatUIFactory.OnEnter(self.rich, function() self:Send() end)
    for i, face in ipairs(FACES) do
      local b = ChatUIFactory.AddFaceButton(view, "Face_" .. face.name, face.name, -140 + (i - 1) * 44, -206)
      ChatUIFactory.OnClick(b, function() self:AddFace(face.key) end)
    end
    self.built = true
  end
  open = self
  ChatWindow.Listen()
  if not historyAsked and net().isConnected then
    historyAsked = true
    net():Lua_SendByteBuffer(CHAT_HISTORY, "")
  end
  self:Refresh()
  print("ChatWindow: shown, " .. #msgs .. " lines")
end

-- the whole chat again, newest lines at the bottom of the view
function ChatWindow:Refresh()
  self.chat:InitData({ msgs, nil, types, false })
  self.scroll:SetDragAmount(0, 1, false)
end

function ChatWindow:TypedText()
  if self.rich.faceInfo ~= nil then return self.rich.realText end
  return self.input.value
end

function ChatWindow:AddFace(key)
  self.input.value = self:TypedText() .. key
  self.rich:convert()
end

function ChatWindow:Send()
  local text = StringFilterLogic.ins:replaceFilterWords(self:TypedText(), true)
  if text == "" then return end
  net():Lua_SendByteBuffer(CHAT_SEND, pb.encode("role.ChatSend", { channel = 1, content = text, chatParams = {} }))
  self.rich:removeAllFace()
  self.input.value = ""
end

function ChatWindow:Close() open = nil print("ChatWindow: closed") end
function ChatWindow:TriggerDispose() end
function ChatWindow:EnterScene(sceneId, time) end
function ChatWindow:OutScene(sceneId, time) end

local ChatItem = class("ChatItem")
function ChatItem:InitWidget()
  if self.rich then return end
  self.who = UIFactory.GetLabel(self.gameObject, "Name")
  self.rich = ChatUIFactory.GetRichLabel(self.gameObject, "Text")
end
function ChatItem:SetInfo(msg, t)
  self.who.text = ChatUtil.EscapeRemoteText(msg.name)
  self.rich.text = ChatUtil.EscapeRemoteText(msg.text)
end

-- the chat lines are read from the first map on, whether the window is open or not
function ChatWindow.Listen()
  if NetHandlers[CHAT_PUSH] == onChat then return end
  NetHandlers[CHAT_PUSH] = onChat
  ProtoMsgManager.RegisterLuaMsg(CHAT_PUSH)
end

function ChatWindow.Open()
  local filter = StringFilterLogic.ins
  filter:CreateFilterWords()
  filter:insertFilterWords({ "笨蛋", "stupid" }, {}, { " " }, {})
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ChatWindowUI", ModuleParams.act_Open, {}, false), nil)
end
