-- The sample animation plot: when the town plot has ended the scripts open the stage module and play plot 2001
-- on it. Its last node holds the stage until someone moves on, so the scripts stop it after a few seconds.
-- While it plays it is the whole picture: the map, its names and the controls are hidden under the curtain, so the
-- stage's close-up figures never stand among the map's own.
Cutscene = {}

local TOWN_PLOT, PLOT, HOLD_SECONDS = 1001, 2001, 5
local PANELS, PLAYER_NAME_LAYER = 7, 15   -- the base, second base and pop-up containers; the overhead names' layer
local left, staged, curtainNext

local function curtain(on)
  local act = on and ModuleParams.act_Open or ModuleParams.act_Close
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("StoryMuBuDialogUI", act, { 0, "", 0 }, false), nil)
end

local function stage(on)
  if staged == on then return end
  staged = on
  GameVars.IsOpenMainCamera(not on)
  if MainView.ins ~= nil then MainView.ins:SetUIMountNodesStatus(PANELS, not on) end
  local ui = GameVars.uiCamera
  if ui ~= nil then
    if on then CameraExpand.OnlyShowLayer(ui, ui.cullingMask & ~(1 << PLAYER_NAME_LAYER)) else CameraExpand.RestoreShowLayer(ui) end
  end
  -- the town plot closes its curtain after telling its end: the stage's goes up at the next frame
  curtainNext = on
  if not on then curtain(false) end
end

function Cutscene.OnStoryEnd(storyId)
  if tonumber(storyId) ~= TOWN_PLOT then return end
  print("Cutscene: plot " .. PLOT .. " after the town plot")
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("AnimationModule", ModuleParams.act_Open, nil, false), nil)
  AppFacade.instance:SendNotification("ANIMATION_MODULE_START_ANIMATION_WITH_ID", PLOT, nil)
  -- the start shows the map camera's layers again: hide them after it
  stage(true)
  left = HOLD_SECONDS
end

function Cutscene.OnStop(plotId)
  if tonumber(plotId) ~= PLOT then return end
  left = nil
  stage(false)
end

function Cutscene.Update(deltaTime)
  if curtainNext then
    curtainNext = false
    curtain(true)
  end
  if not left then return end
  left = left - deltaTime
  if left > 0 then return end
  left = nil
  AppFacade.instance:SendNotification("ANIMATION_MODULE_STOP_ANIMATION_WITH_ID", PLOT, nil)
end
