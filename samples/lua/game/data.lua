-- The sample game's script-side tables: configuration rows, texts and the hero's values.
DB = {
  monster = { [1001] = { id = 1001, name = "Slime", level = 1, resID = 5001, preResID = 5001, grade = 2, scale = 1.5 } },
  monsterRes = { [5001] = { id = 5001, model = "Monster/Slime", modelResID = 3001, name = "Goblin" } },
  skill = {
    [101000001] = { id = 101000001, name = "Slash", cd = 0.8, postCd = 0.6, range = 2.5, skillBtnIndex = 0, needTarget = true },
    [101000101] = { id = 101000101, name = "Slash II", cd = 0.8, postCd = 0.6, range = 2.5, skillBtnIndex = 0, needTarget = true },
    [101000201] = { id = 101000201, name = "Slash III", cd = 0.8, postCd = 0.6, range = 2.5, skillBtnIndex = 0, needTarget = true },
    [201000001] = { id = 201000001, name = "Shadow Step", cd = 6, range = 8, needTarget = true, aoe = 1000001, shapeGuide = true, weight = 3 },
    [202000001] = { id = 202000001, name = "Blade Fan", cd = 9, range = 5, needPos = false, move = "4", aoe = 2000001, shapeGuide = true, weight = 5 },
    [301000001] = { id = 301000001, name = "Thick Skin" },
    [201000011] = { id = 201000011, name = "Wolf Howl", cd = 20, range = 6, needTarget = false, weight = 2 },
    [201000201] = { id = 201000201, name = "Arcane Bolt", cd = 5, range = 10, needTarget = true, needRunTo = true, weight = 4 },
    -- the leap's pause before the next cast outlasts its flight and landing, so a chained slash cannot cut it mid-air
    [201000301] = { id = 201000301, name = "Sky Leap", cd = 8, postCd = 2, range = 7, needTarget = true, needRunTo = true, weight = 3 },
    [501000001] = { id = 501000001, name = "Goblin Claw", cd = 2, range = 2.2, needTarget = true },
  },
  aoe = {
    [1000001] = { id = 1000001, radius = 2, shapeGuide = true, objCount = { 1, 3 } },
    [2000001] = { id = 2000001, width = 0, height = 4, shapeGuide = true },
  },
  npc = { [3001] = { id = 3001, name = "Guide" } },
  -- maps: the walled town and the open country outside it, each its own engine scene
  map = {
    -- the town's west gate leads into the fields, the fields' gates at both ends back into the town; each gate's pad
    -- lies against the map's edge, where a run through the gate ends
    [1001] = { id = 1001, name = "Town", scene = "City", mapRes = "City", miniMapRes = "City", sceneId = 10, enterPos = { 30, 0, 48 }, music = "Sound/BGM/theme.kbnd",
      entrance = { { id = 3, heroTempId = 9001, linkMapId = 1002, entrancePos = { 2.5, 0, 48 }, entranceRadius = 3 } } },
    [1002] = { id = 1002, name = "Fields", scene = "Field", mapRes = "Field", miniMapRes = "Field", sceneId = 10, enterPos = { 60, 0, 56 }, music = "Sound/BGM/field.kbnd",
      entrance = { { id = 1, heroTempId = 9001, linkMapId = 1001, entrancePos = { 3.5, 0, 64 }, entranceRadius = 3 },
        { id = 2, heroTempId = 9001, linkMapId = 1001, entrancePos = { 156.5, 0, 64 }, entranceRadius = 3 } } },
  },
  item = { [2001] = { id = 2001, name = "Potion", resID = 7001 } },
  itemPet = {},
  buff = {},
  gameConfig = { [1] = { id = 1, maxLevel = 60 } },
  -- bundles kept loaded: the common list (the skill aiming guide shows on the first press, the skills' effects on the
  -- first cast), and one list per job
  -- (the sample hero's job is 71)
  preLoadBundle = { commonList = { "UI/Common.kbnd", "Effect/EF_SkillGuide.kbnd", "Effect/loop.kbnd", "Effect/burst.kbnd", "Effect/hit.kbnd" }, proList = { {}, {}, {}, [31] = {}, [41] = {}, [71] = {} } },
  runningMan = {},
  friendConfig = {},
  chat = {},
}

-- the fields' jump point clears the fence line east of the entry
DB.map[1002].jump = { [1] = { pos = { 70, 0, 30 }, radius = 2, heroTempId = 4002, path = { { linkPos = { 76, 0, 30 }, speed = 8, actionId = 0 } } } }
-- the editor test mode's map: the open country again, the hero born at its "x" and "y"
DB.map[10000] = { id = 10000, name = "Test field", scene = "Field", mapRes = "Field", miniMapRes = "Field", sceneId = 10, enterPos = { x = 60, y = 56 } }
-- the fields' gatekeeper (a server NPC: 16 in the id's top digits), who now and then waves
-- the village elder of the town's go-around plot (hero template 2001)
DB.npc[5001] = { id = 5001, name = "Village elder", resID = 2001 }
DB.npc[160000001] = { id = 160000001, name = "Gatekeeper", resID = 4003, idleActionName = "Born", idleActionRate = 2 }

