-- The sample game's tasks, as far as the story needs them: a task the server hands over (mainTask.Recv) is told to
-- the story module ("TASK_MODULE_ADD_TASK"), whose task triggers may start a plot; a dropped one as
-- "TASK_MODULE_DEL_TASK". The scripts open the story module at the first map entry. A map entry skips every
-- running plot, so tasks that come during an entry are told a few frames after it has ended.
Tasks = {}

local TASK_RECV = 2603
local SETTLE_FRAMES = 3
local storyOpen, inMap, settle, waiting = false, false, 0, {}

local function tell(name, taskId)
  print("Tasks: " .. name .. " " .. tostring(taskId))
  AppFacade.instance:SendNotification(name, taskId, nil)
end

local function pass(name, taskId)
  if storyOpen and inMap and settle == 0 then tell(name, taskId) else waiting[#waiting + 1] = { name, taskId } end
end

local function onRecv(payload)
  local msg = pb.decode("mainTask.Recv", payload)
  if (msg.delTaskID or 0) > 0 then pass("TASK_MODULE_DEL_TASK", msg.delTaskID) end
  if (msg.taskID or 0) > 0 then pass("TASK_MODULE_ADD_TASK", msg.taskID) end
end

function Tasks.Start()
  NetHandlers = NetHandlers or {}
  NetHandlers[TASK_RECV] = onRecv
  ProtoMsgManager.RegisterLuaMsg(TASK_RECV)
end

function Tasks.OnLeaveMap() inMap = false end

function Tasks.OnEnterMap()
  if not storyOpen then
    storyOpen = true
    AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("StoryCityModule", ModuleParams.act_Open, nil, false), nil)
  end
  inMap, settle = true, SETTLE_FRAMES
end

function Tasks.Update()
  if settle == 0 then return end
  settle = settle - 1
  if settle > 0 or not inMap then return end
  local ready = waiting
  waiting = {}
  for _, t in ipairs(ready) do tell(t[1], t[2]) end
end

-- true while a story plot plays in the town
function Tasks.StoryRunning()
  return StoryModuleLogic.ins.isRuning
end
