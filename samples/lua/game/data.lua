-- The sample game's script-side tables: configuration rows, texts and the hero's values.
DB = {
  monster = { [1001] = { id = 1001, name = "Slime", level = 1, resID = 5001, scale = 1.5 } },
  monsterRes = { [5001] = { id = 5001, model = "Monster/Slime" } },
  skill = { [10100001] = { id = 10100001, name = "Slash", cd = 1.5, range = 2.5 } },
  npc = { [3001] = { id = 3001, name = "Guide" } },
  map = { [1001] = { id = 1001, name = "Town", scene = "Map_1001" } },
  item = { [2001] = { id = 2001, name = "Potion", resID = 7001 } },
  itemPet = {},
  buff = {},
  gameConfig = { [1] = { id = 1, maxLevel = 60 } },
  preLoadBundle = {},
  runningMan = {},
  friendConfig = {},
  chat = {},
}

Texts = {
  UI_TEXT_LOADING_TIP_TITLE = "Tip: ",
  UI_TEXT_OK = "OK",
  UI_TEXT_CANCEL = "Cancel",
  MSG_TIP_NET_ERROR = "The connection was lost.",
}

FaceTexts = {}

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
