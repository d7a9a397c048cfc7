/*
 * Tests how the client's map module reacts to combat messages: releases and refusals, hits, buffs,
 * collecting, value syncs and area effects. A test calls Enter, which runs the server's entry with
 * the given characters in view and then listens on the new scene bus, so that hits gather in
 * busHits. Messages come either through Push, whose effects are asserted right after it, or as the
 * local server's answers to a request, which have to be awaited with s.Until. Handlers on the
 * server are installed before the entry.
 */
using Facade;
using System.Numerics;
using Client.Tests.Combat;
using Engine;
using Protocol;
using Tools;
using static Client.Tests.Worlds.ServerFightWorld;

namespace Client.Tests.World;

/// <summary>
/// The map handlers of the server's combat traffic, against a local game server whose map entry brought the hero
/// and the characters in view through the registry.
/// </summary>
public sealed class FightMessageTests : IDisposable
{
    /// <summary>
    /// Passed to Role to make the character a player; left out, it is a monster, as the attacker
    /// test relies on.
    /// </summary>
    const uint Player = 1;
    readonly ServerFightWorld s = new();
    /// <summary>
    /// Filled by the log handler and read by the tests under the same lock, because a message need
    /// not be logged on the test's thread.
    /// </summary>
    readonly List<string> logs = new();
    readonly Action<LogLevel, string, string> onLog;
    readonly List<map.HpChangeNewNtf> busHits = new();

    public FightMessageTests()
    {
        onLog = (_, m, _) => { lock (logs) logs.Add(m); };
        Log.MessageReceived += onLog;
        // casts that outlast the round trips of a test
        foreach (var id in new[] { SkillWorld.Normal, SkillWorld.Strike, SkillWorld.Area, SkillWorld.Cancelable, PlayerSkillData.collectSkillId, PlayerSkillData.collectFinishSkillId })
            s.Rows[id] = TimelineRows.Row(TimelineRows.Section(60f));
    }

    public void Dispose()
    {
        // The event is static, so the handler has to come off, and it does so before the world
        // closes, which keeps lines logged during closing out of the list.
        Log.MessageReceived -= onLog;
        s.Dispose();
    }

    void Push(ushort id, object msg) => s.Push(id, msg);

    /// <summary>The server's entry; the hits on the scene's event bus are heard from then on (the entry makes a new bus).</summary>
    void Enter(role.ThinRole[] inView, params (ushort id, object msg)[] whileLoading)
    {
        s.Enter(inView, whileLoading);
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(HitScript.SkillHitEvent, e =>
        {
            // Keeps a copy of the three fields the tests compare, so a later change to the message
            // object cannot alter the record.
            if (e.data is map.HpChangeNewNtf h) busHits.Add(new map.HpChangeNewNtf { playerID = h.playerID, changeHp = h.changeHp, attackerID = h.attackerID });
        });
    }

    /// <summary>
    /// The explicit empty list selects the overload above; without it the call would bind to this
    /// method again and never end.
    /// </summary>
    void Enter(params role.ThinRole[] inView) => Enter(inView, []);

