/*
 * Exercises the robots that TestClientRoleLogic adds round the hero: their numbering, jobs, looks
 * and skills, and the RobotControl that makes them stand, run or cast. The constructor enters a
 * map with Lua ports and configuration rows in place, creates the hero and lets the first two
 * seconds pass. Tests of behaviour then take one robot from OneRobot, queue the random draws that
 * decide its next choices and step frames. Since the random source and the frame rate text are
 * static, they are saved per test and restored in Dispose. The final test uses the sample script
 * package instead of the Lua ports.
 */
using System.Numerics;
using System.Text.Json;
using Client.Tests.World;
using ConfigData;
using Engine;

namespace Client.Tests.DevTools;

/// <summary>Draws given in order: <see cref="Random.NextDouble"/>, <see cref="Random.Next(int)"/> and <see cref="Random.NextSingle"/> each from their own queue.</summary>
sealed class ScriptedRandom : Random
{
    public readonly Queue<double> doubles = new();
    public readonly Queue<int> ints = new();
    public readonly Queue<float> singles = new();
    /// <summary>
    /// An empty queue yields 0, which makes a robot choose to stand, so a test must queue a draw
    /// for each choice that should turn out otherwise.
    /// </summary>
    public override double NextDouble() => doubles.Count > 0 ? doubles.Dequeue() : 0.0;
    /// <summary>
    /// Capped at maxValue - 1 so that a scripted index stays below the limit the caller asked for.
    /// </summary>
    public override int Next(int maxValue) => ints.Count > 0 ? Math.Min(ints.Dequeue(), maxValue - 1) : 0;
    /// <summary>
    /// The default 0.5 is the middle of the range and gives an offset of zero when a run point is
    /// drawn.
    /// </summary>
    public override float NextSingle() => singles.Count > 0 ? singles.Dequeue() : 0.5f;
}

public sealed class TestRobotTests : IDisposable
{
    readonly MapWorld w = new();
    readonly Random random = TestClientRoleLogic.random;
    readonly string robotText = FPSText.robotText;
    readonly HeroCharacter hero;

    /// <summary>The looks port answers 100000 × type + the id asked, and records each question.</summary>
    const string Ports = """
        Looks = {}
        function LuaPort_GetAspectDisplayId(t, cfgId, sex, job, res, adv, master)
          Looks[#Looks + 1] = { t, cfgId, sex, job }
          return t * 100000 + cfgId
        end
        Enemies = {}
        function LuaPort_CheckCanBeAttack(id) return Enemies[id] == true end
        """;

    /// <summary>
    /// The ports and configuration rows are set before the hero is created, and robots are left to
    /// the tests, because several of them start from an empty robot list.
    /// </summary>
    public TestRobotTests()
    {
        w.Enter(1);
        CharacterBindings.Register(w.Lua);
        w.Run(Ports);
        // Rows 10, 14 and 18 are the templates of robots with job 2, 1 and 3; row 1 is the one the
        // monster in the aiming test names.
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate>
        {
            [1] = new() { id = 1, modelH = 1.8f, Scale = 1, radius = 0.5f, headY = 2 },
            [10] = new() { id = 10, modelId = "mage", aniId = "mage_ani", Scale = 1 },
            [14] = new() { id = 14, modelId = "warrior", aniId = "warrior_ani", Scale = 1 },
            [18] = new() { id = 18, modelId = "archer", aniId = "archer_ani", Scale = 1 },
        };
        // every robot skill plays 0.7 s
        ConfigManager.dbCache[typeof(PBFightConfig.PBSkillActInfo)] = RobotControl.skillId_ZhanShi.Concat(RobotControl.skillId_FaShi)
            .Concat(RobotControl.skillId_GongShou).ToDictionary(id => id, _ => TimelineRows.Row(TimelineRows.Section(0.7f)));
        w.Module.thingsContainer.CreateMyCharacter();
        hero = w.Module.hero!;
        // past the first 2 s of real time, so a new robot chooses its first state and may cast in its first frame
        w.StepUntil(() => Time.RealtimeSinceStartup > RobotControl.SkillInterval);
    }

