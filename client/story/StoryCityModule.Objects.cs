/*
 * Turns object nodes of a running plot into characters in the module's registry, or takes them out
 * again. An event from the story bus enters at the handler, which picks a builder by object type;
 * the builder fills a character record from the node, a template row, avatar data or the live
 * hero, and passes it to m_things. The node's objectID becomes the character's id, so a later
 * delete node must carry the same one. A builder that lacks its source data creates nothing.
 */
using com.fenwo.proto;
using ConfigData;
using Engine;

namespace Client;

// Story characters from object nodes: monsters, player-like characters and copies of the own hero.
public partial class StoryCityModule
{
    /// <summary>
    /// Operation 2 deletes and operation 1 creates; another value, or a body of another type, is
    /// ignored.
    /// </summary>
    public void Handle_OPERATE_CREATE_ONE_OBJECT(UEventData eventData)
    {
        if (eventData.data is not OperateObjectProto op) return;
        if (op.operateType == 2) { m_things.DelCharacter(op.objectID); return; }
        if (op.operateType != 1) return;
        switch (op.objectType)
        {
            // Types 11, 12 and 13 share one builder, and the exact type survives in the record's
            // type field.
            case 11: case 12: case 13: CreateMonsterObject(op); break;
            case 5: CreateSelfObject(op); break;
            case 1: CreateHeroObject(op); break;
        }
    }

    /// <summary>
    /// Fewer than three coordinates count as no position: [4, 2] gives the origin, not (4, 2, 0).
    /// </summary>
    static System.Numerics.Vector3 Born(OperateObjectProto op) =>
        op.bornPos.Count >= 3 ? new(op.bornPos[0], op.bornPos[1], op.bornPos[2]) : System.Numerics.Vector3.Zero;

    /// <summary>
    /// Zero or a negative scale counts as unset and becomes 1.
    /// </summary>
    static float Scale(OperateObjectProto op) => op.baseScale > 0 ? op.baseScale : 1f;

    public void CreateMonsterObject(OperateObjectProto node)
    {
        // Model, animation and head height come from this row, so an unknown tempID leaves the
        // scene unchanged.
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(node.tempID);
        if (row == null) return;
        m_things.CreateCharacter(new CCharacterInfo_Fight
        {
            id = (uint)node.objectID, hp = 1, maxHp = 1, tmpId = row.id, heroTmpId = row.id, state = 1, pos = Born(node),
            type = node.objectType, moveSpeed = node.moveSpeed, headY = row.headY, anID = row.aniId, modelID = row.modelId,
            name = node.objectName, angle = node.bornDirY, baseScale = Scale(node),
        });
    }

    /// <summary>A copy of the own hero: its looks and equipment (no mount) at the node's place.</summary>
    public void CreateSelfObject(OperateObjectProto node)
    {
        var hero = MainCityModule.GetHero();
        if (hero?.info is not CCharacterInfo_Fight_Hero me) return;
        // Unset node values fall back to the hero: without a full position the copy stands where
        // the hero is, and a bornDirY of 0 means the hero's current facing. Health starts full,
        // since hp is taken from maxHp.
        var copy = new CCharacterInfo_Fight_Hero
        {
            id = (uint)node.objectID, name = me.name, grade = me.grade, job = me.job, state = me.state, heroTmpId = me.heroTmpId, sex = me.sex,
            moveSpeed = me.moveSpeed, headY = me.headY, anID = me.anID, modelID = me.modelID, type = node.objectType, hp = me.maxHp, maxHp = me.maxHp,
            pos = node.bornPos.Count >= 3 ? Born(node) : hero.Transform.Position, baseScale = Scale(node),
            angle = node.bornDirY != 0 ? node.bornDirY : hero.Transform.EulerAngles.Y,
        };
        // The reset comes before the looks are assigned, so it cannot undo them.
        copy.ResetEquip();
        copy.m_hat = me.m_hat;
        copy.m_wing = me.m_wing;
        copy.m_body = me.m_body;
        copy.m_weapon = me.m_weapon;
        copy.m_hair = me.m_hair;
        m_things.CreateCharacter(copy);
    }

    public void CreateHeroObject(OperateObjectProto objectInfo)
    {
        // An unknown tempID is not fatal: like 0, it falls back to building the character from its
        // equipment.
        var record = objectInfo.tempID > 0 && ConfigManager.GetConfigData_ItemById<herotemplate>(objectInfo.tempID) != null
            ? CreateHeroByHeroTempId(objectInfo)
            : CreateHeroByInfo(objectInfo);
        if (record != null) m_things.CreateCharacter(record);
    }

    public CCharacterInfo_Fight_Hero CreateHeroByHeroTempId(OperateObjectProto objectInfo)
    {
        // The row must exist; CreateHeroObject checks that before calling, and any other caller
        // has to do the same.
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(objectInfo.tempID)!;
        var r = PlayerLike(objectInfo);
        r.heroTmpId = row.id;
        r.headY = row.headY;
        r.modelID = row.modelId;
        r.anID = row.aniId;
        return r;
    }

    public CCharacterInfo_Fight_Hero? CreateHeroByInfo(OperateObjectProto objectInfo)
    {
        var r = PlayerLike(objectInfo);
        r.heroTmpId = 0;
        r.headY = 1.4f;
        r.modelID = "";
        // Without a template the animation set can only come from the body's avatar data, so
        // r.m_body must already be filled by PlayerLike.
        var body = Config_AvatarCellInfo.GetAvatarCellInfo(r.m_body);
        if (body == null)
        {
            Log.Error("[Story city module Add Other Player Error EquipDisplayId : ]" + objectInfo.equipBodyId);
            // Null tells CreateHeroObject to create nothing.
            return null;
        }
        r.anID = body.aniId;
        return r;
    }

    /// <summary>
    /// Fills what both player-like builders share; the caller still has to set heroTmpId, headY,
    /// modelID and anID.
    /// </summary>
    static CCharacterInfo_Fight_Hero PlayerLike(OperateObjectProto o)
    {
        var r = new CCharacterInfo_Fight_Hero
        {
            id = (uint)o.objectID, grade = 1, name = o.objectName, job = o.job, sex = o.sex, moveSpeed = o.moveSpeed, state = 1,
            pos = Born(o), type = o.objectType, hp = 1, maxHp = 1, angle = o.bornDirY, baseScale = Scale(o),
        };
        r.ResetEquip();
        // The node's display ids go through the avatar lookups together with job and sex, so the
        // record may hold another id than the node names.
        r.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(o.job, o.sex, o.hairId);
        r.m_body = Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(o.job, o.sex, o.equipBodyId, 0);
        r.m_weapon = Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(o.job, o.sex, o.weaponID, 0, 0, 0);
        r.m_wing = Config_AvatarCellInfo.CheckAndGetWingDispId(o.job, o.sex, o.wingID);
        r.m_mounts = Config_AvatarCellInfo.CheckAndGetMountsDispId((uint)o.objectID, true, o.job, o.sex, o.rideBodyId);
        return r;
    }
}
