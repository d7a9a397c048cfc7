/*
 * Checks at intervals whether the hero stands within checkDis and tells the scripts when he
 * touches the buff. Init takes the scene, touch distance, effect and move speed from configuration
 * and the object's record. Update then moves the object and runs the check, where the pause flag
 * and the wait returned by the scripts keep one touch from being reported every time. The server's
 * move orders go through moveControl, which exists only after Init.
 */
using System.Numerics;
using Engine;
using Scripting;

namespace Client;

/// <summary>A buff object the hero picks up by touching it; it may move on the server's orders.</summary>
public class BuffCharacter : PhysicCharacter
{
    public EffectThing? effect;
    public float checkDuration = 0.5f;
    public float checkTime;
    public bool pause;
    public float checkDis = 1f;
    public float pauseCheckTime;
    public float pauseCheckDuration = 2f;
    public int sceneId;
    public float nextCheckDuration;
    public SimpleMoveControl? moveControl;
    static LuaFunction? _funcGetNextTouchTime;

    public override void Init()
    {
        base.Init();
        sceneId = MapConfigUtil.GetMapItemCfg((int)GameDataManager.Inst.playerBaseData.mapId).sceneId;
        checkDuration = sceneId == 24 ? 0.1f : 0.5f;
        SetBuffDataBySceneId();
        ShowEffect(info?.modelID);
        if (info != null) SetPosition(info.pos.X, info.pos.Z);
        moveControl = new SimpleMoveControl(this) { moveSpeed = (float)((info as CCharacterInfo_Fight)?.moveSpeed ?? 0) };
    }

    public void ShowEffect(string? key)
    {
        // An effect already made is kept whatever the key; a repeated call only resets its scale
        // and angle.
        effect ??= ThingEffects.Loop(key, Transform);
        if (effect == null) return;
        effect.Transform.LocalScale = Vector3.One;
        effect.Transform.LocalEulerAngles = new Vector3(0, info?.angle ?? 0, 0);
    }

    public static int GetNextTouchTime(int typeID)
    {
        // The script function is cached for all buffs and looked up again when the cached one is
        // no longer present.
        if (!LuaRef.IsPresent(_funcGetNextTouchTime)) _funcGetNextTouchTime = LuaPort.GetLuaFun("LuaPort_Get_NextTouchTime");
        if (!LuaRef.IsPresent(_funcGetNextTouchTime)) return 0;
        var r = _funcGetNextTouchTime!.Invoke(typeID);
        // Anything but a number gives 0, meaning no extra wait; fractions are cut, so 2.9 becomes
        // 2.
        return r.Length > 0 && r[0] is double d && !double.IsNaN(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : 0;
    }

    public void SetNextDurationTimeByID(int typeID) => nextCheckDuration = GetNextTouchTime(typeID);
    public void SetDurationTimeBySceneId() => checkDuration = sceneId == 24 ? 0.1f : 0.5f;
    /// <summary>
    /// The value -1 switches off the timed release of the pause in Update, so only the hero's
    /// leaving ends it.
    /// </summary>
    public void SetIsCheckPause() => pauseCheckDuration = sceneId == 24 ? 2f : -1f;

    public void SetBuffDataBySceneId()
    {
        float d = (float)PlayerScripts.ToDouble(LuaConfigHelp.GetDBTableSingleConfigValue("buffObject", info?.tmpId ?? 0, "clientTouchBuffDistance"));
        // A distance of 0 in the row falls back to 1.
        checkDis = d == 0 ? 1f : d;
    }

    public void NetGotoPosition(Vector3 sPos, Vector3 tPos) => ThingPaths.NetGotoPosition(this, moveControl, sPos, tPos);
    public void UpdateMoveSpeed(float f) { if (moveControl != null) moveControl.moveSpeed = f; }

    public void StopMove()
    {
        if (moveControl is { isMoving: true }) moveControl.Stop();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (moveControl != null)
        {
            moveControl.Update();
            UpdatePhysics();
        }
        checkTime += dt;
        pauseCheckTime += dt;
        // Both waits must have passed; the scripts' wait holds for one interval only, as it is
        // cleared next.
        if (checkTime < checkDuration || checkTime < nextCheckDuration) return;
        nextCheckDuration = 0;
        checkTime = 0;
        // pauseCheckTime restarts at each check, so it measures the gap since the last one. With a
        // limit of 2, a gap of 0.5 s lifts the pause and a hero still standing there touches
        // again; after a gap of 5 s the pause holds for this check and the next short one lifts
        // it.
        if (pauseCheckDuration != -1 && pauseCheckTime < pauseCheckDuration) pause = false;
        pauseCheckTime = 0;
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        if (ScriptConfig.Distance2D(hero.cacheTransform.Position, cacheTransform.Position) <= checkDis)
        {
            if (!pause)
            {
                // The scripts' wait for this buff type delays the next check, and with it the next
                // possible touch.
                nextCheckDuration = GetNextTouchTime(info?.tmpId ?? 0);
                LuaFacade.SendNotification("MAP_MODULE_TOUCH_BUFF_OBJ", id);
            }
            pause = true;
        }
        else pause = false;
    }

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        ThingEffects.Recover(ref effect);
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(effect); }
    public override void Show() { base.Show(); ThingLayers.Show(effect); }
}