    public void Dispose()
    {
        TestClientRoleLogic.random = random;
        FPSText.robotText = robotText;
        ConfigManager.dbCache.Remove(typeof(PBFightConfig.PBSkillActInfo));
        w.Dispose();
    }

    /// <summary>
    /// Other characters on the map have ids below FirstRobotId. Ids rise as robots are added, so
    /// sorting by id gives the order of creation, on which the indexed checks rely.
    /// </summary>
    static List<DummyCharacter> Robots(MapWorld w) => w.Module.thingsContainer.dicCharacters.Values.OfType<DummyCharacter>()
        .Where(c => c.id >= TestClientRoleLogic.FirstRobotId).OrderBy(c => c.id).ToList();

    [Fact]
    public void Robots_are_numbered_from_1230000_take_jobs_2_3_1_stand_near_the_hero_and_count_on_the_frame_rate_display()
    {
        Assert.Equal(0, TestClientRoleLogic.index);
        // The count comes from the argument, not from the method's name: 3 adds three robots.
        w.Run("SceneCharacterInfoToLua.AddFiveRobot(3)");

        var robots = Robots(w);
        Assert.Equal(new uint[] { 1230000, 1230001, 1230002 }, robots.Select(r => r.id));
        Assert.Equal(new[] { 2, 3, 1 }, robots.Select(r => r.characterInfo!.job));
        // Follows the jobs in the line above: job 2 takes template 10, job 3 takes 18 and job 1
        // takes 14.
        Assert.Equal(new[] { 10, 18, 14 }, robots.Select(r => r.info!.heroTmpId));
        Assert.Equal(new[] { "mage", "archer", "warrior" }, robots.Select(r => r.info!.modelID));
        Assert.Equal(new[] { "mage_ani", "archer_ani", "warrior_ani" }, robots.Select(r => r.info!.anID));
        var heroAt = hero.cacheTransform.LocalPosition;
        foreach (var r in robots)
        {
            var info = Assert.IsType<CCharacterInfo_Fight_Hero>(r.info);
            Assert.Equal((CharacterType.Client_Fight_Robot, r.id.ToString(), 1, 1e8, 1e8, 5f), (info.type, info.name, info.grade, info.hp, info.maxHp, info.moveSpeed));
            Assert.InRange(info.sex, 0, 1);
            // drawn within 15 of the hero on x and z, then snapped to the navigation mesh within 20
            Assert.True(NavPathUtils.SampleNavPosition(info.pos, out var onMesh, -1, 0.01f));
            // The bound of 35 is the 15 of the draw plus the 20 of the snap. The sample above uses
            // a radius of only 0.01, so it succeeds just when the stored position already lies on
            // the mesh.
            Assert.True(MathF.Abs(onMesh.X - heroAt.X) <= 35 && MathF.Abs(onMesh.Z - heroAt.Z) <= 35);
            var control = r.GetComponent<RobotControl>();
            Assert.NotNull(control);
            Assert.True(control!._isRuning);
            Assert.Same(r, control.fOwner);
            Assert.Contains(w.Got.All, n => n.name == NoticeConst.NEW_CHARACTER_ENTER_VIEW && Equals(n.body, r.id));
        }
        // Same order as the jobs 2, 3 and 1; Assert.Equal compares the arrays by content.
        Assert.Equal(new[] { RobotControl.skillId_FaShi, RobotControl.skillId_GongShou, RobotControl.skillId_ZhanShi },
            robots.Select(r => r.GetComponent<RobotControl>()!._skillIds));
        Assert.Equal("Robot Count : 3\nGameVars.isDebug : True", FPSText.robotText);

        // Numbering goes on from the earlier call: three robots used 1230000 to 1230002, so two
        // more end at 1230004 and index becomes 5.
        TestClientRoleLogic.AddRolesToScene(2);
        Assert.Equal(1230004u, Robots(w).Last().id);
        Assert.Equal(5, TestClientRoleLogic.index);

        // the control window's add-robot handler adds five more
        new GameObject("ControlUI").AddComponent<ControlUI>().OnAddRobotClick(null);
        Assert.Equal(1230009u, Robots(w).Last().id);
        Assert.Equal(10, TestClientRoleLogic.index);
    }

