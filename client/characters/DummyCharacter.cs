using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The fight character of every fighter the player does not steer: server moves walked along navigation paths with
/// smoothing (repeated targets ignored, a short delay before standing), moves that arrive mid-jump kept for the
/// landing, and the born and selection effects of monsters.
/// </summary>
public class DummyCharacter : FightCharacter
{
    public const float LateStandDelay = 0.06f;
    public static int characterCount;

    public bool isLateStand;
    public float lateStandTime;
    public bool isHaveJumpNetGoToPos;
    public Vector3 jumpNetGoToTargetLocalPos;
    public Vector3 jumpNetGoToStartLocalPos;
    public float distanceLength = 1f;
    public EffectThing? bornEffectThing;

    bool counted;

    protected override void Start()
    {
        counted = true;
        characterCount++;
        // a walk that meets only the ground is followed over it without the controller's sweeps (the same place)
        if (characterController is { } cc) cc.followsGround = true;
    }

    protected override void OnDestroy()
    {
        DisposeAvatar();
        // only a character that started was counted
        if (counted) characterCount--;
        counted = false;
    }

    /// <summary>A move from the server or a scene script, from <paramref name="sPos"/> to <paramref name="tPos"/>.</summary>
    public void NetGotoPosition(Vector3 sPos, Vector3 tPos) => NetGotoPosition(new MoveStart(sPos), tPos);

    /// <summary>A move whose start is read only where the walk needs it (no path, or in a jump).</summary>
    internal void NetGotoPosition(in MoveStart sPos, Vector3 tPos)
    {
        if (isMoving && BattleTools.GetDistanceFor2D(moveControl.GetDestination(), tPos) <= 0.3f) return;
        if (!isFreeMoveBySkill) isPause = false;
        var here = cacheTransform.Position;
        if (BattleTools.GetDistanceFor2D(here, tPos) <= 0.5f)
        {
            StopMove();
            return;
        }
        if (isJumping)
        {
            isHaveJumpNetGoToPos = true;
            jumpNetGoToStartLocalPos = sPos.Point;
            jumpNetGoToTargetLocalPos = tPos;
            return;
        }
        var path = NavPathUtils.helpsNavMeshPath;
        if (NavPathUtils.FindPath(here, tPos, path, -1, 10f)) moveControl.StartMoveByPath(path);
        else if (NavPathUtils.SampleNavPosition(sPos.Point, out var p, -1, 20f)) cacheTransform.Position = p;
    }

    public void UseSkill(FightData data) => skillControl?.NetUseSkill(data);

    /// <summary>Stops at once but stands a moment later, so a stop followed by a new move does not flicker.</summary>
    public override void StopMove()
    {
        if (!isMoving) return;
        moveControl.Stop();
        if (isFreeMoveBySkill) return;
        isLateStand = true;
        lateStandTime = Time.RealtimeSinceStartup + LateStandDelay;
    }

    protected override void LateUpdate()
    {
        if (!isLateStand) return;
        if (isMoving) { isLateStand = false; return; }
        if (isDead || Time.RealtimeSinceStartup < lateStandTime) return;
        PlayStand(true);
        isLateStand = false;
    }

    public override void JumpEnd()
    {
        base.JumpEnd();
        if (!isHaveJumpNetGoToPos) return;
        var target = jumpNetGoToTargetLocalPos;
        var path = NavPathUtils.helpsNavMeshPath;
        if (Vector3.Distance(cacheTransform.Position, jumpNetGoToStartLocalPos) > distanceLength)
        {
            if (NavPathUtils.SampleNavPosition(jumpNetGoToStartLocalPos, out var start, -1, 20f))
            {
                if (NavPathUtils.FindPath(start, target, path, -1, 10f))
                {
                    cacheTransform.Position = start;
                    moveControl.StartMoveByPath(path);
                }
                else cacheTransform.Position = target;
            }
            else cacheTransform.Position = target;
        }
        else if (NavPathUtils.FindPath(cacheTransform.Position, target, path, -1, 10f)) moveControl.StartMoveByPath(path);
        else cacheTransform.Position = target;
        isHaveJumpNetGoToPos = false;
    }

    /// <summary>The model, then a monster's born effect (not while hidden) and its selection effect.</summary>
    public override void CreateModel(string bodyKey, string? aniId)
    {
        base.CreateModel(bodyKey, aniId);
        int tmpId = info?.tmpId ?? 0;
        if (info?.type is CharacterType.Monster or CharacterType.TRANSFORMER)
        {
            int born = MonsterInt(tmpId, "bornEffectID");
            if (born > 0 && GameObject.Layer != GameLayer.HIDE)
            {
                bornEffectThing = EffectManager.ins.CreateEffectCommon(born, this, true);
                float scale = MonsterFloat(tmpId, "bornEffectScale");
                if (bornEffectThing != null && scale > 0) bornEffectThing.Transform.LocalScale = new Vector3(scale);
            }
        }
        int select = info?.type == CharacterType.Monster ? MonsterInt(tmpId, "selectEffectID") : 0;
        if (select <= 0) return;
        var ef = EffectManager.ins.CreateEffectCommon(select, this, false);
        if (ef == null) return;
        ef.isLoop = true;
        float selectScale = MonsterFloat(tmpId, "selectEffectScale");
        if (selectScale <= 0) return;
        ef.Transform.LocalScale = new Vector3(selectScale);
        if (ConfigManager.GetConfigData_ItemById<ConfigData.EffectInfo>(select) is not { } row) return;
        var bind = BindInfo.Create();
        bind.FillData(row);
        bind.scale = new Vector3(selectScale);
        effectLogic?.UpdateEffectBindInfo(ef, bind);
    }

    static int MonsterInt(int tmpId, string key) => PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, key));
    static float MonsterFloat(int tmpId, string key) => (float)PlayerScripts.ToDouble(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, key));

    public override void Hide()
    {
        base.Hide();
        if (bornEffectThing == null) return;
        EffectManager.ins.RecoverEffect(bornEffectThing);
        bornEffectThing = null;
    }
}
