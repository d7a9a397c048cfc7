-- The confirm dialog native code asks for through "LuaPort_ShowTipConfirmUI" (the quit question of the back
-- key among others): a title, a text and OK / Cancel, each answering the pending native callback once.
local TipConfirmWindow = class("TipConfirmWindow")
TipConfirm = {}

local MODULE = "TipConfirmUI"
local pending

local function text(key, default)
  local t = Texts[key]
  if t == nil or t == "" then return default end
  return t
end

local function close()
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New(MODULE, ModuleParams.act_Close, nil, false), nil)
end

function TipConfirmWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 560, 260, "1a1f2cf4")
    self.title = UIFactory.AddLabel(view, "Title", "", 0, 90, 520, 40, 26, 2)
    self.text = UIFactory.AddLabel(view, "Text", "", 0, 20, 520, 70, 22, 2)
    local ok = UIFactory.AddButton(view, "Button_Ok", text("UI_TEXT_OK", "OK"), -110, -80, 180, 48, 3)
    local cancel = UIFactory.AddButton(view, "Button_Cancel", text("UI_TEXT_CANCEL", "Cancel"), 110, -80, 180, 48, 3)
    ChatUIFactory.OnClick(ok, function() TipConfirm.Answer(true) end)
    ChatUIFactory.OnClick(cancel, function() TipConfirm.Answer(false) end)
    self.built = true
  end
  local d = data or pending or {}
  self.title.text = tostring(d.title or "")
  self.text.text = tostring(d.text or "")
  print("TipConfirm: shown: " .. tostring(d.text))
end

function TipConfirmWindow:Close() print("TipConfirm: closed") end
function TipConfirmWindow:TriggerDispose() end
function TipConfirmWindow:EnterScene(sceneId, time) end
function TipConfirmWindow:OutScene(sceneId, time) end

-- the dialog closes first, then the answer goes to native code (which may quit the game)
function TipConfirm.Answer(isOk)
  print("TipConfirm: " .. (isOk and "OK" or "Cancel"))
  close()
  if isOk then PopUpCenter.TipConfirmUIOkFunc(true) else PopUpCenter.TipConfirmUICancelFunc() end
end

function TipConfirm.Show(kind, title, msg, costTypeId, checkText)
  pending = { kind = kind, title = title, text = msg }
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New(MODULE, ModuleParams.act_Open, pending, false), nil)
end
