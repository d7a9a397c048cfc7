-- The sample game's race mode: a window showing the race mirror fight, a small battle that runs on its own in a
-- texture: a copy of the hero and a race role against goblins that drop coins and come back when slain.
-- RaceMode.Open() opens it; closing the window closes the battle.
RaceMode = {}

local SLASH = 101000001
local GOBLIN = 1001

-- the race role's row: a monster kind drawn with the hero's model
DB.monster[1002] = { id = 1002, name = "Mirror Knight", level = 10, resID = 5002, grade = 3 }
DB.monsterRes[5002] = { id = 5002, model = "Model/hero", modelResID = 1, name = "镜像骑士" }

-- the race window is a window module
local checkModuleType = LuaPort_CheckModuleType
function LuaPort_CheckModuleType(moduleName)
  if moduleName == "RaceWindow" then return 1 end
  return checkModuleType(moduleName)
end

local RaceWindow = class("RaceWindow")

function RaceWindow:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 600, 660, "1a2030f0")
    UIFactory.AddLabel(view, "Title", "镜像竞技 Race", -80, 300, 300, 40, 26, 2)
    local close = UIFactory.AddButton(view, "Button_Close", "关闭", 230, 300, 100, 40, 3)
    self.moduleIns:RegisterCloseEvent(close)
    self.texture = UiKitFactory.AddTexture(view, "Battle", 0, -20, 550, 550, 3)
    -- numbers and coins are cut to the battle's rectangle
    self.hurtPanel = UiKitFactory.AddClipPanel(view, "HurtPanel", 0, -20, 550, 550, 2).GameObject
    self.coinPanel = UiKitFactory.AddClipPanel(view, "CoinPanel", 0, -20, 550, 550, 1).GameObject
    self.treasure = UIFactory.AddSprite(view, "Treasure", 240, -270, 44, 44, "f0c040ff", 4)
    local gather = UIFactory.AddButton(view, "Button_Gather", "收集", -230, -270, 100, 40, 5)
    LuaUIEventListener.AddEvent_OnClick(gather, function() RaceCharacterUtil.RecoverAllCoinTip() end)
    self.built = true
  end
  RaceMode.Start(self)
  print("RaceMode: shown")
end

function RaceWindow:Close()
  RaceCharacterUtil.OnClearAll(false)
  RaceCharacterUtil.OnCloseRaceMirrorFightModule()
  print("RaceMode: closed")
end
function RaceWindow:TriggerDispose() end
function RaceWindow:EnterScene(sceneId, time) end
function RaceWindow:OutScene(sceneId, time) end

local function pos(x, y, z) return Vector3.New(x, y, z) end

-- the stage, its texture and panels, then the fighters
function RaceMode.Start(win)
  RaceCharacterUtil.OnOpenRaceMirrorFightModule()
  if RaceMirrorFightModule.ins == nil then print("RaceMode: no stage"); return end
  RaceCharacterUtil.OnUpdateUITexture(win.texture)
  RaceCharacterUtil.UpdateColor(win.texture, 1)
  RaceCharacterUtil.OnInitArea(720, 1280, win.texture.Transform.Position, 550, 550)
  RaceCharacterUtil.OnInitRaceMirrorFightDamageTips(win.hurtPanel, win.coinPanel, win.treasure.Transform.LocalPosition)
  RaceCharacterUtil.OnIsShowTip(true)
  RaceCharacterUtil.OnSetReCreateMonsterInfo(GOBLIN, SLASH)

  local hero = RaceCharacterUtil.OnCreateHeroNetRole(RaceCharacterUtil.CreateMainHero(pos(-100.39, -100, -106.9)), true)
  RaceCharacterUtil.OnAddRaceAutoFightControl(hero, { SLASH })
  local knight = RaceCharacterUtil.CreateRaceRole(1002, pos(-101.6, -100, -106.2), nil)
  if knight ~= nil then
    RaceCharacterUtil.OnAddRaceAutoFightControl(RaceCharacterUtil.OnCreateHeroNetRole(knight, true), { SLASH })
  end
  for i, x in ipairs({ -102.5, -100, -97.5 }) do
    local m = RaceCharacterUtil.CreateRaceMonster(GOBLIN, pos(x, -100, -102 - i * 0.8), nil)
    if m ~= nil then RaceCharacterUtil.OnAddRaceAutoFightControl(RaceCharacterUtil.OnCreateNetRole(m), { SLASH }) end
  end
end

function RaceMode.Open()
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("RaceWindowUI", ModuleParams.act_Open, nil, false), nil)
end

function RaceMode.Close()
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("RaceWindowUI", ModuleParams.act_Close, nil, false), nil)
end
