-- The sample game's own buttons over every map: the bag window, the chat window, the tour (which goes on
-- from where it stopped: a player who steers takes over from it until asked again) and the menu of the other screens.
local SampleHud = class("SampleHud")

local BUTTONS = {
  { name = "Button_Bag", text = "背包 Bag", fn = function() SampleWindow.Open() end },
  { name = "Button_Chat", text = "聊天 Chat", fn = function() ChatWindow.Open() end },
  { name = "Button_Tour", text = "巡游 Tour", fn = function() MapTour.Resume() end },
  { name = "Button_Menu", text = "菜单 Menu", fn = function() SampleMenu.Open() end },
}

function SampleHud:Show(data)
  local view = self.gameObject
  if self.built then return end
  -- the panel that draws the buttons, with no backdrop to catch touches meant for the map
  UIFactory.AddBackground(view, 0, 0, "00000000")
  for i, b in ipairs(BUTTONS) do
    local button = UIFactory.AddButton(view, b.name, b.text, 218 + (i - 1) * 112, 322, 104, 40, 3)
    ChatUIFactory.OnClick(button, function()
      print("SampleHud: " .. b.name)
      local ok, err = pcall(b.fn)
      if not ok then print("SampleHud: " .. b.name .. " failed: " .. tostring(err)) end
    end)
  end
  self.built = true
end

function SampleHud:Close() end
function SampleHud:TriggerDispose() end
function SampleHud:EnterScene(sceneId, time) end
function SampleHud:OutScene(sceneId, time) end

function SampleHud.Open()
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("SampleHudUI", ModuleParams.act_Open, nil, false), nil)
end
