-- The sample game's menu (the HUD's menu button): the screens native code offers the scripts, each opened from
-- here and each closed again by its own close button (the war skill bar, which has none, by its menu line):
-- the settings window, the race mode, photo mode, the smithy (closed through its transition) and the war skill bar.
SampleMenu = {}

local function handle(name, act, data)
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New(name, act, data, false), nil)
end

local function isShown(name) return MainView.ins:CheckUIIsShow(name) end

-- the war skill bar's four places: the hero's own skills
local WAR_SKILLS = { 101000001, 201000001, 202000001, 201000011 }
function LuaPort_GetTerritorialWarSkillIDByIndex(index) return WAR_SKILLS[index] or 0 end

local function toggleWarSkills()
  local open = not isShown("TerritorialWarSkillUI")
  handle("TerritorialWarSkillUI", open and ModuleParams.act_Open or ModuleParams.act_Close, nil)
  print("SampleMenu: war skill bar " .. (open and "shown" or "hidden"))
end

local ENTRIES = {
  { name = "Menu_Settings", text = "设置 Settings", fn = function() handle("GameQualitySetUI", ModuleParams.act_Open, nil) end },
  { name = "Menu_Race", text = "竞技 Race", fn = function() RaceMode.Open() end },
  { name = "Menu_Photo", text = "拍照 Photo", fn = function() handle("TakePhotoModuleUI", ModuleParams.act_Open, nil) end },
  { name = "Menu_Smithy", text = "铁匠铺 Smithy", fn = function() Smithy.Open() end },
  { name = "Menu_WarSkills", text = "战技 War skills", fn = toggleWarSkills },
}

-- 1 a window, 2 a plain module, 3 a top window
local checkModuleType = LuaPort_CheckModuleType
function LuaPort_CheckModuleType(moduleName)
  if moduleName == "SampleMenuWindow" or moduleName == "PhotoWindow" or moduleName == "SmithyWindow" then return 1 end
  return checkModuleType(moduleName)
end

local MenuWindow = class("SampleMenuWindow")

function MenuWindow:Show(data)
  local view = self.gameObject
  if self.built then return end
  UIFactory.AddBackground(view, 300, 110 + #ENTRIES * 56, "20263af0")
  local top = (110 + #ENTRIES * 56) / 2
  UIFactory.AddLabel(view, "Title", "菜单 Menu", -50, top - 30, 180, 36, 24, 2)
  local close = UIFactory.AddButton(view, "Button_Close", "关闭", 90, top - 30, 84, 36, 3)
  self.moduleIns:RegisterCloseEvent(close)
  for i, e in ipairs(ENTRIES) do
    local b = UIFactory.AddButton(view, e.name, e.text, 0, top - 40 - i * 56, 240, 46, 3)
    ChatUIFactory.OnClick(b, function()
      print("SampleMenu: " .. e.name)
      -- the chosen screen comes to the top: the menu makes way for it
      handle("SampleMenuUI", ModuleParams.act_Close, nil)
      local ok, err = pcall(e.fn)
      if not ok then print("SampleMenu: " .. e.name .. " failed: " .. tostring(err)) end
    end)
  end
  self.built = true
end

function MenuWindow:Close() end
function MenuWindow:TriggerDispose() end
function MenuWindow:EnterScene(sceneId, time) end
function MenuWindow:OutScene(sceneId, time) end

function SampleMenu.Open() handle("SampleMenuUI", ModuleParams.act_Open, nil) end

-- photo mode: a bar to take a photo (the scene and its interface into one picture, shown small at the top
-- right) and to close it again
local PhotoWindow = class("PhotoWindow")
local photoWindow

function PhotoWindow:Show(data)
  local view = self.gameObject
  photoWindow = self
  -- the stack puts a window at the centre each time it shows it
  ChatUIFactory.Place(view, 0, -300)
  if not self.built then
    UIFactory.AddBackground(view, 560, 80, "14141ce6")
    local take = UIFactory.AddButton(view, "Button_TakePhoto", "拍照 Take photo", -130, 0, 220, 50, 3)
    ChatUIFactory.OnClick(take, function() TakePhotoModuleUI.ins:OnClickTakePhoto() end)
    local close = UIFactory.AddButton(view, "Button_Close", "关闭", 170, 0, 120, 50, 3)
    self.moduleIns:RegisterCloseEvent(close)
    self.frame = UIFactory.AddSprite(view, "PhotoFrame", 440, 500, 340, 200, "f0f0f0ff", 4)
    self.picture = UiKitFactory.AddTexture(view, "Photo", 440, 500, 320, 180, 5)
    self.built = true
  end
  self:ShowPicture(nil)
  print("PhotoMode: shown")
end

function PhotoWindow:ShowPicture(picture)
  self.frame.alpha = picture and 1 or 0
  self.picture.alpha = picture and 1 or 0
  if picture then self.picture.mainTexture = picture end
end

function PhotoWindow:Close()
  local photo = TakePhotoModuleUI.ins
  if photo then photo:CloseTakePhotoUI() end
  print("PhotoMode: closed")
end
function PhotoWindow:TriggerDispose() end
function PhotoWindow:EnterScene(sceneId, time) end
function PhotoWindow:OutScene(sceneId, time) end

-- the photo is taken: shown in the window
function SampleMenu.OnPhoto(picture)
  if photoWindow == nil then return end
  photoWindow:ShowPicture(picture)
  print("PhotoMode: photo taken")
end