    [Fact]
    public void Looks_are_a_random_suit_wing_and_hair_and_the_job_and_sex_valid_display_ids_of_body_weapon_and_hair()
    {
        TestClientRoleLogic.AddRolesToScene(30);
        // Joins each recorded question as type,id,sex,job and the questions with semicolons, so
        // that one string carries the whole Lua table back to be split here.
        var asked = w.Lua.DoString("local r = {} for i, q in ipairs(Looks) do r[i] = table.concat(q, ',') end return table.concat(r, ';')", "t")[0] as string;
        var questions = asked!.Split(';').Select(q => q.Split(',').Select(int.Parse).ToArray()).ToList();
        var robots = Robots(w);
        // Each robot asks three times, for body, weapon and hair in that order, so robot i owns
        // questions 3i to 3i + 2.
        Assert.Equal(30 * 3, questions.Count);
        for (int i = 0; i < robots.Count; i++)
        {
            var info = (CCharacterInfo_Fight_Hero)robots[i].info!;
            var (body, weapon, hair) = (questions[3 * i], questions[3 * i + 1], questions[3 * i + 2]);
            Assert.Equal(new[] { 6, 3, 10 }, new[] { body[0], weapon[0], hair[0] });
            // Sex and job in each question must be the robot's own, since the valid display id
            // depends on both.
            Assert.All(new[] { body, weapon, hair }, q => Assert.Equal((info.sex, info.job), (q[2], q[3])));
            Assert.Contains(body[1], TestClientRoleLogic.suitArray);
            Assert.Equal(0, weapon[1]);
            Assert.Contains(hair[1], TestClientRoleLogic.hairArray);
            // These are the port's answers, not the drawn ids. The weapon asks for id 0 under type
            // 3, so it gets 3 × 100000 + 0 = 300000.
            Assert.Equal((600000 + body[1], 300000, 1000000 + hair[1]), (info.m_body, info.m_weapon, info.m_hair));
            // the wing is the drawn id itself, no port asked; the model's equipment pass asks the scripts for the
            // mount (none here); the other cells stay reset
            Assert.Contains(info.m_wing, TestClientRoleLogic.wingsArray);
            Assert.Equal((0, -1, -1), (info.m_mounts, info.m_hat, info.m_foot));
        }
        // Thirty draws from twenty wings giving three or fewer different ones is so unlikely that
        // this passes in practice for a working random source.
        Assert.True(robots.Select(r => ((CCharacterInfo_Fight_Hero)r.info!).m_wing).Distinct().Count() > 3);
        Assert.DoesNotContain(1275, TestClientRoleLogic.wingsArray);
        Assert.Equal((20, 21, 21), (TestClientRoleLogic.wingsArray.Length, TestClientRoleLogic.suitArray.Length, TestClientRoleLogic.hairArray.Length));
    }

    [Fact]
    public void Without_a_hero_no_robot_is_added_and_a_count_below_one_adds_none()
    {
        w.Run("SceneCharacterInfoToLua.AddFiveRobot(0) SceneCharacterInfoToLua.AddFiveRobot(-4)");
        Assert.Empty(Robots(w));

        // The character is deleted and the module's hero reference is cleared as well, so neither
        // can supply a position to spawn round.
        w.Module.thingsContainer.DelCharacter(hero.id, true);
        w.Module.hero = null;
        TestClientRoleLogic.AddRolesToScene(5);
        Assert.Empty(Robots(w));
        Assert.Equal(0, TestClientRoleLogic.index);
        // Five robots were asked for but the message appears once, so the missing hero ends the
        // whole call and is not reported per robot.
        Assert.Single(w.Fx.Lines, "AddRoleToScene: no hero on a map, no robot added");
    }

