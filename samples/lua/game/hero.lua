-- The sample hero: once native code has started up, the scripts tell it who the hero is, how it looks
-- and which skills it has, through the notifications the player-data mirror listens to.
SampleHero = {}

local values = {
  id = 10001, name = "艾琳", sex = 2, pro = 71, level = 12, hp = 860, maxHp = 860, moveSpeed = 5.5,
  curServerID = 1, srcServerID = 1, combatPower = 0, combatPowerMax = 100,
  wingsSurfaceID = 0, masqueradeMask = 0, developHairSurfaceID = 1002, developFashionSurfaceID = 0,
  dress_type_id = 2003, advancePro = 0, weapon_type_id = 4001, equip_strong_master = 0, change_model_res_id = 0,
  invisible = 0, no_skill = 0, isOnMounts = 0,
}

-- The player-module table as the scripts keep it: learnt skills (learn ids and levels) and no replacements.
SampleHero.module = {
  m_skillMgr = {
    upgradeInfos = { ids = { 1, 2, 3, 4, 5, 6 }, levels = { 1, 3, 2, 1, 1, 1 } },
    replaceSkillTypeIDs = {},
  },
}

local function send(name, body)
  AppFacade.instance:SendNotification(name, body)
end

-- Fills the hero's values and sends the login refresh, then the look and state changes.
function SampleHero.Login()
  for k, v in pairs(values) do Player[k] = v end
  send("PLAYER_MODULE_INFO_CHANGE", SampleHero.module)
  send("SELF_PLAYER_HP_CHANGE")
  send("SELF_PLAYER_MOVE_SPEED_CHANGE")
  send("SELF_PLAYER_WINGS_SURFACE_ID_CHANGE")
  send("SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE", Player.id)
  send("SELF_PLAYER_HAIR_SURFACE_ID_CHANGE")
  send("SELF_PLAYER_ADVANCE_PRO_CHANGE")
  send("SELF_PLAYER_CHANGE_MODEL_RES_ID")
  send("SELF_PLAYER_INVISIBLE_CHANGE")
  send("SELF_PLAYER_CANNOT_USE_SKILL")
  print("SampleHero: " .. Player.name .. " logged in")
end
