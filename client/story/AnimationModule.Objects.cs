/*
 * Turns object nodes into changes on the stage: OnOperateObject picks the operation, CreateByType
 * the kind of character, and the Create methods fill an info record that m_things makes into a
 * character. Appearance data waiting in cacheCharacter is used up on the way. Heroes take it
 * before their record is built, because it feeds the equipment checks; self copies and monsters
 * take it after creation, through ApplyCached.
 */
using System.Numerics;
using com.fenwo.proto;
using ConfigData;
using Engine;

namespace Client;

// Stage characters from object nodes: heroes, copies of the own hero, monsters; hiding and showing.
public partial class AnimationModule
{
    /// <summary>
    /// Types 1 and 2 create and delete, 4 and 5 hide and show. An unlisted type does nothing.
    /// </summary>
    public void OnOperateObject(OperateObjectProto o)
    {
        switch (o.operateType)
        {
            case 1: CreateByType(o); break;
            case 2: m_things.DelCharacter(o.objectID); break;
            case 3:
                // Type 3 reuses a character already registered under the id and only shows it;
                // otherwise it creates one, so repeating the node makes no second character.
                if (m_things.GetCharacter(o.objectID) != null) SetShow(o.objectID, true);
                else CreateByType(o);
                break;
            case 4: SetShow(o.objectID, false); break;
            case 5: SetShow(o.objectID, true); break;
        }
    }

    void CreateByType(OperateObjectProto o)
    {
        switch (o.objectType)
        {
            case 1: case 28: CreateHeroObject(o); break;
            case 5: CreateSelfObject(o); break;
            case 11: case 12: case 13: CreateMonsterObject(o); break;
        }
    }

    void SetShow(int id, bool show)
    {
        // The id -1 addresses every living fight character on the stage; any other id addresses
        // one, and an unknown id is ignored.
        if (id == -1)
        {
            foreach (var c in m_things.dicCharacters.Values)
                if (c is FightCharacter f && f.IsAlive) f.isShow = show;
        }
        else if (m_things.GetFightRole(id) is { } f) f.isShow = show;
    }

    /// <summary>The birth point; a list shorter than three values gives the origin.</summary>
    static Vector3 Born(OperateObjectProto o) => o.bornPos.Count >= 3 ? new(o.bornPos[0], o.bornPos[1], o.bornPos[2]) : Vector3.Zero;

    public void CreateHeroObject(OperateObjectProto o)
    {
        // Removing the entry makes it good for one creation. Its values overwrite those in the
        // node's own record, so both creation paths below read the cached look instead of the
        // node's.
        if (cacheCharacter.Remove((uint)o.objectID, out var cached))
        {
            o.sex = cached.sex;
            o.job = cached.job;
            o.weaponID = cached.weapon;
            o.equipBodyId = cached.body;
            o.wingID = cached.wing;
            o.hairId = cached.hair;
        }
        // A tempID with a herotemplate row takes model and head height from it; without a row the
        // hero is built from the node alone. A null record means no body cell was found, and
        // nothing is created.
        var record = ConfigManager.GetConfigData_ItemById<herotemplate>(o.tempID) != null ? CreateHeroByHeroTempId(o) : CreateHeroByInfo(o);
        if (record != null) m_things.CreateCharacter(record);
    }

    public CCharacterInfo_Fight_Hero? CreateHeroByHeroTempId(OperateObjectProto o)
    {
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(o.tempID);
        if (row == null) return null;
        var r = PlayerLike(o);
        r.heroTmpId = row.id;
        r.headY = row.headY;
        r.modelID = row.modelId;
        r.anID = row.aniId;
        return WithBodyCell(r, o);
    }

    public CCharacterInfo_Fight_Hero? CreateHeroByInfo(OperateObjectProto o)
    {
        var r = PlayerLike(o);
        r.heroTmpId = 0;
        // With no template row to read, head height falls back to 1.4 and the model id stays
        // empty.
        r.headY = 1.4f;
        r.modelID = "";
        return WithBodyCell(r, o);
    }