    (DummyCharacter robot, RobotControl control, ScriptedRandom rnd) OneRobot()
    {
        // Spawns with the ordinary random source. The scripted one is installed only afterwards,
        // so the draws for position and looks do not use up the values a test queues for
        // behaviour.
        TestClientRoleLogic.AddRolesToScene(1);
        var robot = Robots(w).Single();
        // the spawn is random, and on the rim of the test map the robot has no ground under it or no path away:
        // the cases below stand it beside the hero
        robot.cacheTransform.LocalPosition = hero.cacheTransform.LocalPosition + new Vector3(3, 0, 3);
        var control = robot.GetComponent<RobotControl>()!;
        var rnd = new ScriptedRandom();
        TestClientRoleLogic.random = rnd;
        return (robot, control, rnd);
    }

    /// <summary>
    /// The draw is scaled to 0 to 100 and both limits are exclusive: exactly 40 still stands and
    /// 40.01 runs, exactly 70 still runs and 70.01 casts.
    /// </summary>
    [Theory]
    [InlineData(0.0, EnumRototState.Rotot_Stand)]
    [InlineData(40.0, EnumRototState.Rotot_Stand)]
    [InlineData(40.01, EnumRototState.Rotot_Run)]
    [InlineData(70.0, EnumRototState.Rotot_Run)]
    [InlineData(70.01, EnumRototState.Rotot_Skill)]
    [InlineData(99.99, EnumRototState.Rotot_Skill)]
    public void A_draw_over_70_casts_over_40_runs_and_else_stands(double r, EnumRototState expected)
    {
        var (_, control, rnd) = OneRobot();
        rnd.doubles.Enqueue(r / 100);
        // One frame is enough because the constructor has already waited past the intervals, so
        // the robot chooses at once.
        w.Step();
        Assert.Equal(expected, control._state);
    }

