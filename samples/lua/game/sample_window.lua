-- The sample game's window: a title, a close button and a list filled by a script item renderer.
-- Opened through "HANDLE_MODULE" after START_UP.
local SampleWindow = class("SampleWindow")

function SampleWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 600, 400, "2a3142f0")
    UIFactory.AddLabel(view, "Title", data.title, 0, 160, 420, 40, 28, 2)
    local close = UIFactory.AddButton(view, "Button_Close", "关闭", 240, 160, 100, 40, 3)
    self.moduleIns:RegisterCloseEvent(close)
    self.list = UIFactory.AddList(view, "List", "SampleItem", 0, 100, 400, 40)
    self:BuildKit(view, data)
    self.built = true
  end
  self.list:SetLuaDataList(data.items)
  print("SampleWindow: shown")
end

-- a tree of item kinds, a pager and a rolling number
function SampleWindow:BuildKit(view, data)
  local tree = UiKitFactory.AddTree(view, "Tree", -280, -30, 170)
  for _, kind in ipairs(data.kinds or {}) do
    tree:AddNode("", kind.key, kind.name, false)
    for i, leaf in ipairs(kind.items) do tree:AddNode(kind.key, kind.key .. i, leaf, true) end
  end
  self.tree = tree
  self.pager = UiKitFactory.AddPager(view, "Pager", 130, -160)
  self.pager:InitPage(0, 3)
  self.roller = UiKitFactory.AddRoller(view, "Roller", 130, -60)
  self.roller:ScrollToNumber(7, 2, 10)
end

function SampleWindow:Close() print("SampleWindow: closed") end
function SampleWindow:TriggerDispose() end
function SampleWindow:EnterScene(sceneId, time) end
function SampleWindow:OutScene(sceneId, time) end

local SampleItem = class("SampleItem")
function SampleItem:SetData(d) UIFactory.SetLabelText(self.gameObject, "Label", d) end
function SampleItem:SetSelected(v) end

SampleWindowData = { title = "背包 Bag", items = { "剑 sword", "盾 shield", "药 potion" },
  kinds = { { key = "w", name = "武器 Weapons", items = { "长剑", "短弓" } }, { key = "a", name = "防具 Armour", items = { "皮甲" } } } }

function SampleWindow.Open()
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("SampleWindowUI", ModuleParams.act_Open, SampleWindowData, false), nil)
end
