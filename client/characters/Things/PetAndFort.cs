/*
 * Adds two fighters to the common one: a pet that walks where it is told, and a tower with a
 * second, static body. The pet's GoToPosition overloads fix the target's height, search a path and
 * hand it to moveControl. The tower creates an empty body object in Awake, fills it from config
 * rows in Init, mirrors standing and dying onto it in Play, and destroys it on removal. That body
 * is not parented to the tower here, so its angle, scale and position are set through their own
 * methods.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>A pet of a player, moved by the scripts; always in fight stance, never with a blob shadow.</summary>
public class PetClientCharacter : FightCharacter
{
    public static int characterCount;
    public const float MOVE_PATH_DIS = 4, MOVE_DIS_TIME = 4, MUST_MOVE_DIS = 5, MUST_FLASH_DIS = 25;
    public FightCharacter? owner;
    public float lastMoveT;
    public int m_era;
    /// <summary>
    /// One buffer for all pets, refilled by each search; read it only straight after a FindPath
    /// that succeeded.
    /// </summary>
    static readonly NavMeshPath path = new();

    public override bool canHaveShadow => false;
    public override bool IsFighting => true;
    protected override void Start() => characterCount++;
    protected override void OnDestroy()
    {
        base.OnDestroy();
        characterCount--;
        owner = null;
    }

    public void SetOwner(FightCharacter? hero) => owner = hero;

    /// <summary>Walks to the point fixed on the ground and the mesh; nothing when no path leads there.</summary>
    public void GoToPosition(Vector3 tPos)
    {
        BattleTools.GetFixYPosition(tPos, out var target);
        if (!NavPathUtils.FindPath(cacheTransform.Position, target, path, -1, 10f)) return;
        // Reached only once a path is found, so an unreachable target leaves the pet's current
        // action running.
        StopAllState(true);
        // Without this, a callback left by an earlier walk would fire at the end of this one.
        moveControl.callFun_Arrive = null;
        moveControl.StartMoveByPath(path);
    }

    /// <summary>Walks there and calls back on arrival; at once when within 0.5 or without a path.</summary>
    public void GoToPosition(Vector3 tPos, Action? back)
    {
        // The callback also runs, inside this call, when no path exists, so it does not prove
        // arrival. Unlike the other overload, this one does not stop the current states before
        // walking.
        BattleTools.GetFixYPosition(tPos, out var target);
        if (ScriptConfig.Distance2D(cacheTransform.Position, target) <= 0.5f
            || !NavPathUtils.FindPath(cacheTransform.Position, target, path, -1, 10f))
        {
            back?.Invoke();
            return;
        }
        moveControl.callFun_Arrive = back;
        moveControl.StartMoveByPath(path);
    }

    /// <summary>
    /// Without an owner the result is 0, the same as standing on the owner's spot.
    /// </summary>
    public float GetDisFromHero() =>
        owner == null ? 0f : ScriptConfig.Distance2D(cacheTransform.LocalPosition, owner.cacheTransform.LocalPosition);

    public void PlayerTempAction(string action) => Play(action, PlayDefaultAction);

    public void PlayDefaultAction() => PlayStand(true);

    public override void OnSkillDestroyMe()
    {
        base.OnSkillDestroyMe();
        Dead();
    }

    /// <summary>No death action: the registry deletes the pet.</summary>
    public override void Dead() => MainCityModule.instance?.thingsContainer.DelCharacter(id, true);
}

/// <summary>A tower: the fighting model and a static body from the monster's resource row.</summary>
public class FortCharacter : FightCharacter
{
    public static int fortCount;
    public GameObject? fortStaticBody;
    public AvatarControl? fortStaticAvatarControl;
    /// <summary>
    /// Stays 0 when the config names no static body; the tower then has only its fighting model.
    /// </summary>
    public int extraBodyResID;

    protected override void Awake()
    {
        base.Awake();
        fortStaticBody = new GameObject("fortStaticBody");
        var cc = characterController;
        if (cc != null) { cc.radius = 1.5f; cc.height = 8f; }
    }

    protected override void Start() => fortCount++;
    protected override void OnDestroy()
    {
        base.OnDestroy();
        fortCount--;
    }

    public override void Init()
    {
        base.Init();
        createExtraBody();
    }

    /// <summary>
    /// Follows a chain of rows: the monster's resID leads to its monsterRes row, whose
    /// subModelResID names the herotemplate row with the model and scale. It relies on Awake having
    /// made fortStaticBody.
    /// </summary>
    void createExtraBody()
    {
        int tmpId = info?.tmpId ?? 0;
        int resId = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, "resID"));
        extraBodyResID = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "subModelResID"));
        if (extraBodyResID == 0 || fortStaticBody == null) return;
        var row = ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(extraBodyResID);
        if (row == null) return;
        fortStaticAvatarControl = AvatarControl.Create(false);
        fortStaticAvatarControl.objRoot = fortStaticBody;
        fortStaticAvatarControl.effectLogic = effectLogic;
        fortStaticAvatarControl.CreateMain(UrlManager.GetBodyPath(row.modelId), null, 0);
        var t = fortStaticBody.Transform;
        t.EulerAngles = new Vector3(0, info!.angle, 0);
        // A scale of 0 or less in the row leaves the body's scale untouched.
        if (row.Scale > 0) t.LocalScale = Vector3.One * row.Scale;
        t.Position = info.pos;
        fortStaticAvatarControl.Play(ActionType.Stand, null, 0f);
    }

    public override void Play(string actName, Action? fnPlayEnd)
    {
        base.Play(actName, fnPlayEnd);
        // Other actions, such as attacks, move only the fighting model.
        if (actName is ActionType.Dead or ActionType.Stand) fortStaticAvatarControl?.Play(actName, fnPlayEnd, 0f);
    }

    /// <summary>
    /// Answers for the static body, not the fighting model; -1 means there is none.
    /// </summary>
    public override float GetAnimationTime(string name) => fortStaticAvatarControl?.GetAnimationTime(name) ?? -1f;

    public void UseSkill(FightData data) => skillControl?.NetUseSkill(data);

    public void SetExtraBodyAngle(Vector3 euler) { if (fortStaticBody != null) fortStaticBody.Transform.EulerAngles = euler; }

    /// <summary>
    /// Multiplies the base scale, not the current one, so repeated calls do not add up: 2 given
    /// twice is still double. Zero and negative factors are ignored.
    /// </summary>
    public void SetExtraBodyScale(float f) { if (fortStaticBody != null && f > 0) fortStaticBody.Transform.LocalScale = baseLocalScale * f; }

    /// <summary>
    /// Prefers the ground height at exactly x, z. Failing that, it takes a mesh point within 100,
    /// which may shift x and z too; if neither is found, the body stays put.
    /// </summary>
    public void SetExtraBodyPos(float x, float z)
    {
        if (fortStaticBody == null) return;
        if (BattleTools.GetGroundHeightCheck(x, z, out var h)) fortStaticBody.Transform.Position = new Vector3(x, h, z);
        else if (NavPathUtils.SampleNavPosition(new Vector3(x, 0, z), out var p, -1, 100f)) fortStaticBody.Transform.Position = p;
    }

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        // The control is disposed before the object it was built in is destroyed. Nulling both
        // turns later SetExtraBody, Hide and Show calls into no-ops for this body.
        fortStaticAvatarControl?.Dispose();
        fortStaticAvatarControl = null;
        if (fortStaticBody != null) Destroy(fortStaticBody);
        fortStaticBody = null;
    }

    public override void Hide() { ThingLayers.Hide(fortStaticBody); base.Hide(); }
    /// <summary>
    /// The layer is named because ThingLayers.Show would otherwise fall back to the default layer.
    /// </summary>
    public override void Show() { ThingLayers.Show(fortStaticBody, GameLayer.CHARACTER); base.Show(); }
}

/// <summary>The disguise marker of a character; nothing creates it yet.</summary>
public class PretendController : Component
{
    public bool m_hadRemovePretend;
    public int m_pretendId;
}
