/*
 * Builds the standing things of a map from models and looping effects, and takes them down again.
 * Most setup runs from Init, which reads the record in info; the client decoration instead waits
 * for a Create call. Effects are parented to the thing's own Transform, and OnRemoveFromScene,
 * where overridden, runs the base removal before handing the effect to ThingEffects.Recover, which
 * also nulls the field. Hide and Show pass effects and model containers to ThingLayers, which
 * skips nulls, so they may be called before an effect exists or after it is gone.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>A tomb stone of a fallen player or boss: one looping effect.</summary>
public class TombStoneCharacter : SingleEffectCharacter { }

/// <summary>A summoned area marker: the effect of its area item (upgraded by the caster's skill grade), and a removal effect.</summary>
public class AoeCharacter : BaseCharacter
{
    public EffectThing? effect;
    public AoeItemData? aoeItem;

    public override void Init()
    {
        base.Init();
        ShowEffect(info?.tmpId ?? 0);
        if (info != null) SetPosition(info.pos.X, info.pos.Z);
    }

    /// <summary>
    /// Settles aoeItem first and looks for the effect second, so a marker whose effect row is
    /// missing still keeps the item that OnRemoveFromScene reads for its removal effect.
    /// </summary>
    public void ShowEffect(int aoeId)
    {
        aoeItem = AoeConfigUtil.GetAoeItemCfg(aoeId);
        if (aoeItem == null) return;
        // The upgraded item replaces the base one only when the whole chain holds: a fight record
        // with a grade above 0, a skill with a learnID, and an area item for the upgraded skill. A
        // grade of 0, for example, keeps the base item.
        if (info is CCharacterInfo_Fight f && f.grade > 0
            && PlayerSkillData.GetSkillItemCfg(f.heroTmpId) is { learnID: > 0 } skill
            && AoeConfigUtil.GetAoeItemCfg(PlayerSkillData.GetSkillUpgradeSkillItemDataCfg(skill.learnID, f.grade).aoeId) is { } up)
            aoeItem = up;
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(aoeItem.effectId);
        if (row == null) return;
        effect = EffectManager.ins.CreateEffectByName(row.imgId);
        if (effect == null) return;
        var t = effect.Transform;
        // Parented before the rotation and scale are set, so both count relative to the marker.
        t.SetParent(Transform, false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = ScaleOf(row);
        effect.isLoop = true;
        effect.Play();
    }

    /// <summary>The row's scale, a zero axis counting as 1.</summary>
    public static Vector3 ScaleOf(EffectInfo row) =>
        new(row.scaleX == 0 ? 1 : row.scaleX, row.scaleY == 0 ? 1 : row.scaleY, row.scaleZ == 0 ? 1 : row.scaleZ);

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        ThingEffects.Recover(ref effect);
        // An upgraded marker uses the upgraded item's removal effect. It is added to the scene at
        // the marker's position, not under the departing object, and no field holds it, hence
        // SetAutoRecover.
        if (aoeItem is { removeEffectId: > 0 } && ConfigManager.GetConfigData_ItemById<EffectInfo>(aoeItem.removeEffectId) is { } row)
            EffectManager.ins.AddEffectToScene(row.imgId, cacheTransform.Position, Vector3.Zero, Vector3.One)?.SetAutoRecover();
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(effect); }
    public override void Show() { base.Show(); ThingLayers.Show(effect); }
}

/// <summary>A client-only decoration of a map: a model or a looping effect, removed by its row id.</summary>
public class ClientThingCharacter : BaseCharacter
{
    public bool m_isCharacterModel;
    public AvatarControl? m_avatarControl;
    public EffectThing? m_effect;
    public int keyId;

    /// <summary>
    /// The bodyKey is read in two ways: as a body path key for a model, as an effect name
    /// otherwise. The aniId matters only for a model, where an empty one passes false to
    /// AvatarControl.Create.
    /// </summary>
    public void Create(bool isCharacterModel, string bodyKey, string? aniId)
    {
        m_isCharacterModel = isCharacterModel;
        if (isCharacterModel)
        {
            effectLogic ??= new EffectLogic();
            effectLogic.owner = this;
            effectLogic.rootTrans = Transform;
            m_avatarControl = AvatarControl.Create(!string.IsNullOrEmpty(aniId));
            m_avatarControl.objRoot = GameObject;
            m_avatarControl.effectLogic = effectLogic;
            m_avatarControl.CreateMain(UrlManager.GetBodyPath(bodyKey), aniId, 0);
        }
        else
        {
            m_effect = ThingEffects.Loop(bodyKey, Transform);
            if (m_effect != null) m_effect.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        m_avatarControl?.Dispose();
        m_avatarControl = null;
        ThingEffects.Recover(ref m_effect);
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(m_effect); }
    public override void Show() { base.Show(); ThingLayers.Show(m_effect); }
}

/// <summary>The model of a dropped item, turned as the record says.</summary>
public class DropItemModelCharacter : SimpleCharacter
{
    public static int simpleModelCount;
    /// <summary>
    /// Shared by all dropped items: it holds the facing of the one initialised last, not of a
    /// particular item.
    /// </summary>
    public static Vector3 lookEuler;
    public EffectThing? effect;

    protected override void Start() => simpleModelCount++;
    protected override void OnDestroy() => simpleModelCount--;

    public override void Init()
    {
        base.Init();
        if (info == null) return;
        // BuildAtRecord reads info without a null check, so the return above has to come first.
        lookEuler = this.BuildAtRecord();
    }

    /// <summary>
    /// The first effect wins: later keys are ignored until removal clears the field. A failed
    /// attempt leaves null, so the next call tries again.
    /// </summary>
    public void AddEffectToSelf(string? key) => effect ??= ThingEffects.Loop(key, Transform);

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        ThingEffects.Recover(ref effect);
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(effect); ThingLayers.Hide(container); }
    public override void Show() { base.Show(); ThingLayers.Show(effect); ThingLayers.Show(container); }
}

/// <summary>A collectable resource: its model, a tint and an optional marker effect.</summary>
public class ResourceCharacter : SimpleCharacter
{
    public static int resourceCount;
    public EffectThing? effectThing;
    /// <summary>
    /// Kept whole because the material takes all four channels at once, while SetAlpha changes only
    /// the last.
    /// </summary>
    public Color color = new(1f, 1f, 1f, 1f);

    protected override void Start() => resourceCount++;
    protected override void OnDestroy() => resourceCount--;

    public bool IsValid() => true;

    public void SetAlpha(float alpha)
    {
        color.a = alpha;
        avatarControl?.avatarMaterial.SetColor(color.r, color.g, color.b, color.a);
    }

    /// <summary>
    /// Repeated calls with the same flag change nothing. While an effect is up, a new effectId is
    /// ignored: showing 5 and then 7 keeps 5, so hide first to switch.
    /// </summary>
    public void ShowEffect(bool show, int effectId)
    {
        if (show)
        {
            if (effectThing != null) return;
            effectThing = EffectManager.ins.CreateEffectCommon(effectId, this, true);
            if (effectThing == null) return;
            effectThing.isLoop = true;
            effectThing.Transform.SetParent(Transform, false);
            effectThing.Play();
        }
        else if (effectThing != null)
        {
            EffectManager.ins.RecoverEffect(effectThing);
            effectThing = null;
        }
    }

    /// <summary>
    /// Does not call the base, so the base's per-frame work is not run for resources.
    /// </summary>
    protected override void Update() { }

    public override void Hide() { ThingLayers.Hide(container); ThingLayers.Hide(effectThing); base.Hide(); }
    public override void Show() { ThingLayers.Show(container); ThingLayers.Show(effectThing); base.Show(); }
}