Texts = {
  UI_TEXT_LOADING_TIP_TITLE = "Tip: ",
  UI_TEXT_OK = "OK",
  UI_TEXT_CANCEL = "Cancel",
  UI_TEXT_XITONG_TISHI = "系统提示 System",
  UI_TEXT_EXIT_GAME_CONFIRM_STR = "确定退出游戏吗? Quit the game?",
  MSG_TIP_NET_ERROR = "The connection was lost.",
  MSG_TIP_NET_LOST = "与服务器的连接已断开 The connection to the server was lost.",
  UI_TEXT_RECONNECT = "重新连接 Reconnect",
  MSG_TIP_MOUNTED = "已上马 Mounted",
  MSG_TIP_DISMOUNTED = "已下马 Dismounted",
  UI_TEXT_RETRY = "再试一次 Try again",
  UI_TEXT_WAIT = "请稍候 Please wait",
  MSG_TIP_NET_RECONNECTING = "正在重新连接…\nReconnecting…",
  MSG_TIP_NET_RECONNECT_FAILED = "重新连接失败，服务器没有回应\nReconnecting failed: the server did not answer.",
  MSG_TIP_LOGIN_TIMEOUT = "登录没有回应\nThe login got no answer.",
  MSG_TIP_MAP_LOADING_ERROR_TIP_LABEL = "The map could not be loaded.",
  UI_TEXT_SCENE_SKILL_NO_TARGET = "No target in reach.",
  UI_TEXT_SKILL_CANT_USE_BY_CONDITION = "This skill cannot be used now.",
  MSG_TIP_SHARE_RIDER_CAN_NOT_USE_SKILL = "A passenger cannot use skills.",
  MSG_TIP_TEAM_CANCEL_FOLLOW_TO_DO = "Stop following the team leader first.",
}

FaceTexts = {}

-- the connection's heartbeat: one every `heartbeat` seconds; no answer for `timeout` seconds closes the connection;
-- a login unanswered for `login` seconds gives the connection up
ConnectionSettings = { heartbeat = 5, timeout = 15, login = 10 }

LoadingTips = {
  "Potions restore health.",
  "Slimes live near the town.",
}

Player = {
  id = 0, accountId = "", name = "", level = 1, sex = 1, pro = 1, hp = 100, maxHp = 100, moveSpeed = 5,
  combatPower = 0, combatPowerMax = 0, advancePro = 0, invisible = false, isOnMounts = false, partnerRiderID = 0,
  no_skill = false, srcServerID = 1, curServerID = 1, SDKSubChannel = "gm",
}

-- Ids of the keys of the server's value lists.
ValueIds = { level = 1, hp = 2, maxHp = 3, moveSpeed = 4, combatPower = 5 }
