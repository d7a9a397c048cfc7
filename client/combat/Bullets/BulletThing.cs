using System.Numerics;
using Engine;
using PBFightConfig;

namespace Client;

/// <summary>A projectile: it plays its own action timeline, lives a limited time and releases its launcher's held hits at its end.</summary>
public class BulletThing : Component, IFightThing, IArrivalWidth
{
    public readonly FightData helpFightData = new();
    public EffectLogic? effectLogic;
    public BulletThingInfo info = new();
    public EData_ShootBullet configInfo = new();
    public bool isRunSkill;
    public readonly ActionTimeLine skTimeLine = new();
    public float lifeTime;
    CharacterController? _characterController;
    bool done;

    public static BulletThing Create() => new GameObject("Bullet") { Layer = Math.Max(0, Layers.NameToLayer("Character")) }.AddComponent<BulletThing>();

    /// <summary>A local bullet's info, its id taken from the map registry's counter.</summary>
    public static BulletThingInfo CreateBulletInfo(ThingsContainer things)
    {
        var info = new BulletThingInfo { id = things.maxLocalId, isLocal = true };
        things.maxLocalId++;
        return info;
    }

    /// <summary>A bullet's info; a local one takes its id from the current map registry's counter (0 without a map).</summary>
    public static BulletThingInfo CreateBulletInfo(bool isLocal)
    {
        if (isLocal && Things() is { } things) return CreateBulletInfo(things);
        return new BulletThingInfo { isLocal = isLocal };
    }

    /// <summary>The registry of the current map, which keeps the bullets.</summary>
    internal static ThingsContainer? Things() => MainCityModule.instance is { IsAlive: true } m ? m.thingsContainer : null;

    public Transform transform => Transform;
    /// <summary>The configured width: its moves arrive that close to their target.</summary>
    public float arrivalWidth => configInfo.width;
    public Transform? FindBone(string name) => Transform;
    public EffectLogic? GetEffectLogic() => effectLogic ??= new EffectLogic { owner = this, rootTrans = Transform };
    public CharacterController? characterController => _characterController ??= GetComponent<CharacterController>();
    public void OnSkillDestroyMe() => Done();

    public void Ready()
    {
        configInfo = info.data ?? new EData_ShootBullet();
        UpdateLifeTime();
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, info.angle * MathF.PI / 180f);
        Transform.Position = info.pos;
        FixPos();
        UseSkill(configInfo.bulletId);
    }

    public void UpdateLifeTime()
    {
        var row = ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(configInfo.bulletId);
        if (row == null)
        {
            Log.Error(string.Format("shoot bulletId {0} no skill editor config!!!", configInfo.bulletId));
            lifeTime = 0f;
            return;
        }
        lifeTime = LifeOf(info.isLocal, configInfo.lifeTime, row);
    }

    /// <summary>3 s for a remote bullet; a local one its configured life, or its sections' total + 1 (3 when they total 0).</summary>
    public static float LifeOf(bool isLocal, float configured, PBSkillActInfo row)
    {
        if (!isLocal) return 3f;
        if (configured != 0f && configured != -1f) return configured;
        float sum = 0f;
        foreach (var s in row.sectionList) sum += s.totalTime;
        return sum == 0f ? 3f : sum + 1f;
    }

    public void FixPos()
    {
        var p = Transform.Position;
        switch (configInfo.posType)
        {
            case Bullet_PosType.WalkArea:
                if (NavPathUtils.SampleNavPosition(p, out var nav, -1, 20f)) Transform.Position = nav;
                break;
            case Bullet_PosType.OnGround:
                if (BattleTools.GetGroundHeightCheck(p.X, p.Z, out var g)) Transform.Position = p with { Y = g };
                break;
            case Bullet_PosType.Air:
                var h = info.fight_heroPos;
                float y = BattleTools.GetGroundHeightCheck(h.X, h.Z, out var hg) ? hg : h.Y;
                Transform.Position = p with { Y = y + configInfo.offsetY };
                break;
        }
    }

    /// <summary>(Re)starts the bullet's timeline; a missing row ends the bullet with one log line.</summary>
    public void UseSkill(int skillId)
    {
        var row = ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(skillId);
        if (row == null)
        {
            Log.Error("Bullet 技能不存在\t" + info.temp_Id + "\tskillId:" + skillId);
            Done();
            return;
        }
        StopSkill();
        var target = FightControl.GetFightRole(info.fight_TargetId);
        var d = helpFightData;
        d.Clear();
        d.skillId = skillId;
        d.launchId = info.heroId;
        d.bulletId = info.id;
        d.sPosition = Transform.Position;
        d.lookEuler = Transform.EulerAngles;
        if (target != null) d.tPosition = target.cacheTransform.Position;
        else
        {
            var t = info.fight_tPosition;
            d.tPosition = BattleTools.GetGroundHeightCheck(t.X, t.Z, out var g) ? t with { Y = g } : t;
        }
        if (configInfo.posType == Bullet_PosType.Air) d.tPosition.Y += configInfo.offsetY;
        d.mPosition = d.tPosition;
        d.targetId = info.fight_TargetId;
        isRunSkill = true;
        var share = skTimeLine.shareActData;
        share.act_startTime = Time.ScaledTime;
        share.owner = this;
        skTimeLine.skActData = row;
        skTimeLine.fnSkillFinish = SkillFinish;
        share.fightData = d;
        skTimeLine.Start();
    }

    public void Play() => UseSkill(configInfo.bulletId);

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the bullet: its timeline, then its life.</summary>
    public void Step(float dt)
    {
        if (done) return;
        if (isRunSkill) skTimeLine.Update(dt);
        if (done) return;
        lifeTime -= dt;
        if (lifeTime <= 0f) Done();
    }

    public void SkillFinish()
    {
        isRunSkill = false;
        Done();
    }

    public void StopSkill()
    {
        if (!isRunSkill) return;
        isRunSkill = false;
        skTimeLine.Stop();
    }

    public void Done()
    {
        if (done) return;
        done = true;
        Enabled = false;
        if (Things() is { } things && (Held(things.dicLocalBullets) || Held(things.dicBullets))) things.DelBullet(info.id);
        // a bullet the map's registry does not hold (its map went first, a stage's own) still goes
        if (IsAlive)
        {
            OnRemoveFromScene();
            Destroy(GameObject);
        }
        bool held = HitScript.PlayerRatioHit(info.heroId, 1f, true);
        if ((held || info.fight_TargetId != 0) && !string.IsNullOrEmpty(configInfo.hitSound))
            SoundManager.ins.PlaySound(UrlManager.GetSoundUrl(configInfo.hitSound), null);
    }

    bool Held(Dictionary<uint, BulletThing> table) => table.TryGetValue(info.id, out var b) && ReferenceEquals(b, this);

    public void OnRemoveFromScene()
    {
        StopSkill();
        effectLogic?.Clear();
        effectLogic = null;
        Enabled = false;
    }
}