    [Fact]
    public void An_attack_near_a_monster_plays_the_accepted_combo_and_the_monster_takes_the_hit()
    {
        GameServerSkill.Install(s.Server);
        Enter(Role(90, 0, 2));
        var m = s.Fighter(90);
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Normal);
        // The flag goes up with the key press and comes down with the server's answer, as checked
        // below, so it marks a request that is still out.
        Assert.True(s.Help.isMsgSending);
        // Waiting for the hit covers the cast as well: the constructor's long row keeps the skill
        // running, so both can be checked at the same moment.
        s.Until(() => busHits.Count == 1, "the hit");
        var sc = s.Hero.skillControl!;
        Assert.True(sc.isRuning);
        Assert.Equal(SkillWorld.Normal, sc.CurRuningSkillId);
        Assert.Equal(90u, sc.helpFightData.targetId);
        Assert.False(s.Help.isMsgSending);
        Assert.Equal(1, s.Help.normalComboIndex);
        Assert.True(s.Skills.isSkilling);
        Assert.Equal(90u, s.Help.focusTargetId);
        // A loss of hit points travels as a negative changeHp, hence the minus before the damage.
        Assert.Equal((90u, -GameServerSkill.Damage, HeroId), (busHits[0].playerID, busHits[0].changeHp, busHits[0].attackerID));
        Assert.True(m.IsFighting);
        Assert.True(s.Hero.IsFighting);
    }

    [Fact]
    public void The_servers_killing_hit_is_followed_by_zero_hit_points_and_the_monster_dies_on_the_map()
    {
        GameServerSkill.Install(s.Server);
        // Gives the name hp the id 2 and any other name 0. A value sync names its attribute by id,
        // and the death below depends on hp being recognised in one.
        s.Run("Ids = { hp = 2 }; function LuaPort_GetValueToId(n) return Ids[n] or 0 end");
        Enter(Role(90, 0, 2));
        var m = s.Fighter(90);
        // The requests go straight to the connection, past the skill-use control, so a cast still
        // running on the client does not hold back the second and the third.
        for (int i = 0; i < 3; i++)
            s.Net.Cs_Send(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, new map.ReleaseSkillNewReq { playerID = HeroId, skillTypeID = (uint)SkillWorld.Strike, targetID = 90 });
        s.Until(() => m.isDead, "the death");
        Assert.Equal(3, busHits.Count);
        Assert.Equal("Dead", m.currentAction);
    }

    [Theory]
    [InlineData(1u, "释法失败：距离过远！")]
    [InlineData(2u, "释法失败：技能cd中！")]
    [InlineData(3u, "释法失败：技能cd中！")]
    [InlineData(4u, "释法失败：技能需要一个目标！")]
    [InlineData(9u, null)]
    public void A_refused_release_of_the_hero_plays_nothing_and_is_logged(uint code, string? line)
    {
        // the server refuses the hero's first request and leaves any later one unanswered
        int asked = 0;
        s.Server.On(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, (session, _) =>
        {
            // The count is raised atomically because the handler may run on another thread than
            // the test.
            if (Interlocked.Increment(ref asked) == 1)
                session.SendFrame(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF,
                    new map.ReleaseSkillNewNtf { returnCode = code, playerID = HeroId, skillTypeID = SkillWorld.Strike, targetID = 90 });
        });
        Enter(Role(90, 0, 5));
        s.Help.SetFocusCharacter(90);
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Strike);
        Assert.True(s.Help.isMsgSending);
        // The cleared flag shows that the refusal has been handled, so the checks below need no
        // wait of their own.
        s.Until(() => !s.Help.isMsgSending, "the refusal");
        Assert.False(s.Hero.skillControl!.isRuning);
        Assert.False(s.Skills.isSkilling);
        // A null line stands for a code without a text of its own, such as 9: then no line with
        // the common prefix may appear. Codes 2 and 3 share one text.
        lock (logs) { if (line != null) Assert.Contains(line, logs); else Assert.DoesNotContain(logs, l => l.StartsWith("释法失败")); }
        // told it is too far, the skill-use control runs in and takes the skill up again itself
        Assert.Equal(code == 1 ? SkillWorld.Strike : 0, s.Help.useSkillID);
    }

    [Fact]
    public void Another_characters_release_plays_whatever_the_code_and_a_client_pets_play_id_is_multiplied()
    {
        Enter(Role(91, 4, 0, Player), Role(92, -4, 0, Player));
        var other = s.Fighter(91);
        // the play ids name the action rows: long ones, so neither cast ends during the round trips
        s.Rows[3] = TimelineRows.Row(TimelineRows.Section(60f));
        s.Rows[30] = TimelineRows.Row(TimelineRows.Section(60f));
        // A code other than 0 refuses the hero's own release, as in the test above; here 7 does
        // not keep another character from playing it.
        Push(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, new map.ReleaseSkillNewNtf
        {
            returnCode = 7, playerID = 91, skillTypeID = SkillWorld.Strike, targetPos = new role.Position { x = 4, y = 5 }, playID = 3,
            movePos = new role.Position { x = 1, y = 1 },
        });
        Assert.True(other.skillControl!.isRuning);
        Assert.Equal(3, other.skillControl.helpFightData.playID);
        // Positions in messages are flat: their x stays X and their y becomes the world's Z, so {
        // 4, 5 } is aimed at X 4, Z 5.
        Assert.Equal(4f, other.skillControl.helpFightData.tPosition.X, 3);
        Assert.Equal(5f, other.skillControl.helpFightData.tPosition.Z, 3);
        // The expected move position is worked out with the ground helper and then raised by
        // heroSkinOff, so it follows the map's height and not a fixed number.
        BattleTools.GetFixYPosition(new role.Position { x = 1, y = 1 }, 0f, out var ground);
        Assert.Equal(ground + new Vector3(0, ThingsContainer.heroSkinOff, 0), other.skillControl.helpFightData.mPosition);

        // a release with a pet brings the client pet beside its owner, and the pet casts
        Push(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, new map.ReleaseSkillNewNtf { playerID = 92, skillTypeID = SkillWorld.Strike, petTypeID = 55, playID = 3 });
        var pet = Assert.Single(s.Things.dicCharacters.Values.OfType<PetClientCharacter>());
        Assert.Same(s.Fighter(92), pet.owner);
        Assert.True(pet.skillControl!.isRuning);
        // The message's play id 3 times 10, which is why row 30 was added above.
        Assert.Equal(30, pet.skillControl.helpFightData.playID);
        // With petTypeID set the pet casts in place of its owner, who stays idle.
        Assert.False(s.Fighter(92).skillControl!.isRuning);
        Assert.False(s.Skills.isSkilling);
    }

    [Fact]
    public void A_pet_release_from_a_caster_without_its_pet_plays_nothing()
    {
        // Without Player this is a monster, and no client pet is made for it, unlike for player 92
        // in the test above.
        Enter(Role(92, 4, 0));
        Push(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, new map.ReleaseSkillNewNtf { playerID = 92, skillTypeID = SkillWorld.Strike, petTypeID = 55 });
        Assert.False(s.Fighter(92).skillControl!.isRuning);
        Assert.Empty(s.Things.dicCharacters.Values.OfType<PetClientCharacter>());
    }

    [Fact]
    public void A_granted_cancel_interrupts_the_cast_and_refusals_are_logged()
    {
        // the server grants the cast, refuses the first cancel request and grants the second
        GameServerSkill.Install(s.Server);
        int cancels = 0;
        s.Server.On(NetConst.MSG_CG_MAP_CANCEL_SKILL, (session, _) => session.SendFrame(NetConst.MSG_GC_MAP_CANCEL_SKILL_NTF,
            new map.CancelSkillNtf { returnCode = Interlocked.Increment(ref cancels) == 1 ? 20u : 0u, playerID = HeroId, skillTypeID = SkillWorld.Cancelable }));
        Enter();
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Cancelable);
        s.Until(() => s.Hero.skillControl!.isRuning, "the cast");
        Assert.True(s.Skills.isSkilling);
        // a press of the skill while it runs asks to cancel it
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Cancelable);
        // A refusal leaves the cast and its flags as they were, so the log line is the sign to
        // wait for that it has arrived.
        s.Until(() => { lock (logs) return logs.Contains("技能终止失败：该技能无法被终止！"); }, "the refusal");
        Assert.True(s.Hero.skillControl!.isRuning);
        Assert.True(s.Skills.isSkilling);
        s.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Cancelable);
        s.Help.isMsgSending = true;   // a release request still out when the answer comes
        s.Until(() => !s.Hero.skillControl.isRuning, "the granted cancel");
        Assert.False(s.Skills.isSkilling);
        Assert.False(s.Help.isMsgSending);
        // Each press during the cast sent one cancel request, and the first press, which started
        // the cast, sent none.
        Assert.Equal(2, cancels);
    }

    [Fact]
    public void Buffs_keep_one_entry_per_type_and_a_change_to_a_present_type_only_removes_the_old()
    {
        Enter(Role(93, 3, 0));
        // This is the record's own list, fetched once: the messages below change it in place, so
        // every check sees the current entries.
        var list = s.Fighter(93).characterInfo!.effectBuffList;
        Push(NetConst.MSG_GC_MAP_BUFF_ADD_NTF, new map.AddBuffNtf { playerID = 93, buffTypeID = 5, endTime = 100 });
        Push(NetConst.MSG_GC_MAP_BUFF_ADD_NTF, new map.AddBuffNtf { playerID = 93, buffTypeID = 5, endTime = 200 });
        // The second add of type 5 is ignored whole; it does not extend the end time from 100 to
        // 200.
        Assert.Equal(new[] { (5u, 100ul) }, list.Select(b => (b.buffTypeID, b.endTime)));
        Push(NetConst.MSG_GC_MAP_BUFF_ADD_NTF, new map.AddBuffNtf { playerID = 93, buffTypeID = 6, endTime = 300 });
        // old and new side by side: the new one is found, nothing is added
        Push(NetConst.MSG_GC_MAP_BUFF_CHANGE_NTF, new map.BuffChangeNtf { playerID = 93, oldBuffTypeID = 5, newBuffTypeID = 6, endTime = 400 });
        // Type 6 keeps its end time 300, and the 400 of the change is lost.
        Assert.Equal(new[] { (6u, 300ul) }, list.Select(b => (b.buffTypeID, b.endTime)));
        Push(NetConst.MSG_GC_MAP_BUFF_CHANGE_NTF, new map.BuffChangeNtf { playerID = 93, oldBuffTypeID = 6, newBuffTypeID = 7, endTime = 500 });
        // Type 7 was not there yet, so this change does replace the entry and brings its own end
        // time 500.
        Assert.Equal(new[] { (7u, 500ul) }, list.Select(b => (b.buffTypeID, b.endTime)));
        // Type 8 is not in the list: removing it has to pass without an error before type 7 is
        // taken out.
        Push(NetConst.MSG_GC_MAP_BUFF_REMOVE_NTF, new map.RemoveBuffNtf { playerID = 93, buffTypeID = 8 });
        Push(NetConst.MSG_GC_MAP_BUFF_REMOVE_NTF, new map.RemoveBuffNtf { playerID = 93, buffTypeID = 7 });
        Assert.Empty(list);
    }

    [Fact]
    public void Buffs_of_characters_not_yet_on_the_map_go_to_their_cached_record_or_nowhere()
    {
        // while the map loads, the players of the entry are only records
        Enter([Role(94, 2, 2, Player)],
            (NetConst.MSG_GC_MAP_BUFF_ADD_NTF, new map.AddBuffNtf { playerID = 94, buffTypeID = 5, endTime = 1 }),
            (NetConst.MSG_GC_MAP_BUFF_ADD_NTF, new map.AddBuffNtf { playerID = 95, buffTypeID = 5, endTime = 1 }));
        // The buff was written to the cached record, and the character made from that record after
        // loading carries it.
        Assert.Equal(5u, Assert.Single(s.Fighter(94).characterInfo!.effectBuffList).buffTypeID);
        // 95 was not in the entry, and a buff alone creates neither a character nor a cached
        // record.
        Assert.Null(s.Things.GetCharacter(95));
        Assert.False(s.Proxy.cacheViewPlayers.ContainsKey(95));
    }

    [Fact]
    public void The_heros_buff_list_is_a_copy_of_the_message()
    {
        Enter();
        var msg = new role.Buffs { showType = 1 };
        msg.buffs.Add(new role.Buff { typeID = 11 });
        Push(NetConst.MSG_GC_SELF_BUFF_INFO, msg);
        var second = new role.Buffs { showType = 2 };
        second.buffs.Add(new role.Buff { typeID = 12 });
        second.buffs.Add(new role.Buff { typeID = 13 });
        Push(NetConst.MSG_GC_SELF_BUFF_INFO, second);
        var rec = Assert.IsType<CCharacterInfo_Fight_Hero>(s.Hero.info);
        // showType chooses the list: 1 fills headBuffList and 2 fills fightBuffList, and the
        // second message leaves the first list as it was.
        Assert.Equal(new uint[] { 11 }, rec.headBuffList.Select(b => b.typeID));
        Assert.Equal(new uint[] { 12, 13 }, rec.fightBuffList.Select(b => b.typeID));
    }

    [Fact]
    public void Collecting_aims_ahead_without_a_target_and_a_rider_does_not_start()
    {
        PlayerSkillData.SkillConfigDic[PlayerSkillData.collectSkillId] = new SkillItemData(PlayerSkillData.collectSkillId);
        PlayerSkillData.SkillConfigDic[PlayerSkillData.collectFinishSkillId] = new SkillItemData(PlayerSkillData.collectFinishSkillId);
        // Puts player 97 on a mount before the entry brings it into view; isRide is checked below,
        // before the messages that depend on it.
        s.Run("Mounts[97] = 400001");
        Enter(Role(96, 2, 2, Player), Role(97, -2, 2, Player));
        var c = s.Fighter(96);
        // One unit ahead of the character: the Z axis turned by its rotation, so an unturned
        // character at z = 2 aims at z = 3. It is taken before the message, from the pose in which
        // the cast starts.
        var ahead = c.cacheTransform.LocalPosition + Vector3.Transform(Vector3.UnitZ, c.cacheTransform.Rotation);
        // param1 names the character. Operation 20 starts the collecting skill, 21 breaks it off
        // and 22 plays the finishing skill.
        Push(NetConst.MSG_GC_COMMON_OP, new map.CommonOP { opType = 20, param1 = 96 });
        Assert.Equal(PlayerSkillData.collectSkillId, c.skillControl!.CurRuningSkillId);
        Assert.True(BattleTools.GetDistanceFor2D(ahead, c.skillControl.helpFightData.tPosition) < 1e-3f, c.skillControl.helpFightData.tPosition + " for " + ahead);
        Push(NetConst.MSG_GC_COMMON_OP, new map.CommonOP { opType = 21, param1 = 96 });
        Assert.False(c.skillControl.isRuning);
        Push(NetConst.MSG_GC_COMMON_OP, new map.CommonOP { opType = 22, param1 = 96 });
        Assert.Equal(PlayerSkillData.collectFinishSkillId, c.skillControl.CurRuningSkillId);

        var rider = s.Fighter(97);
        Assert.True(rider.isRide);
        Push(NetConst.MSG_GC_COMMON_OP, new map.CommonOP { opType = 20, param1 = 97 });
        Push(NetConst.MSG_GC_COMMON_OP, new map.CommonOP { opType = 22, param1 = 97 });
        Assert.False(rider.skillControl!.isRuning);
    }

    /// <summary>
    /// Records the name and body of the notifications asked for, in the order they arrive. The
    /// fixed mediator name is the key by which the test removes it again.
    /// </summary>
    sealed class Heard(params string[] names) : Facade.Mediator("FightMessageHeard")
    {
        public readonly List<(string name, object? body)> Got = new();
        public override IEnumerable<string> ListNotificationInterests() => names;
        public override void HandleNotification(Facade.INotification n) => Got.Add((n.Name, n.Body));
    }

    [Fact]
    public void The_map_command_runs_the_scripts_collect_state_single_skill_changes_and_experience_numbers()
    {
        Enter();
        var heard = new Heard(NoticeConst.SKILL_MODULE_SKILL_CHANG_TO_UPDATE_SKILL_BTN, NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL);
        AppFacade.instance!.RegisterMediator(heard);
        try
        {
            PlayerSkillData.SkillConfigDic[PlayerSkillData.collectSkillId] = new SkillItemData(PlayerSkillData.collectSkillId);
            // Evaluates the text in the world's own Lua state, because the command acts only on a
            // real script table.
            Scripting.LuaTable Table(string lua) => (Scripting.LuaTable)s.W.Lua.DoString("return " + lua, "body")[0]!;
            // The operation is the table's first element and has the same numbers as in the
            // server's message: 20 starts, 21 breaks off.
            s.Send("SELF_COLLECT_ITEM_STATE_CHANGE", Table("{ 20 }"));
            Assert.Equal(PlayerSkillData.collectSkillId, s.Hero.skillControl!.CurRuningSkillId);
            s.Send("SELF_COLLECT_ITEM_STATE_CHANGE", 20);                 // not a script table: nothing
            s.Send("SELF_COLLECT_ITEM_STATE_CHANGE", Table("{ 21 }"));
            Assert.False(s.Hero.skillControl.isRuning);

            s.Send("SKILL_MODULE_SINGLE_SKILL_CHANGE", Table($"{{ skillID = {SkillWorld.Strike}, skillBtnIndex = -1 }}"));
            s.Send("SKILL_MODULE_SINGLE_SKILL_CHANGE", Table($"{{ skillID = {SkillWorld.Strike}, skillBtnIndex = 0 }}"));
            s.Send("SKILL_MODULE_SINGLE_SKILL_CHANGE", Table($"{{ skillID = {SkillWorld.Strike}, skillBtnIndex = 2 }}"));   // the controls are not open
            s.Send("SKILL_MODULE_SINGLE_SKILL_CHANGE", Table("{ skillID = 999, skillBtnIndex = -1 }"));                     // not a skill of the hero
            // Four changes lead to a single notification, and it is not the button update,
            // although the mediator listens for both names.
            Assert.Equal([NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL], heard.Got.Select(g => g.name));

            // the first gain of a frame shows at once, a second one waits its turn
            var tips = DamageTipsManager.ins;
            s.Send("PLAYER_MAIN_EXP_CHANGE_TO_SCENE", 120L);
            s.Send("PLAYER_MAIN_EXP_CHANGE_TO_SCENE", 80L);
            // No frame is stepped between the two sends: 120 has already left the list to be
            // shown, while 80 is still in it.
            Assert.Equal([80L], tips.expList);
        }
        finally { AppFacade.instance!.RemoveMediator(heard.MediatorName); }
    }

    [Fact]
    public void A_value_sync_to_zero_hit_points_kills_the_live_character_and_only_updates_a_cached_one()
    {
        // Gives hp the id 1, the same number as the key added below; if the two differed, the sync
        // would not be taken for hit points.
        s.Run("Ids = { hp = 1 }; function LuaPort_GetValueToId(n) return Ids[n] or 0 end");
        var zero = new map.Attrib();
        // key and value are parallel lists, so the first key belongs to the first value: attribute
        // 1 becomes 0.
        zero.key.Add(1);
        zero.value.Add(0);
        // 98 is still a record while the map loads
        Enter([Role(97, 3, 0), Role(98, 2, 2, Player, hp: 50)], (NetConst.MSG_GC_MAP_SYNC_VALUES, new map.SyncValue { playerID = 98, attribs = zero }));
        // The record had 50 hit points and took the 0 while loading. The character made from it
        // shows that 0 but is not dead, since only a sync to a live character runs the death.
        Assert.Equal(0, s.Fighter(98).characterInfo!.hp);
        Assert.False(s.Fighter(98).isDead);
        var m = s.Fighter(97);
        Push(NetConst.MSG_GC_MAP_SYNC_VALUES, new map.SyncValue { playerID = 97, attribs = zero });
        Assert.True(m.isDead);
        // the hero's own values do not come this way
        Push(NetConst.MSG_GC_MAP_SYNC_VALUES, new map.SyncValue { playerID = HeroId, attribs = zero });
        Assert.False(s.Hero.isDead);
    }

    [Fact]
    public void While_the_scene_is_busy_hits_still_show_but_releases_wait_out_and_area_alerts_reach_the_scene()
    {
        Enter(Role(99, 0, 2));
        var m = s.Fighter(99);
        var alerts = new List<object?>();
        AppFacade.instance!.RegisterMediator(new Probe(NoticeConst.SKILL_AOE_ALERT_ADD_TO_SCENE, alerts));
        // Set by hand for the three messages and lowered in the finally block, so an exception in
        // a push does not leave the scene busy.
        GameScene.instance._isBusy = true;
        try
        {
            Push(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, new map.ReleaseSkillNewNtf { playerID = 99, skillTypeID = SkillWorld.Strike });
            Push(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, new map.HpChangeNewNtf { playerID = 99, changeHp = -5, attackerID = HeroId, skillTypeID = SkillWorld.Strike });
            Push(NetConst.MSG_GC_MAP_RELEASE_AOE_ALERT, new map.ReleaseAoeAlert { typeID = 3, objID = 99 });
        }
        finally { GameScene.instance._isBusy = false; }
        // The flag is down again by now, and the release has still not been played.
        Assert.False(m.skillControl!.isRuning);
        Assert.Equal(99u, Assert.Single(busHits).playerID);
        Assert.Equal(3u, Assert.IsType<map.ReleaseAoeAlert>(Assert.Single(alerts)).typeID);
    }

    [Fact]
    public void Players_that_hit_the_hero_are_remembered_as_attackers_and_weighted_so()
    {
        Enter(Role(91, 3, 0, Player), Role(92, 0, 3), Role(93, -3, 0, Player));
        // The three hits separate the conditions: 91 is a player who hits the hero, 92 a monster
        // who hits the hero, and 93 a player who hits 91. Only the first counts as an enemy.
        Push(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, new map.HpChangeNewNtf { playerID = HeroId, changeHp = -5, attackerID = 91, skillTypeID = SkillWorld.Strike });
        Push(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, new map.HpChangeNewNtf { playerID = HeroId, changeHp = -5, attackerID = 92, skillTypeID = SkillWorld.Strike });
        Push(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, new map.HpChangeNewNtf { playerID = 91, changeHp = -5, attackerID = 93, skillTypeID = SkillWorld.Strike });
        var things = s.Things;
        Assert.True(things.CheckPlayerCharacterIsEnemy(91));
        Assert.False(things.CheckPlayerCharacterIsEnemy(92));   // a monster
        Assert.False(things.CheckPlayerCharacterIsEnemy(93));   // hit someone else
        // An attacker of the hero falls into group 2, a player who has not hit the hero into group
        // 3.
        Assert.Equal(2, UseSkillHelpControl.GetSelectGroup(s.Fighter(91)));
        Assert.Equal(3, UseSkillHelpControl.GetSelectGroup(s.Fighter(93)));
    }

    [Fact]
    public void An_area_release_puts_its_effect_at_each_ground_point_unless_the_scene_is_busy()
    {
        Enter();
        // a real effect bundle: an effect whose bundle cannot load disposes itself when the failure comes back,
        // which may be before or after the round trip that the test waits on
        var bundle = Path.Combine(GameVars.streamingAssetUrl!, "Effect", "aoe_ring_fx.kbnd");
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        File.WriteAllBytes(bundle, KbndFormat.Write([Sample.Template("aoe_ring_fx.prefab",
            EffectWorld.Template("aoe_ring_fx", EffectWorld.Emitter(1f, 1f, loop: true)))]));
        LoadUtil.AssetBundleLoader.AddAutoDecodeUrl("Effect");   // as the start-up does
        // The effect is found through a chain: the area skill's aoeId 77 names this row, its
        // effectId 5 names the EffectInfo below, and that one's imgId names the bundle written
        // above. With one link missing no ring would appear.
        s.Run("DB.aoe = { [77] = { effectId = 5 } }");
        SkillWorld.Config(SkillWorld.Area, c => c.aoeId = 77);
        // Put straight into the static cache under its type, in place of a loaded table, and taken
        // out again in the finally block so later tests do not find it.
        ConfigManager.dbCache[typeof(ConfigData.EffectInfo)] = new Dictionary<int, ConfigData.EffectInfo> { [5] = new() { id = 5, imgId = "aoe_ring_fx" } };
        try
        {
            var msg = new map.ReleaseAoeNtf { typeID = SkillWorld.Area, objID = 1 };
            msg.posList.Add(new role.Position { x = 13, y = 14 });
            msg.posList.Add(new role.Position { x = 40, y = 40 });
            GameScene.instance._isBusy = true;
            try { Push(NetConst.MSG_GC_MAP_RELEASE_AOE_NTF, msg); }
            finally { GameScene.instance._isBusy = false; }
            Assert.Empty(Rings());
            Push(NetConst.MSG_GC_MAP_RELEASE_AOE_NTF, msg);
            // one point on the yard's ground; one off the map is drawn to the nearest walkable place on it
            var rings = Rings().Select(e => e.Transform.Position).OrderBy(p => p.X).ToArray();
            // Two and not four: the same message pushed while the scene was busy has added
            // nothing.
            Assert.Equal(2, rings.Length);
            Assert.Equal(new Vector3(13, 0, 14), rings[0]);
            Assert.True(rings[1] is { X: >= 20 and <= 24, Y: 0, Z: >= 20 and <= 24 }, rings[1].ToString());
            // The effects are placed at once but their bundle loads over later frames, so their
            // active state is checked only after this wait.
            s.Until(() => Rings().All(r => r.isLoaded), "the ring effects to load");
            Assert.Equal(2, Rings().Count(r => r.GameObject.ActiveInHierarchy));
        }
        finally { ConfigManager.dbCache.Remove(typeof(ConfigData.EffectInfo)); }
    }

    /// <summary>The area effects made so far, playing or back in their pool.</summary>
    List<EffectThing> Rings()
    {
        // Looks through the roots of both scenes, inactive children included, so that a ring back
        // in its pool is counted too. The cache key, here the bundle's name, keeps other effects
        // out.
        var scenes = s.W.Fx.Host.Scenes;
        return scenes.ActiveScene.GetRootGameObjects().Concat(scenes.KeptScene.GetRootGameObjects())
            .SelectMany(g => g.GetComponentsInChildren<EffectThing>(true)).Where(e => (string)e.GetCacheKey() == "aoe_ring_fx").Distinct().ToList();
    }

    /// <summary>
    /// Adds the body of each notification with the given name to the caller's list, which the test
    /// can then read without holding on to the mediator.
    /// </summary>
    sealed class Probe(string name, List<object?> got) : Mediator("FightProbe")
    {
        public override IEnumerable<string> ListNotificationInterests() => [name];
        public override void HandleNotification(INotification n) => got.Add(n.Body);
    }

    [Fact]
    public void The_fight_mode_request_goes_out_as_a_common_operation()
    {
        Enter();
        s.Send(NoticeConst.AUTO_FIGHT_STATE_CHANGE, true);
        s.Send(NoticeConst.AUTO_FIGHT_STATE_CHANGE, false);
        // The client sends this request under the same message id that the server uses for its
        // common operations, so the sent frames are picked by that id.
        var ops = s.Frames().Where(f => f.Id == NetConst.MSG_GC_COMMON_OP).Select(f => ProtoCodec.Decode<map.CommonOP>(f.Payload)).ToList();
        // Operation 30 carries the mode in param1: 1 for on and 2 for off, not 0.
        Assert.Equal(new[] { (30u, 1ul), (30u, 2ul) }, ops.Select(o => (o.opType, o.param1)));
    }

    [Theory]
    [InlineData(0u, false, true)]
    [InlineData(3u, false, false)]
    [InlineData(0u, true, false)]
    public void A_raid_target_answer_walks_the_hero_to_the_point_unless_refused_or_busy(uint code, bool busy, bool walks)
    {
        Enter();
        var fight = AutoFightRobot.ins;
        var path = SearchPathRobot.ins;
        // The robots are shared static instances. Both are reset first, so a true value below can
        // come only from this message.
        fight.IsServerAutoMoveTargetPos = false;
        path.StopMove(false);
        GameScene.instance._isBusy = busy;
        try { Push(NetConst.MSG_GC_RAID_QUERY_TARGET_POS_RET, new map.RaidQueryTargetPosRet { returnCode = code, pos = new role.Position { x = 18, y = 20 } }); }
        finally { GameScene.instance._isBusy = false; }
        // The flag, the path robot and the hero's movement have to agree: a refusal or a busy
        // scene leaves all three untouched.
        Assert.Equal(walks, fight.IsServerAutoMoveTargetPos);
        Assert.Equal(walks, path.IsAutoMoveUse);
        Assert.Equal(walks, s.Hero.moveControl.isMoving);
        if (!walks) return;
        Assert.Equal(2, path.EndMapId);
        // The answer's { 18, 20 } is flat as well, so its y is the Z of the walk's end.
        Assert.Equal(new Vector3(18, 0, 20), path.DstEndPos);
        // Stops the shared path robot, which would otherwise keep its target after the test.
        path.StopMove(false);
    }

    [Fact]
    public void The_heros_released_target_is_focused_only_while_auto_fight_has_no_target()
    {
        Enter(Role(90, 0, 3), Role(91, 3, 0));
        Push(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, new map.ReleaseSkillNewNtf { playerID = HeroId, skillTypeID = SkillWorld.Strike, targetID = 90 });
        Assert.Equal(90u, s.Help.focusTargetId);
        Assert.Equal(90u, AutoFightRobot.ins.focusTargetId);
        // Ends the first cast, whose row is long, so that it cannot be what holds back the second
        // release. The focus then stays on 90 because auto fight already has a target.
        s.Hero.skillControl!.TryInterruptSkill(true);
        Push(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, new map.ReleaseSkillNewNtf { playerID = HeroId, skillTypeID = SkillWorld.Strike, targetID = 91 });
        Assert.Equal(90u, s.Help.focusTargetId);
    }
}
