-- The sample game's chat window: the chat list of typed items fed by the local game server's chat lines,
-- and an input line with faces. Lines from the server are other players' text: they are escaped before
-- they are shown, so only faces are drawn from them.
local ChatWindow = class("ChatWindow")

local CHAT_SEND, CHAT_PUSH, CHAT_HISTORY = 5601, 5602, 5603
local FACES = { { key = "#01", name = "smile" }, { key = "#02", name = "laugh" } }
local TYPE_OTHER, TYPE_OWN = 0, 1
local OWN_ID = 10001

local open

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
  if not open then return end
  for _, piece in ipairs(chat.chatPieces or {}) do
    local info = piece.chatParams and piece.chatParams.roleInfo
    local msg = { name = info and info.roleName or "?", text = piece.content or "" }
    open.msgs[#open.msgs + 1] = msg
    open.types[#open.types + 1] = (info and info.id == OWN_ID) and TYPE_OWN or TYPE_OTHER
  end
  open:Refresh()
  print("ChatWindow: " .. #open.msgs .. " lines")
end

function ChatWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    ChatUIFactory.Place(view, 470, 0)
    UIFactory.AddBackground(view, 330, 640, "20263af0")
    UIFactory.AddLabel(view, "Title", "聊天 Chat", 0, 296, 300, 36, 24, 2)
    self.scroll = ChatUIFactory.AddScrollPanel(view, "ChatPanel", 0, 20, 314, 500, 5)
    self.chat = ChatUIFactory.AddChatList(self.scroll, "ChatItem", 306)
    self.rich = ChatUIFactory.AddInputLine(view, "Input", -36, -258, 242, 40, "说点什么…")
    self.input = self.rich.labInput
    local send = UIFactory.AddButton(view, "Button_Send", "发送", 122, -258, 64, 40, 3)
    ChatUIFactory.OnClick(send, function() self:Send() end)
    ChatUIFactory.OnEnter(self.rich, function() self:Send() end)
    for i, face in ipairs(FACES) do
      local b = ChatUIFactory.AddFaceButton(view, "Face_" .. face.name, face.name, -140 + (i - 1) * 44, -298)
      ChatUIFactory.OnClick(b, function() self:AddFace(face.key) end)
    end
    self.msgs, self.types = {}, {}
    self.built = true
    NetHandlers[CHAT_PUSH] = onChat
    ProtoMsgManager.RegisterLuaMsg(CHAT_PUSH)
  end
  open = self
  net():Lua_SendByteBuffer(CHAT_HISTORY, "")
  print("ChatWindow: shown")
end

-- the whole chat again, newest lines at the bottom of the view
function ChatWindow:Refresh()
  self.chat:InitData({ self.msgs, nil, self.types, false })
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

function ChatWindow.Open()
  local filter = StringFilterLogic.ins
  filter:CreateFilterWords()
  filter:insertFilterWords({ "笨蛋", "stupid" }, {}, { " " }, {})
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ChatWindowUI", ModuleParams.act_Open, {}, false), nil)
end
