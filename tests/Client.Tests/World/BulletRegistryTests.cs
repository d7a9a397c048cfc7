/*
 * Casts a skill whose timeline shoots a bullet and follows that bullet in the map's registry until
 * it is gone. Cast sets up the skill rows, the demo server's skill handling and a target, triggers
 * the skill by its key notice and waits for the registry to hold one bullet. Two tests then end
 * the bullet, by DelBullet or by its lifetime. The last one takes the shot and the bullet row from
 * the sample configuration and checks that the bullet's effect travels with it.
 */
using System.Numerics;
using Client.Tests.Combat;
using Client.Tests.CoreServices;
using Engine;
using PBFightConfig;
using Tools;
using Client.Tests.Worlds;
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
        // The event fires at time 0 of the strike and aims at the skill's target, so the focus has
        // to be set before the key notice goes out.
        var shoot = new PBSkillEventData { eventType = 4, startTime = 0, data_ShootBullet = new EData_ShootBullet { bulletId = BulletRow, targetMode = TargetMode_ShootBullet.skillTarget, lifeTime = life } };
        s.Rows[SkillWorld.Strike] = TimelineRows.Row(TimelineRows.Section(2f, shoot));
        // At 30 s this outlasts both lifetimes used here, 20 s and 0.3 s, so the timeline's end
        // cannot be what removes the bullet.
        s.Rows[BulletRow] = TimelineRows.Row(TimelineRows.Section(30f));
        GameServerSkill.Install(s.Server);
        s.Enter(Role(90, 0, 5));
        s.Help.SetFocusCharacter(90);
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Strike);
        s.Until(() => s.Things.dicLocalBullets.Count == 1, "the bullet");
        // Single is sure to find one entry, as the wait above ends only at a count of 1.
        return s.Things.dicLocalBullets.Values.Single();
    }

    [Fact]
    public void A_launched_bullet_lives_under_the_registrys_thing_root_until_DelBullet_removes_it()
    {
        var b = Cast(20f);
        Assert.Same(s.Things.thingContainer, b.Transform.Parent);
        Assert.Equal(HeroId, b.info.heroId);
        Assert.Equal(90u, b.info.fight_TargetId);
        // maxLocalId is already one past the id given to the newest bullet.
        Assert.Equal(s.Things.maxLocalId - 1, b.info.id);
        s.W.Step(5);
        Assert.True(b.IsAlive);
        s.Things.DelBullet(b.info.id);
        Assert.False(b.IsAlive);
        Assert.Empty(s.Things.dicLocalBullets);
    }

    /// <summary>
    /// Nothing here calls DelBullet: after 0.3 s the bullet has to end and take its own entry out
    /// of dicLocalBullets.
    /// </summary>
    [Fact]
    public void A_bullet_whose_life_ends_leaves_the_registry_itself()
    {
        var b = Cast(0.3f);
        s.Until(() => !b.IsAlive, "the bullet's end");
        Assert.Empty(s.Things.dicLocalBullets);
    }

    /// <summary>The sample arcane bolt: its launcher's shot and the bullet's own row, as the sample configuration has them.</summary>
    static (EData_ShootBullet shot, PBSkillActInfo bullet) SampleBolt()
    {
        var path = Path.Combine(ConfigTestPackage.SamplesDir, "config", "SkillActInfo.json");
        // The JSON is packed and then read back as protobuf, so the test gets the rows through the
        // table encoding and not from the text directly.
        var bytes = ConfigPack.EncodeTable(File.ReadAllText(path), path);
        var rows = ProtoBuf.Serializer.Deserialize<DB_PBSkillActInfo>(new MemoryStream(bytes)).dataList.ToDictionary(r => r.skillId);
        // Single throws unless the launcher has exactly one shooting event; the bullet's own row
        // is then found through that event's bulletId.
        var shot = rows[201000201].sectionList.SelectMany(x => x.eventList).Single(e => e.eventType == 4).data_ShootBullet!;
        return (shot, rows[shot.bulletId]);
    }

    [Fact]
    public void The_sample_bolts_glow_rides_on_its_bullet_toward_the_target()
    {
        var (shot, bullet) = SampleBolt();
        // Both effect bundles are written before the cast, so they are on disk when the effects
        // are asked for; only "loop" keeps emitting and can be watched in flight.
        foreach (var name in new[] { "loop", "burst" })
        {
            var bundle = Path.Combine(GameVars.streamingAssetUrl!, "Effect", name + ".kbnd");
            Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
            File.WriteAllBytes(bundle, KbndFormat.Write([Sample.Template(name + ".prefab", EffectWorld.Template(name, EffectWorld.Emitter(1f, 1f, loop: name == "loop")))]));
        }
        LoadUtil.AssetBundleLoader.AddAutoDecodeUrl("Effect");
        s.Rows[SkillWorld.Strike] = TimelineRows.Row(TimelineRows.Section(2f, new PBSkillEventData { eventType = 4, startTime = 0, data_ShootBullet = shot }));
        s.Rows[shot.bulletId] = bullet;
        GameServerSkill.Install(s.Server);
        s.Enter(Role(90, 0, 8));
        s.Help.SetFocusCharacter(90);
        // Taken before the cast, as the zero point for the distance flown.
        var from = s.Hero.cacheTransform.Position;
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Strike);
        s.Until(() => s.Things.dicLocalBullets.Count == 1, "the bullet");
        var b = s.Things.dicLocalBullets.Values.Single();
        // Gives null once the bullet is gone, so its objects are not searched after its end; two
        // effects with the key "loop" would make SingleOrDefault throw.
        EffectThing? Glow() => b.IsAlive ? b.GameObject.GetComponentsInChildren<EffectThing>().SingleOrDefault(e => (string)e.GetCacheKey() == "loop") : null;
        s.Until(() => Glow() is { isLoaded: true }, "the glow to load");
        var first = b.Transform.Position;
        // A bullet that dies early also ends this wait, and the null check below then fails at
        // once instead of the wait running on.
        s.Until(() => !b.IsAlive || Vector3.Distance(b.Transform.Position, first) > 1f, "the bullet to fly");
        var glow = Glow();
        Assert.NotNull(glow);
        Assert.True(glow.GameObject.ActiveInHierarchy);
        // on the bullet, between the hero and its target, at the bullet's height
        Assert.True(Vector3.Distance(glow.Transform.Position, b.Transform.Position) < 1e-3f, $"glow at {glow.Transform.Position}, bullet at {b.Transform.Position}");
        // The target stands 8 units along Z, so a bullet in flight lies between 0.5 and 8 from the
        // start.
        float along = b.Transform.Position.Z - from.Z;
        Assert.True(along is > 0.5f and < 8f, $"bullet at {b.Transform.Position}, hero from {from}");
        Assert.InRange(b.Transform.Position.Y, 0.8f, 2f);
        s.Until(() => !b.IsAlive, "the bullet's arrival");
    }
}