    [Fact]
    public void The_robot_stands_runs_and_casts_changing_its_state_at_most_every_1_5_s_and_casting_at_most_every_2_s()
    {
        var (robot, control, rnd) = OneRobot();
        // 0.9 becomes 90, above 70, so the first frame chooses the cast state and also starts a
        // skill.
        rnd.doubles.Enqueue(0.9);
        w.Step();
        Assert.Equal(EnumRototState.Rotot_Skill, control._state);
        var skills = robot.skillControl!;
        Assert.True(skills.isRuning);
        Assert.Contains(skills.helpFightData.skillId, RobotControl.skillId_FaShi);
        // Choosing a state and casting have separate clocks. Both start in this frame, and the
        // rest of the test tells them apart by comparing with these two values.
        float cast = control._lastSkillTime, chosen = control._lastStateCTime;

        // still casting at the next choice 1.5 s later: too early for a second cast
        skills.TryInterruptSkill(true);
        rnd.doubles.Enqueue(0.95);
        // The 1.5 s limit falls between these 44 frames and the 2 that follow: at 30 frames a
        // second 44 frames are 1.47 s and 46 are 1.53 s. The queued 0.95 must therefore stay
        // unused here.
        w.Step(44);
        Assert.Equal(chosen, control._lastStateCTime);
        w.Step(2);
        Assert.True(control._lastStateCTime - chosen >= RobotControl.StateInterval);
        Assert.Equal(EnumRototState.Rotot_Skill, control._state);
        // The state was chosen anew but no skill started, because only about 1.5 of the 2 s
        // between casts have passed.
        Assert.Equal(cast, control._lastSkillTime);
        Assert.False(skills.isRuning);
        // Now 61 frames, or 2.03 s, after the first cast. No new choice is due yet, so the robot
        // casts simply because it is still in the cast state.
        w.Step(15);   // 2 s after the first cast
        Assert.True(skills.isRuning);
        Assert.True(control._lastSkillTime - cast >= RobotControl.SkillInterval);

        // running: a path towards a point near the hero
        rnd.doubles.Enqueue(0.5);
        // Singles map to offsets from -15 to 15, x first and then z: 0.9 gives (2 × 0.9 - 1) × 15
        // = 12 and 0.1 gives -12, the offset used for the goal below.
        rnd.singles.Enqueue(0.9f); rnd.singles.Enqueue(0.1f);
        w.Step(46);
        Assert.Equal(EnumRototState.Rotot_Run, control._state);
        Assert.True(robot.isMoving);
        var heroAt = hero.cacheTransform.LocalPosition;
        NavPathUtils.SampleNavPosition(heroAt + new Vector3(12, 0, -12), out var goal, -1, 20);
        // The goal is snapped to the mesh in the same way as the run point, so the two are
        // compared with a small tolerance and only on the ground plane.
        Assert.True(BattleTools.GetDistanceFor2D(robot.moveControl.GetDestination(), goal) < 0.01f);

        // standing: the move and any cast stop
        skills.UseSkill(RobotControl.skillId_FaShi[0], null, false, heroAt, heroAt, 0, 1);
        // 0.2 becomes 20 and means stand. The robot is running and the line above has started a
        // skill by hand, so the checks below cover the stopping of both.
        rnd.doubles.Enqueue(0.2);
        w.Step(46);
        Assert.Equal(EnumRototState.Rotot_Stand, control._state);
        Assert.False(robot.isMoving);
        Assert.False(skills.isRuning);
    }

    [Fact]
    public void A_cast_aims_at_the_enemy_nearest_the_hero_or_with_none_at_the_robots_own_feet()
    {
        var (robot, control, rnd) = OneRobot();
        rnd.doubles.Enqueue(0.9);
        w.Step();
        var d = robot.skillControl!.helpFightData;
        // With no attackable enemy the target id is 0 and the aim point is the robot's own
        // position.
        Assert.Equal(0u, d.targetId);
        Assert.True(Vector3.Distance(robot.cacheTransform.LocalPosition, d.mPosition) < 0.01f);
        float first = control._lastSkillTime;
        // Feeds the choice that falls due 1.5 s later. With an empty queue that draw would be 0,
        // and the robot would stand instead of casting at the monster.
        rnd.doubles.Enqueue(0.9);

        var heroAt = hero.cacheTransform.LocalPosition;
        w.Module.thingsContainer.CreateCharacter(new CCharacterInfo_Fight { id = 77, type = CharacterType.Monster, pos = heroAt + new Vector3(2, 0, 0), hp = 50, heroTmpId = 1 });
        // The robot may attack only what LuaPort_CheckCanBeAttack allows, and that port answers
        // from this table, so the monster must be entered here to become a target.
        w.Run("Enemies[77] = true");
        var monster = w.Module.thingsContainer.GetFightRole(77)!;
        // 61 frames are about 2.03 s, just past the interval between casts, so the second cast has
        // started.
        w.Step(61);
        Assert.True(control._lastSkillTime > first);
        // d was fetched before the second cast and is read again here, so this relies on the skill
        // control refilling the same object.
        Assert.Equal(77u, d.targetId);
        Assert.Equal(monster.cacheTransform.LocalPosition, d.mPosition);
    }