    /// <summary>
    /// Last step of both hero builders: the animation id comes from the body's avatar cell and
    /// replaces one set from the template row. It needs m_body, so PlayerLike must have run first.
    /// </summary>
    static CCharacterInfo_Fight_Hero? WithBodyCell(CCharacterInfo_Fight_Hero r, OperateObjectProto o)
    {
        var cell = Config_AvatarCellInfo.GetAvatarCellInfo(r.m_body);
        if (cell == null)
        {
            // The id logged is the one the node asked for, which can differ from the checked
            // m_body used in the lookup.
            Log.Error("[Story city module Add Other Player Error EquipDisplayId : ]" + o.equipBodyId);
            return null;
        }
        r.anID = cell.aniId;
        return r;
    }

    /// <summary>A player-like record; its angle is the birth direction in degrees (the registry turns in degrees).</summary>
    static CCharacterInfo_Fight_Hero PlayerLike(OperateObjectProto o)
    {
        // A baseScale of zero or less becomes 1, so a node that leaves it out gets normal size.
        var r = new CCharacterInfo_Fight_Hero
        {
            id = (uint)o.objectID, grade = 1, name = o.objectName, job = o.job, state = 1, pos = Born(o), type = o.objectType,
            hp = 1, maxHp = 1, sex = o.sex, baseScale = o.baseScale > 0 ? o.baseScale : 1, moveSpeed = o.moveSpeed, angle = o.bornDirY,
        };
        // The reset comes before the slots are filled, so it cannot wipe them. Each requested id
        // then passes through a check with job and sex, and the result is stored, not the raw id.
        r.ResetEquip();
        r.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(o.job, o.sex, o.hairId);
        r.m_body = Config_AvatarCellInfo.CheckAndGetAniJobValidClothDispId(o.job, o.sex, o.equipBodyId);
        r.m_weapon = Config_AvatarCellInfo.CheckAndGetAniJobValidWeaponDispId(o.job, o.sex, o.weaponID);
        r.m_wing = Config_AvatarCellInfo.CheckAndGetWingDispId(o.job, o.sex, o.wingID);
        r.m_mounts = Config_AvatarCellInfo.CheckAndGetMountsDispId((uint)o.objectID, false, o.job, o.sex, o.rideBodyId);
        return r;
    }

    /// <summary>A copy of the own hero; it faces <c>bornDirY</c> degrees, or the hero's own yaw when that is 0.</summary>
    public void CreateSelfObject(OperateObjectProto o)
    {
        var hero = MainCityModule.GetHero();
        // Without an own hero, or with another kind of info, no copy is made.
        if (hero?.info is not CCharacterInfo_Fight_Hero me) return;
        // The copy starts at full health, since hp is taken from maxHp. For the angle, bornDirY 90
        // gives 90, while 0 takes the hero's present yaw.
        var copy = new CCharacterInfo_Fight_Hero
        {
            id = (uint)o.objectID, name = me.name, grade = me.grade, job = me.job, state = me.state, heroTmpId = me.heroTmpId, sex = me.sex,
            moveSpeed = me.moveSpeed, headY = me.headY, anID = me.anID, modelID = me.modelID, hp = me.maxHp, maxHp = me.maxHp,
            pos = Born(o), type = o.objectType, angle = o.bornDirY != 0 ? o.bornDirY : hero.Transform.EulerAngles.Y,
        };
        copy.ResetEquip();
        copy.m_hat = me.m_hat;
        copy.m_body = me.m_body;
        copy.m_wing = me.m_wing;
        copy.m_weapon = me.m_weapon;
        copy.m_hair = me.m_hair;
        m_things.CreateCharacter(copy);
        // Comes after creation because it updates the display of a character by id.
        ApplyCached(copy.id);
    }

    public void CreateMonsterObject(OperateObjectProto o)
    {
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(o.tempID);
        // Monsters have no fallback: without a template row nothing is created, and cached
        // appearance for the id stays where it is.
        if (row == null) return;
        m_things.CreateNetRole(new CCharacterInfo_Fight
        {
            id = (uint)o.objectID, hp = 1, maxHp = 1, tmpId = row.id, heroTmpId = row.id, state = 1, pos = Born(o), type = o.objectType,
            moveSpeed = o.moveSpeed, headY = row.headY, anID = row.aniId, modelID = row.modelId, name = o.objectName, angle = o.bornDirY,
        });
        ApplyCached((uint)o.objectID);
    }

    void ApplyCached(uint id)
    {
        // Taken out as it is applied, so a later character with the same id does not inherit it;
        // no entry leaves the look unchanged.
        if (!cacheCharacter.Remove(id, out var info)) return;
        m_things.UpdatePlayerDisplay(info);
    }
}
