-- Skill questions of the skill buttons, the auto-fight and the player-data mirror, answered for the sample hero.
-- Skill ids carry their kind: release digit (id / 1e8) % 10 (1 normal, 2 active, 3 passive), shape (id / 1e6) % 100.

-- learn id -> the skill learnt under it
SkillLearn = { [1] = 101000001, [2] = 201000001, [3] = 202000001, [4] = 301000001, [5] = 201000201, [6] = 201000301 }
-- the current skill plan (slots 1 to 4) and the pet array (positions 1 to 4: slots 6, 7, 8, 5)
SkillPlan = { 201000001, 202000001, 201000201, 201000301 }
SkillPetArray = { 201000011, 0, 0, 0 }
-- the skill the scripts show on each button place
SkillPlaces = { [1] = 201000001, [2] = 202000001, [3] = 201000201, [4] = 201000301, [6] = 201000011 }

local function indexOf(list, id)
  for i = 1, #list do if list[i] == id then return i end end
  return -1
end

local function skillRow(skillId) return DB.skill[skillId] or {} end

function LuaPort_GetSkillIDBySkillBtnPlace(place) return SkillPlaces[place] or 0 end
-- positions of the places 1 to 4 inside the skill bar, around the normal-attack button
local SkillBtnPos = { { x = -180, y = -30 }, { x = -140, y = 110 }, { x = -270, y = 170 }, { x = -290, y = 40 } }
function LuaPort_GetSkillPosByBtnIndex(index) return SkillBtnPos[index] or { x = 0, y = 0 } end
function LuaPort_GetSkillArrayIndexBySkillID(skillId) return indexOf(SkillPetArray, skillId) end
function LuaPort_GetSkillPlanSkillIndexBySkillID(skillId) return indexOf(SkillPlan, skillId) end
function LuaPort_GetArraySkillList() return SkillPetArray end
function LuaPort_GetCurUsePlanSkillList() return SkillPlan end
function LuaPort_GetCanShowSkillBtn(index) return SkillPlaces[index] ~= nil end
function LuaPort_GetUnlockLevelBySkillBtnPlace(place) return 1 end
function LuaPort_GetSkillCDTime(skillId) return skillRow(skillId).cd or 0 end
function LuaPort_GetSkillPostPoseCDTime(skillId) return skillRow(skillId).postCd or 0.5 end
function LuaPort_GetSkillCountBySkillID(skillId) return -1 end
function LuaPort_GetSkillGongSu() return 1 end
-- the bolt and the leap wear the bag's gem and shield icons; the others their own skill icons
local SkillIcons = { [201000201] = "icon_gem", [201000301] = "icon_shield" }
function LuaPort_GetSkillIconById(skillId) return SkillIcons[skillId] or "skill_" .. tostring(skillId) end
function LuaPort_GetSkillTagStr(skillId) return "" end
function LuaPort_GetSkillIsAutoFight(skillId) return true end
function LuaPort_GetSkillAutoFightWeight(skillId) return skillRow(skillId).weight or 1 end
function LuaPort_GetSkillIsForbiddenBySkillID(skillId) return false end
function LuaPort_GetSkillUpgradeBaseCfgByIdAndLevel(learnId, level)
  local skill = SkillLearn[learnId]
  return skill and { skill = skill, level = level } or nil
end
function LuaPort_GetSkillUpgradeSkillCfgByIdAndLevel(skillId, level)
  local r = skillRow(skillId)
  return { hitEffId = tostring(r.hitEffId or 0), hitFlashEffId = "0", aoe = tostring(r.aoe or 0), cd = tostring(r.cd or 0) }
end
function LuaPort_GetTerritorialWarSkillIDByIndex(index) return 0 end
function LuaPort_GetPetStarArrayIsUnLockByPetSkillIndex(index) return false end
function LuaPort_CheckToShowTipBySkillBtnIndex(index) return false end
function LuaPort_CheckNeedRelyOnPreShowHurtFontType(...) return false end
function LuaPort_OpenTheNewSkillTip(skillId) end
function LuaPort_OpenOrCloseSkillDescTip(open, skillId) end

-- Skill speech (and plot bubbles): what a character says over its head, through the scene's speech bubbles. The body
-- is native code's array of the speaker's id, the text and the seconds, handed on as it is.
function SkillSpeech(body)
  if body == nil then return end
  AppFacade.instance:SendNotification("PLAYER_TALKING", body, nil)
end