    [Fact]
    public void A_robot_of_another_job_has_no_skills_and_never_casts()
    {
        var (robot, control, rnd) = OneRobot();
        robot.characterInfo!.job = 7;
        // InitRotot picks the skill array by job, so it has to run again after the job is changed;
        // job 7 has none and leaves _skillIds null.
        control.InitRotot(robot);
        Assert.Null(control._skillIds);
        // 120 frames are 4 s, with choices at about 0, 1.5 and 3 s, so three draws keep the robot
        // in the cast state throughout.
        for (int i = 0; i < 3; i++) rnd.doubles.Enqueue(0.9);
        w.Step(120);
        // The state alone does not prove a cast: the robot enters it as usual but has no skill to
        // start.
        Assert.Equal(EnumRototState.Rotot_Skill, control._state);
        Assert.False(robot.skillControl!.isRuning);
    }

    [Fact]
    public void A_run_point_is_drawn_round_the_hero_and_snapped_to_the_mesh_or_is_the_origin_when_none_lies_within_20_and_round_the_robot_without_a_hero()
    {
        var (_, control, rnd) = OneRobot();
        var heroAt = hero.cacheTransform.LocalPosition;
        // For a range of 10 a single of 0 gives -10 on x and 1 gives +10 on z, the offset sampled
        // in the next line.
        rnd.singles.Enqueue(0f); rnd.singles.Enqueue(1f);
        NavPathUtils.SampleNavPosition(heroAt + new Vector3(-10, 0, 10), out var expected, -1, 20);
        Assert.Equal(expected, control.GetRandomRunPos(10));

        // So far from the mesh that no point lies within 20. The single queue is empty by now, so
        // both draws are 0.5 and the point tried is the hero's own position.
        hero.cacheTransform.LocalPosition = new Vector3(5000, 0, 5000);
        Assert.Equal(Vector3.Zero, control.GetRandomRunPos(15));

        // with no hero on the map a robot wanders round itself
        w.Module.hero = null;
        var self = control.fOwner!.cacheTransform.LocalPosition;
        // For a range of 4 a single of 1 gives +4 on x and 0.5 gives 0 on z, now measured from the
        // robot itself.
        rnd.singles.Enqueue(1f); rnd.singles.Enqueue(0.5f);
        NavPathUtils.SampleNavPosition(self + new Vector3(4, 0, 0), out expected, -1, 20);
        Assert.Equal(expected, control.GetRandomRunPos(4));
    }

    [Fact]
    public void The_sample_dresses_every_robot_suit_hair_and_wing_in_its_own_cells()
    {
        using var s = new ScriptWorld();
        s.StartUp(ScriptPackage.Samples());
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Tools.Packer.SamplePack.SamplesDir!, "config", "EquipDisplayInfo.json")));
        // Pairs of row id and cell type, so that the checks below fail for an id that exists but
        // belongs to another kind of cell.
        var cells = doc.RootElement.GetProperty("dataList").EnumerateArray()
            .Select(r => (id: r.GetProperty("id").GetInt32(), type: r.GetProperty("cellType").GetInt32())).ToList();
        foreach (int job in new[] { 1, 2, 3 })
            foreach (int sex in new[] { 0, 1 })
            {
                // For each job and sex, the scripts' answer for a suit must be a row of type 6,
                // and the answer for a hair a row of type 10. The first entry of each array is
                // left out.
                Assert.All(TestClientRoleLogic.suitArray.Skip(1), suit =>
                    Assert.Contains((Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(job, sex, suit, 0), 6), cells));
                Assert.All(TestClientRoleLogic.hairArray.Skip(1), hair =>
                    Assert.Contains((Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(job, sex, hair), 10), cells));
            }
        // For job 1 and sex 0 the twenty remaining suits lead to only three different body ids, so
        // many suits share one look.
        Assert.Equal(3, TestClientRoleLogic.suitArray.Skip(1).Select(suit => Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(1, 0, suit, 0)).Distinct().Count());
        // the robots' wings are worn as drawn
        Assert.All(TestClientRoleLogic.wingsArray.Skip(1), wing => Assert.Contains((wing, 2), cells));
    }
}
