/*
 * Holds the state that model widgets hand to the render code. UIModelData plays two roles: one
 * instance is the request that a widget fills, another records what is shown, and comparing the
 * two decides whether a model must be rebuilt. RenderModelInfo carries placement and shading,
 * which stay apart from the identity of the model. PlayerDispIds.Of turns the raw ids of a player
 * request into the display ids to attach, and those resolved ids are kept as well for later
 * comparison.
 */
using System.Numerics;
using ConfigData;

namespace Client;

public enum ModelRenderType { NON = 0, NPC = 1, PLAYER = 2, EQUIP = 3, EFFECT = 4 }

/// <summary>What a window asks to show as a 3D model, and what is shown now.</summary>
public class UIModelData
{
    public ModelRenderType m_renderType;
    public int m_npcId;
    public string m_npcModelId = "";
    public int m_equipDispId;
    public int m_jobType;
    public int m_sexType;
    public int m_weaponId, m_clothId, m_hairId, m_validWeaponId, m_validBodyId, m_hatId, m_wingId, m_rideId;
    public string m_effectName = "";
    public IUIModelAvatar? m_uiAvatar;
    public EffectThing? m_uiEffect;
    public string m_action = "None";
    public herotemplate? m_tmplateCfg;
    public Vector3 m_angle;
    public int m_weaponResID, m_strongMaster, m_advancePro;
    public Action? m_onLoadFun;

    public UIModelData() => Reset();

    /// <summary>A fresh request for the effect of that key.</summary>
    public void RequestEffect(string effectName)
    {
        Reset();
        m_renderType = ModelRenderType.EFFECT;
        m_effectName = effectName;
    }

    /// <summary>
    /// Clears the identity, the action, the angle and the references, but leaves m_onLoadFun as it
    /// was. The avatar and the effect are dropped without being disposed, so on the record of the
    /// shown model DestroyRender has to run first.
    /// </summary>
    public void Reset()
    {
        m_renderType = ModelRenderType.NON;
        m_npcId = m_equipDispId = m_jobType = 0;
        m_sexType = 1;
        m_weaponId = m_clothId = m_hairId = m_validWeaponId = m_validBodyId = m_hatId = m_wingId = m_rideId = 0;
        m_uiAvatar = null;
        m_uiEffect = null;
        m_npcModelId = "";
        m_effectName = "";
        m_action = "None";
        m_tmplateCfg = null;
        m_angle = Vector3.Zero;
        m_weaponResID = m_strongMaster = m_advancePro = 0;
    }
}

/// <summary>Display settings of a model in a panel.</summary>
public class RenderModelInfo
{
    public int startRenderQ;
    public Vector3 renderPos;
    public float modelScala = 1f;
    public float shadowModelH = 0.3f;
    public float panelH;
    public bool showSelfShadow;
    public bool showReflectShader;
    public float startCutY;
    public float endCutY = 2f;
    public bool needCutY;
    public float glossPower;
    public LODMaterial_Level lodLevel = LODMaterial_Level.medium;
}

/// <summary>The display ids a player request resolves to (the avatar-cell rules).</summary>
public struct PlayerDispIds
{
    public int body, weapon, hat, wing, mount, hair;

    public static PlayerDispIds Of(UIModelData r)
    {
        var ids = new PlayerDispIds
        {
            body = Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(r.m_jobType, r.m_sexType, r.m_clothId, r.m_advancePro),
            weapon = Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(r.m_jobType, r.m_sexType, r.m_weaponId, r.m_weaponResID, r.m_strongMaster, r.m_advancePro),
            hat = Config_AvatarCellInfo.CheckAndGetJobValidHatDispId(r.m_jobType, r.m_hatId),
            wing = Config_AvatarCellInfo.CheckAndGetWingDispId(r.m_jobType, r.m_sexType, r.m_wingId),
            mount = Config_AvatarCellInfo.CheckAndGetMountsDispId(0, true, r.m_jobType, r.m_sexType, r.m_rideId),
            hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(r.m_jobType, r.m_sexType, r.m_hairId),
        };
        // A mount can hide other cells, so this runs after all ids are resolved. With a mount row
        // that has hideWeapon set, a weapon id of 500 becomes -1, and Attach then skips it because
        // it is not above zero. A mount id of 0 or a missing row changes nothing.
        if (ids.mount > 0 && Config_AvatarCellInfo.GetAvatarCellInfo(ids.mount) is { } m)
        {
            if (m.hideWeapon) ids.weapon = -1;
            if (m.hideWing) ids.wing = -1;
        }
        return ids;
    }
}
