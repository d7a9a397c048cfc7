-- The sample game's window: a title, a close button and a list filled by a script item renderer.
-- Opened through "HANDLE_MODULE" after START_UP.
local SampleWindow = class("SampleWindow")

function SampleWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 960, 600, "2a3142f0")
    UIFactory.AddLabel(view, "Title", data.title, -100, 265, 420, 40, 28, 2)
    local close = UIFactory.AddButton(view, "Button_Close", "关闭", 240, 265, 100, 40, 3)
    self.moduleIns:RegisterCloseEvent(close)
    self.list = UIFactory.AddList(view, "List", "SampleItem", -325, 205, 230, 40)
    self:BuildKit(view, data)
    self.built = true
  end
  self.list:SetLuaDataList(data.items)
  print("SampleWindow: shown")
end

-- a tree of item kinds, tabs of icons and stats, a ring carousel, a pager and a rolling number
function SampleWindow:BuildKit(view, data)
  local tree = UiKitFactory.AddTree(view, "Tree", -440, 60, 200)
  for _, kind in ipairs(data.kinds or {}) do
    tree:AddNode("", kind.key, kind.name, false)
    for i, leaf in ipairs(kind.items) do tree:AddNode(kind.key, kind.key .. i, leaf, true) end
  end
  self.tree = tree

  local tabs = UiKitFactory.AddTabs(view, "Tabs", 45, 215, data.tabs, 500, 210)
  local icons = UIFactory.FindChild(tabs.GameObject, "Contents/Page1")
  for i, icon in ipairs(data.icons) do
    UiKitFactory.AddIcon(icons, "Icon" .. i, icon, -196 + (i - 1) * 56, 30, 48)
  end
  UIFactory.AddLabel(icons, "Hint", "图标 from Atlas_Icon1 / Atlas_Icon2", 0, -40, 480, 30, 20, 5)
  local stats = UIFactory.FindChild(tabs.GameObject, "Contents/Page2")
  local radar = UiKitFactory.AddRadar(stats, "Radar", -90, 0, 85)
  radar.rate1, radar.rate2, radar.rate3, radar.rate4, radar.rate5 = 0.9, 0.6, 0.8, 0.4, 0.7
  for i, name in ipairs(data.stats) do
    UIFactory.AddLabel(stats, "Stat" .. i, name, 140, 75 - (i - 1) * 36, 200, 30, 20, 5)
  end
  tabs.selectedIndex = data.tab or 0
  self.tabs, self.radar = tabs, radar

  self.ring = UiKitFactory.AddCarousel(view, "Carousel", 45, -120, data.ring)
  self.pager = UiKitFactory.AddPager(view, "Pager", -300, -250)
  self.pager:InitPage(0, 3)
  self.roller = UiKitFactory.AddRoller(view, "Roller", 45, -250)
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
  kinds = { { key = "w", name = "武器 Weapons", items = { "长剑", "短弓" } }, { key = "a", name = "防具 Armour", items = { "皮甲" } } },
  tabs = { "图标 Icons", "属性 Stats" },
  icons = { "icon_sword", "icon_shield", "icon_potion", "icon_gold", "icon_gem", "icon_scroll", "icon_fire", "icon_ice" },
  stats = { "力量 Str 90", "敏捷 Agi 60", "智力 Int 80", "体质 Con 40", "精神 Spi 70" },
  ring = { "甲", "乙", "丙", "丁", "戊" } }

function SampleWindow.Open()
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("SampleWindowUI", ModuleParams.act_Open, SampleWindowData, false), nil)
end
