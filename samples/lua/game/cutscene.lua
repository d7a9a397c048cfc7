-- The sample animation plot: when the town plot has ended the scripts open the stage module and play plot 2001
-- on it. Its last node holds the stage until someone moves on, so the scripts stop it after a few seconds.
Cutscene = {}

local TOWN_PLOT, PLOT, HOLD_SECONDS = 1001, 2001, 5
local left

function Cutscene.OnStoryEnd(storyId)
  if tonumber(storyId) ~= TOWN_PLOT then return end
  print("Cutscene: plot " .. PLOT .. " after the town plot")
  AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("AnimationModule", ModuleParams.act_Open, nil, false), nil)
  AppFacade.instance:SendNotification("ANIMATION_MODULE_START_ANIMATION_WITH_ID", PLOT, nil)
  left = HOLD_SECONDS
end

function Cutscene.OnStop(plotId)
  if tonumber(plotId) == PLOT then left = nil end
end

function Cutscene.Update(deltaTime)
  if not left then return end
  left = left - deltaTime
  if left > 0 then return end
  left = nil
  AppFacade.instance:SendNotification("ANIMATION_MODULE_STOP_ANIMATION_WITH_ID", PLOT, nil)
end
