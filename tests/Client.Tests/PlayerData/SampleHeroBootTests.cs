/*
 * Boots the client over the packed samples and checks that the hero's native data is filled by the
 * sample scripts. The test prepares the samples, creates the first scene and steps the host until
 * the login line turns up in the log; then it reads the base data and the skill data. The boot
 * leaves static state behind, so the finally block undoes it even when an assert fails.
 */
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.PlayerData;

/// <summary>The whole boot over the packed samples: after "START_UP" the sample scripts fill the hero's mirror.</summary>
public class SampleHeroBootTests
{
    [Fact]
    public void After_START_UP_native_code_holds_the_sample_heros_data_and_skills()
    {
        using var f = new ClientFixture();
        PackedSamples.PrepareBoot();
        try
        {
            ClientBoot.CreateFirstScene();
            bool done = f.Host.StepUntil(() => f.Lines.Contains("SampleHero: 艾琳 logged in"), 5000, 30);
            // On failure the message is the log without its DebugTimeStep lines, which shows how
            // far the boot came.
            Assert.True(done, string.Join("\n", f.Lines.Where(l => !l.StartsWith("DebugTimeStep"))));

            var b = GameDataManager.Inst.playerBaseData;
            Assert.Equal((true, 10001u, "艾琳", 71, 2, 12), (b.isLoginIn, b.userId, b.name, b.jobId, b.sex, b.level));

            var s = GameDataManager.Inst.playerSkillData;
            Assert.Equal(101000001, s.normalSkillId);
            Assert.Equal(201000001, s.GetSkillIdByIndex(1));
            Assert.Equal(202000001, s.GetSkillIdByIndex(2));
            Assert.Equal(201000011, s.GetSkillIdByIndex(6));
            Assert.Null(s.GetSkillItem(301000001)); // passive
            Assert.True(s.needPreLoadSkill);

            var fan = s.GetSkillItem(202000001)!.skillData;
            Assert.Equal((SkillTargetType.To_Direction, SkillGuideModelType.CUBE, 0.8f, 4f),
                (fan.targetType, fan.guideData.skillGuideModelType, fan.guideData.width, fan.guideData.height));
            Assert.Equal(201000011, s.AutoFightSkillID(true)); // the only pet-array skill
            Assert.Equal(202000001, s.AutoFightSkillID(false)); // the heaviest
            // Errors that were logged instead of thrown would pass the asserts above, so the log
            // is searched for them too.
            Assert.DoesNotContain(f.Lines, l => l.Contains("Exception") || l.StartsWith("DB Skill table") || l.StartsWith("skill upgradeBase"));
        }
        finally
        {
            PreLoadBundle.GetDBTable = null;
            PackedSamples.EndBoot();
        }
    }
}
