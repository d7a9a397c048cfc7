using System.Numerics;
using Engine;

namespace Client;

public enum EnumRototState { Rotot_Stand = 1, Rotot_Run = 2, Rotot_Skill = 3 }

/// <summary>
/// Drives one test robot: every 1.5 s of real time it picks standing (40 %), running to a point near the hero (30 %)
/// or casting (30 %); while casting it uses a random skill of its job at most every 2 s, aimed at the enemy nearest
/// the hero, or at its own feet when there is none.
/// </summary>
public class RobotControl : Component
{
    public const float StateInterval = 1.5f, SkillInterval = 2f, RunDistance = 15f;

    public static readonly int[] skillId_ZhanShi = [101000001, 101000201, 202000001, 201000002, 202000003, 202000004, 201000006];
    public static readonly int[] skillId_FaShi = [101010101, 101010201, 202010002, 202010003, 202010004, 202010006, 202010005];
    public static readonly int[] skillId_GongShou = [101020101, 101020201, 202020003, 202020002, 202020008, 201020001, 201020005];

    public FightCharacter? fOwner;
    public int[]? _skillIds;
    public bool _isRuning;
    public EnumRototState _state = EnumRototState.Rotot_Stand;
    public float _lastStateCTime, _lastSkillTime;

    public void InitRotot(FightCharacter character)
    {
        fOwner = character;
        _skillIds = (character.characterInfo?.job ?? 0) switch
        {
            1 => skillId_ZhanShi,
            2 => skillId_FaShi,
            3 => skillId_GongShou,
            _ => null,
        };
        _isRuning = true;
    }

    protected override void Update()
    {
        if (!_isRuning || fOwner == null || !fOwner.IsAlive) return;
        float now = Time.RealtimeSinceStartup;
        if (now - _lastStateCTime >= StateInterval)
        {
            _lastStateCTime = now;
            ChooseState(TestClientRoleLogic.random.NextDouble() * 100);
        }
        if (_state == EnumRototState.Rotot_Skill) TryCast(now);
    }

    void ChooseState(double r)
    {
        var owner = fOwner!;
        _state = r > 70 ? EnumRototState.Rotot_Skill : r > 40 ? EnumRototState.Rotot_Run : EnumRototState.Rotot_Stand;
        switch (_state)
        {
            case EnumRototState.Rotot_Run when owner is DummyCharacter d:
                d.NetGotoPosition(d.cacheTransform.LocalPosition, GetRandomRunPos(RunDistance));
                break;
            case EnumRototState.Rotot_Stand:
                owner.skillControl?.TryInterruptSkill(true);
                owner.StopAllState(true);
                break;
        }
    }

    /// <summary>A cast at most every 2 s; a robot with no skill list (a job other than 1–3) never casts.</summary>
    void TryCast(float now)
    {
        if (now - _lastSkillTime < SkillInterval || _skillIds is not { Length: > 0 } skills) return;
        _lastSkillTime = now;
        var owner = fOwner!;
        var target = MainCityModule.instance is { IsAlive: true } m ? m.thingsContainer.SearchNearestEnemy(-1) : null;
        int skillId = skills[TestClientRoleLogic.random.Next(skills.Length)];
        var aim = target != null ? target.cacheTransform.LocalPosition : owner.cacheTransform.LocalPosition;
        int playID = PlayerSkillData.GetSkillItemCfg(skillId)?.playID ?? 0;
        owner.skillControl?.UseSkill(skillId, target, false, aim, aim, playID, 1f);
    }

    public Vector3 GetRandomRunPos(float dis) => GetRandomRunPos(MainCityModule.GetHero(), dis, fOwner);

    /// <summary>
    /// A random point within <paramref name="dis"/> of the hero on x and z, snapped to the navigation mesh within 20;
    /// the origin when none lies that near. With no hero the robot wanders around itself.
    /// </summary>
    public static Vector3 GetRandomRunPos(HeroCharacter? hero, float dis, BaseCharacter? self = null)
    {
        var p = hero != null ? hero.cacheTransform.LocalPosition : self?.cacheTransform.LocalPosition ?? Vector3.Zero;
        var rnd = TestClientRoleLogic.random;
        p.X += (rnd.NextSingle() - 0.5f) * 2f * dis;
        p.Z += (rnd.NextSingle() - 0.5f) * 2f * dis;
        NavPathUtils.SampleNavPosition(p, out var result, -1, 20f);
        return result;
    }
}
