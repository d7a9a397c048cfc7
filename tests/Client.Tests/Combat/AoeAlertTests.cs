/*
 * Checks area warnings from the server message to the end of their life, plus the skill range
 * display. The constructor swaps the container's static clock for the field now and loads Lua rows
 * and a fixed server time; Skill then registers a skill's shape, and Alert sends a message through
 * a new container. Skill has to come before Alert, because Init looks the skill up. Growth is
 * tested by moving now and calling OnUpdate, whose true result means the warning is over.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.Combat;

/// <summary>Area warnings: their rays, their growth on the server's clock and their end.</summary>
public sealed class AoeAlertTests : IDisposable
{
    readonly CharacterWorld w = new();
    float now = 50f;

    public AoeAlertTests()
    {
        AoeAlertEffectContainer.clock = () => now;
        w.Run(HeroScripts.Source);
        // Server time is in seconds while message start times are in milliseconds, so a start of
        // 100_000 is half a second ago and 100_500 is this moment.
        w.Run("""
            DB = DB or {}
            DB.aoe = { [5] = { delayTime = 2, rayCount = 7 }, [6] = { delayTime = 2, rayCount = 0 } }
            ServerTime = 100.5
            function LuaPort_GetServerTime() return ServerTime end
            """);
    }

    public void Dispose()
    {
        // The clock, skill table and area configuration are static, so they are put back here;
        // otherwise later tests would read this instance's now field.
        AoeAlertEffectContainer.clock = () => Time.RealtimeSinceStartup;
        PlayerSkillData.SkillConfigDic.Clear();
        AoeConfigUtil.Reset();
        w.Dispose();
    }

    static void Skill(int id, int aoeId, SkillGuideType type, SkillGuideModelType model, float cd = 0f)
    {
        var s = new SkillItemData(id) { aoeId = aoeId, globleCDTime = cd };
        s.guideData.skillGuideType = type;
        s.guideData.skillGuideModelType = model;
        s.guideData.radius = 6;
        PlayerSkillData.SkillConfigDic[id] = s;
    }

    /// <summary>
    /// The positions lie one unit apart along x, starting from the origin.
    /// </summary>
    AoeAlertEffectContainer Alert(int skill, long startMs, int positions = 1)
    {
        var msg = new map.ReleaseAoeAlert { typeID = (uint)skill, startTime = (ulong)startMs, objID = 4 };
        for (int i = 0; i < positions; i++) msg.posList.Add(new role.Position { x = i, y = 0 });
        var c = new GameObject("aoeAlert:-1").AddComponent<AoeAlertEffectContainer>();
        c.Init(msg);
        return c;
    }

    [Fact]
    public void A_warning_half_a_second_late_starts_at_40_percent_and_is_full_1_5_s_later_then_lasts_its_cooldown()
    {
        Skill(11, 5, SkillGuideType.CIRCLE, SkillGuideModelType.CIRCLE, cd: 5f);
        var c = Alert(11, 100_000);
        var alert = Assert.Single(c.aoeAlertEffects!);
        Assert.False(c.OnUpdate());
        // 0.5 s of the 2 s delay gives 0.2 + 0.8 * 0.25 = 0.4, and 0.4 of radius 6 is 2.4. The
        // height stays 1.
        Assert.Equal(new Vector3(2.4f, 1, 2.4f), alert.m_alertEffect!.Transform.LocalScale);
        now += 1.5f;
        Assert.False(c.OnUpdate());
        Assert.Equal(new Vector3(6, 1, 6), alert.m_alertEffect.Transform.LocalScale);
        // The cooldown counts from the server's start, not from full size: 0.5 + 1.5 + 2.9 = 4.9 s
        // is still inside 5 s, and the next 0.2 s passes it.
        now += 2.9f;
        Assert.False(c.OnUpdate());
        now += 0.2f;
        Assert.True(c.OnUpdate());
        c.OnRemoveFromScene();
        Assert.Null(c.aoeAlertEffects);
    }

    [Fact]
    public void Scattering_draws_7_rays_51_degrees_apart_and_without_rays_or_an_area_row_nothing()
    {
        // 360 / 7 is cut to 51 whole degrees; the first ray lies at the given 10 and the seventh
        // at 10 + 6 * 51 = 316.
        Assert.Equal([10f, 61f, 112f, 163f, 214f, 265f, 316f], AoeAlertEffectContainer.RayAngles(SkillGuideType.QUAD_SCATTERING, 7, 10f));
        Assert.Empty(AoeAlertEffectContainer.RayAngles(SkillGuideType.QUAD_SCATTERING, 0, 10f));
        Skill(12, 5, SkillGuideType.QUAD_SCATTERING, SkillGuideModelType.CUBE);
        // Each of the two positions gets its own seven rays.
        Assert.Equal(14, Alert(12, 100_500, positions: 2).aoeAlertEffects!.Count);
        // Area id 99 has no row in DB.aoe, so the warning reports itself over on its first update.
        Skill(13, 99, SkillGuideType.CIRCLE, SkillGuideModelType.CIRCLE);
        Assert.True(Alert(13, 100_500).OnUpdate());
    }

    /// <summary>
    /// A circle or sector scales its radius on both ground axes (6 * 0.5 = 3), while a cube keeps
    /// its width of 2 and grows only in length (10 * 0.5 = 5).
    /// </summary>
    [Theory]
    [InlineData(SkillGuideModelType.CIRCLE, 0.5f, 3f, 1f, 3f)]
    [InlineData(SkillGuideModelType.CUBE, 0.5f, 2f, 1f, 5f)]
    [InlineData(SkillGuideModelType.SECTOR_120, 0.2f, 1.2f, 1f, 1.2f)]
    public void The_alert_grows_outward_or_along_its_length(SkillGuideModelType model, float rate, float x, float y, float z)
    {
        var g = new SkillGuideData { skillGuideModelType = model, radius = 6, width = 2, height = 10 };
        var s = AoeAlertEffect.AlertScale(g, rate);
        Assert.Equal(x, s.X, 4); Assert.Equal(y, s.Y, 4); Assert.Equal(z, s.Z, 4);
    }

    /// <summary>
    /// Between start 50 and end 52, a time of 50.5 gives 0.2 + 0.8 * 0.25 = 0.4. Times before the
    /// start hold at 0.2 and times after the end at 1.
    /// </summary>
    [Theory]
    [InlineData(49f, 0.2f)]
    [InlineData(50.5f, 0.4f)]
    [InlineData(52f, 1f)]
    [InlineData(60f, 1f)]
    public void The_rate_runs_from_20_percent_to_full(float at, float rate) =>
        Assert.Equal(rate, AoeAlertEffectContainer.Rate(at, 50f, 52f), 4);

    [Fact]
    public void The_range_display_builds_fans_and_drops_its_objects_when_the_hero_is_done()
    {
        var device = new GameObject("range").AddComponent<SkillRangeDisplayDevice>();
        var sector = SkillRangeDisplayDevice.CreateSector(Vector3.Zero, 5, 90.5f, 0, Vector3.Zero);
        // 90.5 degrees is rounded up to 91 steps, each with three triangles of three indices.
        Assert.Equal(3 * 91 * 3, sector.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length);
        var rect = SkillRangeDisplayDevice.CreateRectangle(Vector3.Zero, 10, 2, 90, Vector3.Zero);
        Assert.Equal(10f, rect.GetComponent<MeshFilter>()!.sharedMesh!.vertices[1].X, 3);
        device.m_listGoRange.Add(sector);
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(SkillControl.MyHeroDoneUseSkill, null);
        Assert.Empty(device.m_listGoRange);
        // The list empties during the event, but the destroyed object goes only once a frame has
        // run.
        w.Fx.Host.Step(0.033f);
        Assert.False(sector.IsAlive);
    }
}
