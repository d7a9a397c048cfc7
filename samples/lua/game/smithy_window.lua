-- The sample smithy: a window opened from the HUD's menu whose close button closes it through the smithy
-- transition (the screen grabbed, blurred, shrunk and faded while the window closes underneath). Native code
-- builds the transition's camera and widgets once; the scripts only open and close.
Smithy = {}

local TRANSITION_DEPTH = 900

local function manager()
  local smithy = SmithyModuleUIManager.ins
  if smithy == nil then
    smithy = SmithyTransitionHost.Create(MainView.ins:GetViewContainer("UITopView"), TRANSITION_DEPTH)
    smithy.tweenTime = 1
  end
  return smithy
end

function Smithy.Open() manager():OpenPanel() end

local SmithyWindow = class("SmithyWindow")

function SmithyWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 700, 420, "462e1eff")
    UIFactory.AddLabel(view, "Title", "铁匠铺 Smithy", -80, 170, 360, 40, 28, 2)
    local close = UIFactory.AddButton(view, "Button_Close", "关闭", 260, 170, 100, 40, 3)
    ChatUIFactory.OnClick(close, function()
      print("Smithy: closing through the transition")
      manager():ClosePanel()
    end)
    for i, item in ipairs({ "剑 Sword", "锤 Hammer", "盾 Shield" }) do
      UIFactory.AddSprite(view, "Slot" .. i, -200 + (i - 1) * 200, -10, 150, 150, i == 1 and "c87840ff" or (i == 2 and "c8a040ff" or "c8c840ff"), 1)
      UIFactory.AddLabel(view, "SlotLabel" .. i, item, -200 + (i - 1) * 200, -110, 150, 30, 20, 2)
    end
    self.built = true
  end
  print("Smithy: shown")
end

function SmithyWindow:Close() print("Smithy: closed") end
function SmithyWindow:TriggerDispose() end
function SmithyWindow:EnterScene(sceneId, time) end
function SmithyWindow:OutScene(sceneId, time) end
