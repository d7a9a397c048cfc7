using Client.Tests.Combat;
using Engine;
using PBFightConfig;
using Tools;
using static Client.Tests.Worlds.ServerFightWorld;

namespace Client.Tests.World;

/// <summary>Bullets of the hero's cast, launched by its timeline and kept by the map's registry.</summary>
public sealed class BulletRegistryTests : IDisposable
{
    const int BulletRow = 9100;
    readonly ServerFightWorld s = new();

    public void Dispose() => s.Dispose();

    /// <summary>The strike shoots one bullet at its target; the bullet's own timeline lasts 30 s, its life <paramref name="life"/>.</summary>
    BulletThing Cast(float life)
    {
        var shoot = new PBSkillEventData { eventType = 4, startTime = 0, data_ShootBullet = new EData_ShootBullet { bulletId = BulletRow, targetMode = TargetMode_ShootBullet.skillTarget, lifeTime = life } };
        s.Rows[SkillWorld.Strike] = TimelineRows.Row(TimelineRows.Section(2f, shoot));
        s.Rows[BulletRow] = TimelineRows.Row(TimelineRows.Section(30f));
        GameServerSkill.Install(s.Server);
        s.Enter(Role(90, 0, 5));
        s.Help.SetFocusCharacter(90);
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Strike);
        s.Until(() => s.Things.dicLocalBullets.Count == 1, "the bullet");
        return s.Things.dicLocalBullets.Values.Single();
    }

    [Fact]
    public void A_launched_bullet_lives_under_the_registrys_thing_root_until_DelBullet_removes_it()
    {
        var b = Cast(20f);
        Assert.Same(s.Things.thingContainer, b.Transform.Parent);
        Assert.Equal(HeroId, b.info.heroId);
        Assert.Equal(90u, b.info.fight_TargetId);
        Assert.Equal(s.Things.maxLocalId - 1, b.info.id);
        s.W.Step(5);
        Assert.True(b.IsAlive);
        s.Things.DelBullet(b.info.id);
        Assert.False(b.IsAlive);
        Assert.Empty(s.Things.dicLocalBullets);
    }

    [Fact]
    public void A_bullet_whose_life_ends_leaves_the_registry_itself()
    {
        var b = Cast(0.3f);
        s.Until(() => !b.IsAlive, "the bullet's end");
        Assert.Empty(s.Things.dicLocalBullets);
    }
}
