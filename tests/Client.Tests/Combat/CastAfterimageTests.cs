/*
 * Casts a one-section skill with a test monster and watches the copies it leaves behind. DashRow
 * builds the skill row, the test puts it in the static config cache and starts it through
 * NetUseSkill, and Afterimages searches the active scene for copies after a step. The row must be
 * cached before the cast, and Dispose takes it out again because the cache outlives the test.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;
using PBFightConfig;

namespace Client.Tests.Combat;

/// <summary>The afterimage event of a cast: copies placed where the caster passes, living the row's life + 0.2 s.</summary>
public sealed class CastAfterimageTests : IDisposable
{
    readonly FighterWorld f = new();

    public CastAfterimageTests() => f.LoadField();

    public void Dispose()
    {
        ConfigManager.dbCache.Remove(typeof(PBSkillActInfo));
        FightFactory.Reset();
        f.Dispose();
    }

    static PBSkillActInfo DashRow(int id)
    {
        // The two events overlap: copies are due at 0, 0.1, 0.2, 0.3 and 0.4 s, while the move
        // runs from 0.02 to 0.42 s.
        var section = new PBSkillSectionData { id = 1, totalTime = 0 };
        section.eventList.Add(new PBSkillEventData
        {
            eventType = 7, startTime = 0, data_Shadow = new EData_Shadow { internalTime = 0.1f, shadowLifeTime = 0.6f, duration = 0.45f },
        });
        section.eventList.Add(new PBSkillEventData
        {
            eventType = 3, startTime = 0.02f, data_MoveToDestination = new EData_MoveToDestination { duration = 0.4f },
        });
        var row = new PBSkillActInfo { skillId = id };
        row.sectionList.Add(section);
        return row;
    }

    List<ShadowThing> Afterimages() => f.W.Fx.Host.Scenes.ActiveScene.GetRootGameObjects()
        .SelectMany(g => g.GetComponentsInChildren<ShadowThing>(true)).ToList();

    [Fact]
    public void A_dashing_monster_leaves_afterimages_along_its_path_scaled_like_its_model()
    {
        ConfigManager.dbCache[typeof(PBSkillActInfo)] = new Dictionary<int, PBSkillActInfo> { [501] = DashRow(501) };
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), "hero", 60, 30);
        // A scale other than 1 shows that the copies take the model's size.
        c.container!.Transform.LocalScale = new Vector3(1.5f);
        var start = c.cacheTransform.Position;
        var end = start + new Vector3(4, 0, 0);
        c.skillControl!.NetUseSkill(new FightData { skillId = 501, launchId = 3, sPosition = start, mPosition = end, lookEuler = new Vector3(0, 90, 0) });

        var seen = new Dictionary<ShadowThing, (Vector3 at, float life, Vector3 scale)>();
        for (int i = 0; i < 16; i++)
        {
            f.Step();
            // First sight fixes the recorded position, life and scale; a copy already in the
            // dictionary is skipped, so it counts once.
            foreach (var s in Afterimages().Where(s => s.IsAlive && !seen.ContainsKey(s)))
                seen[s] = (s.Transform.Position, s.lifeTime, s.Transform.LocalScale);
        }
        Assert.InRange(seen.Count, 4, 6);   // one at once, then one every 0.1 s for 0.45 s
        Assert.All(seen.Values, v =>
        {
            Assert.Equal(0.8f, v.life, 3);
            Assert.Equal(new Vector3(1.5f), v.scale);
            Assert.Equal(start.Z, v.at.Z, 2);
            Assert.InRange(v.at.X, start.X - 0.01f, end.X + 0.01f);
        });
        var xs = seen.Values.Select(v => v.at.X).ToList();
        Assert.True(xs.Distinct().Count() >= 3, "afterimages at " + string.Join(", ", xs));
        // Sorting by X must change nothing, so the copies were met in the direction of travel,
        // towards larger X.
        Assert.Equal(xs.Order(), xs);

        // each copy goes after its own life
        f.Step(30);
        Assert.DoesNotContain(seen.Keys, s => s.IsAlive);
    }
}
