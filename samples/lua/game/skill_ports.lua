-- Skill questions of the skill buttons and the auto-fight (the sample hero has one skill on button 1).
local heroSkills = { 10100001 }

function LuaPort_GetSkillIDBySkillBtnPlace(place) return heroSkills[place] or 0 end
function LuaPort_GetSkillPosByBtnIndex(index) return index end
function LuaPort_GetSkillArrayIndexBySkillID(skillId)
  for i, id in ipairs(heroSkills) do if id == skillId then return i end end
  return -1
end
function LuaPort_GetSkillPlanSkillIndexBySkillID(skillId) return LuaPort_GetSkillArrayIndexBySkillID(skillId) end
function LuaPort_GetArraySkillList() return heroSkills end
function LuaPort_GetCurUsePlanSkillList() return heroSkills end
function LuaPort_GetCanShowSkillBtn(index) return heroSkills[index] ~= nil end
function LuaPort_GetUnlockLevelBySkillBtnPlace(place) return 1 end
function LuaPort_GetSkillCDTime(skillId)
  local r = DB.skill[skillId]
  return r and r.cd or 0
end
function LuaPort_GetSkillPostPoseCDTime(skillId) return 0 end
function LuaPort_GetSkillCountBySkillID(skillId) return 1 end
function LuaPort_GetSkillGongSu(skillId) return 1 end
function LuaPort_GetSkillIconById(skillId) return "skill_" .. tostring(skillId) end
function LuaPort_GetSkillTagStr(skillId) return "" end
function LuaPort_GetSkillIsAutoFight(skillId) return true end
function LuaPort_GetSkillAutoFightWeight(skillId) return 1 end
function LuaPort_GetSkillIsForbiddenBySkillID(skillId) return false end
function LuaPort_GetSkillUpgradeBaseCfgByIdAndLevel(skillId, level) return DB.skill[skillId] end
function LuaPort_GetSkillUpgradeSkillCfgByIdAndLevel(skillId, level) return DB.skill[skillId] end
function LuaPort_GetTerritorialWarSkillIDByIndex(index) return 0 end
function LuaPort_GetPetStarArrayIsUnLockByPetSkillIndex(index) return false end
function LuaPort_CheckToShowTipBySkillBtnIndex(index) return false end
function LuaPort_CheckNeedRelyOnPreShowHurtFontType(...) return false end
function LuaPort_OpenTheNewSkillTip(skillId) end
function LuaPort_OpenOrCloseSkillDescTip(open, skillId) end
