using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>
/// Golden bytes and wire behaviour of the event, raid, team, territorial-war, shop and ranking packages.
/// </summary>
public sealed class RaidTeamAndShopWireTests
{
    private const float NegativeZero = -0.0f;

    // (case, message builder, exact encoding)
    public static TheoryData<string, Func<object>, string> Encodings => new()
    {
        { "territorialWar.TerritorialWarDeclareWar all zero", () => new territorialWar.TerritorialWarDeclareWar(), "" },
        { "territorialWar.TerritorialWarRaidOnagerRet returnCode 0", () => new territorialWar.TerritorialWarRaidOnagerRet(), "08 00" },
        { "territorialWar.TerritorialWarSendSkillTimesRet one zero entry", () =>
        {
            var m = new territorialWar.TerritorialWarSendSkillTimesRet();
            m.skillInfos.Add(new territorialWar.TerritorialWarSendSkillTimesRet.SkillInfo());
            return m;
        }, "0A 00" },
        { "territorialWar.TerritorialWarLoseBlockRet required zeros", () => new territorialWar.TerritorialWarLoseBlockRet(), "08 00 10 00 18 00 20 00" },
        { "territorialWar.TerritorialWarSubmitMine", () => new territorialWar.TerritorialWarSubmitMine(), "" },
        { "territorialWar.BuildingInfo uint64 above 2^32", () => new territorialWar.TerritorialWarRaidInfoNew.BuildingInfo
        {
            buildingID = 1, maxHp = 1UL << 32, hp = ulong.MaxValue, campID = 1UL << 33,
        }, "08 01 18 80 80 80 80 10 20 FF FF FF FF FF FF FF FF FF 01 28 80 80 80 80 20" },
        { "territorialWarOsp.GetKing", () => new territorialWarOsp.GetKing(), "" },
        { "team.TeamOperation fresh", () => new team.TeamOperation(), "08 00 18 00 28 00 30 00 A8 01 00" },
        { "team.memberPos x 1.5", () => new team.memberPos { x = 1.5f }, "0D 00 00 C0 3F 15 00 00 00 00 18 00 20 00" },
        { "team.TeamOperation unpacked id lists", () =>
        {
            var m = new team.TeamOperation();
            m.followRoleIDs.AddRange([3, 4]);
            m.applyTeamIDList.Add(300);
            return m;
        }, "08 00 18 00 28 00 30 00 80 01 03 80 01 04 A0 01 AC 02 A8 01 00" },
        { "starrySky.GetRoundExploreRet explore 0.0 omitted", () => new starrySky.GetRoundExploreRet { explore = 0f }, "08 00" },
        { "starrySkyOsp.GetKing", () => new starrySkyOsp.GetKing(), "" },
        { "super648GiftOsp.roleData all false", () => new super648GiftOsp.roleData(), "" },
        { "super648GiftOsp.roleData isBuy", () => new super648GiftOsp.roleData { isBuy = true }, "08 01" },
        { "starStation.SynBuyStarStation returnCode 0", () => new starStation.SynBuyStarStation(), "08 00" },
        { "starGate.requireEnterRaid gateID 0", () => new starGate.requireEnterRaid(), "08 00" },
        { "spacePersonal.SpacePersonalSetInfo all default", () => new spacePersonal.SpacePersonalSetInfo(), "" },
        { "spacePersonal.SpacePersonalSetInfo sex 1", () => new spacePersonal.SpacePersonalSetInfo { sex = 1 }, "08 01" },
        { "runningMan.useSkill blinkAngle 90", () => new runningMan.useSkill { blinkAngle = 90f }, "08 00 1D 00 00 B4 42" },
        { "runningMan.useSkill trapAngle negative zero omitted", () => new runningMan.useSkill { trapAngle = NegativeZero }, "08 00" },
        { "runningMan.syncRoleRank 5 and 7", () =>
        {
            var m = new runningMan.syncRoleRank();
            m.roleIDRankList.AddRange([5, 7]);
            return m;
        }, "08 05 08 07" },
        { "soulCardWheelOsp.limitData buyCount 3", () => new soulCardWheelOsp.limitData { buyCount = 3 }, "10 03" },
        { "soulCardWheelOsp.limitData all zero", () => new soulCardWheelOsp.limitData(), "" },
        { "soulCardWheelOsp.gridData jackpotRate 0.5", () => new soulCardWheelOsp.gridData { jackpotRate = 0.5f }, "1D 00 00 00 3F" },
        { "soulCardWheelOsp.randItemData jackpotRate 0.5", () => new soulCardWheelOsp.randItemData { jackpotRate = 0.5f }, "0D 00 00 00 3F" },
        { "soulCardWheelOsp.clientOperator param2 true", () => new soulCardWheelOsp.clientOperator { param2 = true }, "08 00 10 00 18 01" },
        { "scratchCardOsp.roleData one empty card", () =>
        {
            var m = new scratchCardOsp.roleData();
            m.myCardData.Add("");
            return m;
        }, "12 00" },
        { "signIn.ReplenishSignIn isUseFree false", () => new signIn.ReplenishSignIn(), "08 00 10 00" },
        { "signIn.SyncMonthRefresh rewards 1 and 3", () =>
        {
            var m = new signIn.SyncMonthRefresh();
            m.signInTimesReward.AddRange([1, 3]);
            return m;
        }, "08 00 10 00 18 00 20 01 20 03" },
        { "smithyFund.GetAwards", () => new smithyFund.GetAwards(), "" },
        { "smithyFund.GetAwardsRet all zero", () => new smithyFund.GetAwardsRet(), "08 00" },
        { "singleRecharge.positionInfo x 1.5", () => new singleRecharge.GetListRet.singleRechargeItemInfo.positionInfo { x = 1.5f },
            "0D 00 00 C0 3F 15 00 00 00 00 1D 00 00 00 00" },
        { "singleRecharge.singleRechargeItemInfo rotation -90", () => new singleRecharge.GetListRet.singleRechargeItemInfo { rotation = -90f },
            "08 00 20 00 30 00 38 00 40 00 48 00 65 00 00 B4 C2" },
        { "sprintTopOsp.rankingData fresh", () => new sprintTopOsp.RankingInfo.rankingData(), "" },
        { "sprintTopOsp.GetWelfareRet partyType 2", () => new sprintTopOsp.GetWelfareRet { partyType = 2 }, "08 02 10 00" },
        { "sprintTopOsp.GetWelfareRet empty awards", () => new sprintTopOsp.GetWelfareRet { awards = new role.Awards() }, "08 00 10 00 22 00" },
        { "starDiamond.BuyRet returnCode 5", () => new starDiamond.BuyRet { returnCode = 5 }, "08 05" },
        { "starDiamond.Config no commodities", () => new starDiamond.Config(), "" },
        { "ranking.getInfo", () => new ranking.getInfo(), "" },
        { "observe.Send id 0", () => new observe.Send(), "08 00" },
        { "miracleDoor.RequireVote targetID 0", () => new miracleDoor.RequireVote(), "" },
        { "ranking.rankingData iparam1 2^40 and sparam1", () => new ranking.RankingInfo.rankingData { iparam1 = 1UL << 40, sparam1 = "a" },
            "08 80 80 80 80 80 20 7A 01 61" },
        { "ranking.RankingInfo empty keyData", () => new ranking.RankingInfo { keyData = new ranking.RankingInfo.rankingData() }, "12 00" },
        { "miracleDoor.SendLuckRoleInfosRet koiSupportRate 0.5", () => new miracleDoor.SendLuckRoleInfosRet { koiSupportRate = 0.5f },
            "08 00 1D 00 00 00 3F" },
        { "monthCard.ShopGetInfo", () => new monthCard.ShopGetInfo(), "" },
        { "raContinueLittleRecharge.TotalAwards", () => new raContinueLittleRecharge.TotalAwards(), "" },
        { "monthCard.MonthCardItemInfo two-byte keys", () => new monthCard.GetListRet.MonthCardItemInfo
        {
            bossHomeRecoverDecTime = 1, fateMirrorNewSweepAwards = 1f,
        }, "08 00 18 00 20 00 38 00 80 01 01 E5 01 00 00 80 3F" },
        { "raInvestments.RoleData buyGift false", () => new raInvestments.RoleData(), "18 00" },
        { "maTopTotalRecharge.roleData getAward false", () => new maTopTotalRecharge.roleData(), "08 00 10 00 18 00" },
        { "monthCard.MonthCardShopInfo weight 10", () => new monthCard.GetListRet.MonthCardShopInfo { weight = "10" },
            "08 00 18 00 20 00 28 00 3A 02 31 30" },
        { "maTopTotalRecharge.Config rotation 1.0", () => new maTopTotalRecharge.Config { rotation = 1f },
            "10 00 18 00 20 00 28 00 30 00 40 00 48 00 50 00 58 00 75 00 00 80 3F" },
        { "ruinsExploreOsp.RoundData round and showRare", () => new ruinsExploreOsp.Config.RoundData { round = 1, showRare = 2 }, "40 01 50 02" },
        { "ruinsExploreOsp.ThrowDice point 0 omitted", () => new ruinsExploreOsp.ThrowDice { diceType = 1 }, "08 01" },
        { "ruinsExploreOsp.ThrowDice point 6", () => new ruinsExploreOsp.ThrowDice { diceType = 2, point = 6 }, "08 02 10 06" },
        { "ruinsExploreOsp.RoleData medal 1 2 3", () =>
        {
            var m = new ruinsExploreOsp.RoleData();
            m.medal.AddRange([1, 2, 3]);
            return m;
        }, "60 01 60 02 60 03" },
        { "newPlayerGiftOsp.rotationInfo zeros", () => new newPlayerGiftOsp.rotationInfo(), "0D 00 00 00 00 15 00 00 00 00 1D 00 00 00 00" },
        { "newPlayerGiftOsp.positionInfo zeros", () => new newPlayerGiftOsp.positionInfo(), "" },
        { "newPlayerGiftOsp.sizeInfo zeros", () => new newPlayerGiftOsp.sizeInfo(), "" },
        { "questionnaire.Question options", () =>
        {
            var m = new questionnaire.getListRet.Question();
            m.options.AddRange(["a", ""]);
            return m;
        }, "08 00 10 00 22 01 61 22 00 28 00" },
        { "onlineRewards.getListRet isDayFresh false", () => new onlineRewards.getListRet(), "18 00" },
        { "raActiveGift.TaskInfoNtf zeros", () => new raActiveGift.TaskInfoNtf { typeID = 0, count = 0 }, "" },
        { "raActiveGift.TaskListInfo zeros", () => new raActiveGift.RoleData.TaskListInfo(), "08 00 10 00" },
        { "trainingStake.roleOnline uint64 list", () =>
        {
            var m = new trainingStake.roleOnline();
            m.damageList.AddRange([1UL << 33, 1]);
            return m;
        }, "08 80 80 80 80 20 08 01" },
        { "trialTemple.GetInfo", () => new trialTemple.GetInfo(), "" },
        { "totalRecharge.getAwardRet empty", () => new totalRecharge.getAwardRet(), "" },
        { "threeDayGiftOsp.RoleData empty", () => new threeDayGiftOsp.RoleData(), "" },
        { "threeDayGiftOsp.Config four levels", () =>
        {
            var show = new threeDayGiftOsp.Config.OneAward.OneShowDayAward
            {
                previewType = 1,
                position = new threeDayGiftOsp.Config.OneAward.OneShowDayAward.Position { z = 2f },
                size = new threeDayGiftOsp.Config.OneAward.OneShowDayAward.Size(),
            };
            var award = new threeDayGiftOsp.Config.OneAward();
            award.showDayAwardList.Add(show);
            var m = new threeDayGiftOsp.Config();
            m.awards.Add(award);
            return m;
        }, "3A 0D 1A 0B 08 01 22 05 1D 00 00 00 40 2A 00" },
    };

    // (case, message type, payload holding only undeclared tags, re-encoding: required fields at 0, then the payload unchanged)
    public static TheoryData<string, Type, string, string> Undeclared => new()
    {
        { "treasurePavilion.DrawItem tags 7 and 8", typeof(treasurePavilion.DrawItem), "38 05 42 02 61 62", "" },
        { "treasureRaid.RequireTreasureRaidRet tags 17 and 18", typeof(treasureRaid.RequireTreasureRaidRet), "88 01 07 95 01 00 00 80 3F", "08 00 38 00" },
        { "trialTemple.QuickPassRet tag 2", typeof(trialTemple.QuickPassRet), "10 09", "08 00" },
        { "territorialWarOsp.Config tag 13", typeof(territorialWarOsp.Config), "69 01 02 03 04 05 06 07 08",
            "08 00 10 00 18 00 20 00 28 00 30 00 65 00 00 00 00 70 00" },
        { "territorialWar.TerritorialWarRaidInfoNew tag 2", typeof(territorialWar.TerritorialWarRaidInfoNew), "10 01",
            "18 00 20 00 28 00 30 00 38 00 48 00 68 00" },
        { "territorialWar.TerritorialWarRaidMvpRet tag 3", typeof(territorialWar.TerritorialWarRaidMvpRet), "1A 00", "08 00 20 00" },
        { "territorialWar.TerritorialWarSendLogsRecordsRet.Record tag 3", typeof(territorialWar.TerritorialWarSendLogsRecordsRet.Record), "18 0A", "" },
        { "territorialWar.GetGoalAwardsRet tag 3", typeof(territorialWar.GetGoalAwardsRet), "1A 02 08 01", "08 00" },
        { "territorialWar.TerritorialWarSubmitMine any tag", typeof(territorialWar.TerritorialWarSubmitMine), "08 01 12 01 78", "" },
        { "team.applyInfo tag 5", typeof(team.applyInfo), "28 01", "08 00 18 00 20 00 30 00 38 00 40 00 50 00" },
        { "team.friendTeamInfo tag 4", typeof(team.friendTeamInfo), "20 02", "08 00 10 00 18 00 28 00" },
        { "team.TeamOperation tag 7", typeof(team.TeamOperation), "38 03", "08 00 18 00 28 00 30 00 A8 01 00" },
        { "team.TeamInfo tags 9 and 15", typeof(team.TeamInfo), "48 01 78 02",
            "08 00 10 00 20 00 28 00 30 00 38 00 40 00 50 00 58 00 60 00 68 00" },
        { "starrySkyOsp.Config.RoundAward tag 5", typeof(starrySkyOsp.Config.RoundAward), "2A 01 41", "08 00 10 00 18 00" },
        { "sevenDayGoals.getGoalAwardRet tag 3", typeof(sevenDayGoals.getGoalAwardRet), "1A 02 08 01", "08 00 10 00" },
        { "sevenDayGoals.getDayAwardRet tag 3", typeof(sevenDayGoals.getDayAwardRet), "1A 02 08 01", "08 00 10 00" },
        { "spacePersonal.SpacePersonalMoment tag 3", typeof(spacePersonal.SpacePersonalMoment), "18 04", "" },
        { "smithyFund.GetAwards any tag", typeof(smithyFund.GetAwards), "08 01 1D 00 00 80 3F", "" },
        { "ruinsExploreOsp.RoundData tags 2 to 7 and 9", typeof(ruinsExploreOsp.Config.RoundData),
            "10 02 18 03 20 04 28 05 30 06 38 07 48 09", "" },
        { "threeDayGiftOsp.Config.OneGift high tag", typeof(threeDayGiftOsp.Config.OneGift), "C8 3E 01", "" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Encodes_to_golden_bytes_and_decodes_back_to_them(string name, Func<object> build, string hex)
    {
        var message = build();
        Assert.True(hex == Hex(message), $"{name}: expected {hex}, got {Hex(message)}");
        Assert.Equal(hex, Hex(ProtoCodec.Decode(message.GetType(), Bytes(hex))));
    }

    [Theory]
    [MemberData(nameof(Undeclared))]
    public void Undeclared_tags_are_kept_and_written_after_the_declared_fields(string name, Type type, string unknown, string required)
    {
        var decoded = ProtoCodec.Decode(type, Bytes(unknown));
        Assert.True(Join(required, unknown) == Hex(decoded), $"{name}: got {Hex(decoded)}");
    }

    [Fact]
    public void Undeclared_tags_between_declared_ones_move_after_them_on_re_encode()
    {
        var m = Decode<ruinsExploreOsp.Config.RoundData>("10 02 40 01 48 09 50 03");
        Assert.Equal(1u, m.round);
        Assert.Equal(3u, m.showRare);
        Assert.Equal("40 01 50 03 10 02 48 09", Hex(m));
    }

    [Fact]
    public void Decoding_accepts_required_fields_missing_and_keeps_constructor_values()
    {
        var block = Decode<territorialWar.TerritorialWarSendBlockInfosRet>("08 03 10 04");
        Assert.Equal(3u, block.returnCode);
        Assert.Equal(0u, block.commanderID);

        Assert.Equal(0u, Decode<territorialWar.GoalsFinishNtf>("08 05").count);
        Assert.Null(Decode<team.SelfTeamInfo>("").teamInfo);
        Assert.Null(Decode<starrySky.ReceiveGainRet>("08 00").serializationAwards);
        Assert.Null(Decode<trialTemple.QuickPassRet>("08 01").awards);
    }

    [Fact]
    public void Decodes_scalars_and_message_presence_from_the_wire()
    {
        var welfare = Decode<sprintTopOsp.GetWelfareRet>("08 02 10 00");
        Assert.Equal(2u, welfare.partyType);
        Assert.Equal(0u, welfare.returnCode);
        Assert.Null(welfare.awards);
        Assert.NotNull(Decode<sprintTopOsp.GetWelfareRet>("08 00 10 00 22 00").awards);

        Assert.False(Decode<soulCardWheelOsp.clientOperator>("08 00 10 00 18 00").param2);
        Assert.True(Decode<soulCardWheelOsp.clientOperator>("18 01").param2);

        var cards = Decode<scratchCardOsp.roleData>("12 00");
        Assert.Equal([""], cards.myCardData);
    }

    [Fact]
    public void Interleaved_repeated_fields_keep_their_arrival_order()
    {
        var info = Decode<territorialWarOsp.Info>("08 01 10 05 20 09 08 02 10 06 18 07 08 03");
        Assert.Equal([1u, 2u, 3u], info.awardIDs);
        Assert.Equal([5u, 6u], info.awardCounts);
        Assert.Equal([7u], info.gotAwardIDs);
        Assert.Equal([9u], info.gotFactionAwardIDs);
        Assert.Equal("08 01 08 02 08 03 10 05 10 06 18 07 20 09", Hex(info));

        var keys = Decode<wisdomTemple.questionInfo>("18 01 18 00 18 01");
        Assert.Equal([true, false, true], keys.keys);
    }

    [Fact]
    public void Nested_lists_three_levels_deep_keep_wire_order()
    {
        var square = new spacePersonal.SpacePersonalSquareOpt { opt = 1 };
        for (uint i = 0; i < 2; i++)
        {
            var moment = new spacePersonal.SpacePersonalMoment { idx = i + 1, content = "m" + i };
            for (uint j = 0; j < 3; j++)
                moment.comments.Add(new spacePersonal.SpacePersonalComment { idx = 10 * i + j, content = $"c{i}{j}" });
            square.moments.Add(moment);
        }

        var back = ProtoCodec.Decode<spacePersonal.SpacePersonalSquareOpt>(ProtoCodec.Encode(square));
        Assert.Equal(["m0", "m1"], back.moments.Select(m => m.content));
        Assert.Equal(["c00", "c01", "c02", "c10", "c11", "c12"], back.moments.SelectMany(m => m.comments).Select(c => c.content));
        Assert.Equal(Hex(square), Hex(back));
    }

    [Fact]
    public void A_record_encodes_the_same_alone_and_as_a_list_element()
    {
        var record = new worldBoss.updateRollRecords { name = "ab" };
        var alone = ProtoCodec.Encode(record);
        var list = new worldBoss.sendRollRecords();
        list.records.Add(record);
        list.records.Add(record);

        var element = Join("0A " + Hex([(byte)alone.Length]), Hex(alone));
        Assert.Equal(Join(element, element), Hex(list));
    }

    // (message type, property, true when the property starts unset rather than as "")
    public static TheoryData<Type, string, bool> FreshStrings => new()
    {
        { typeof(zeroYuanPurchaseOsp.Config.GiftData), "name", true },
        { typeof(zeroYuanPurchaseOsp.Config.GiftData), "description", true },
        { typeof(threeDayGiftOsp.Config.OneGift), "titleImg", false },
        { typeof(threeDayGiftOsp.Config.OneGift), "tabText", false },
        { typeof(wisdomTemple.playerData.PlayerInfo), "spacePersonalPortrait", true },
        { typeof(wisdomTemple.showData.ShowDataInfo), "serverName", true },
        { typeof(wisdomTemple.sendBarrage), "content", true },
        { typeof(territorialWarOsp.GetKingRet.FactionList), "name", true },
        { typeof(territorialWarOsp.Config.Award), "desc", true },
        { typeof(worldBoss.updateRollRecords), "name", false },
        { typeof(territorialWar.TerritorialWarRaidStatRet.StatInfo), "name", true },
        { typeof(territorialWar.TerritorialWarRaidMvpRet.MvpInfo.RoleInfo), "name", true },
        { typeof(territorialWar.TerritorialWarRaidMvpRet.MvpInfo.RoleInfo), "portrait", false },
        { typeof(team.TeamInfo), "captainName", true },
        { typeof(team.TeamInfo), "portrait", true },
        { typeof(team.MemberInfo), "factionName", true },
        { typeof(team.applyInfo), "factionName", false },
        { typeof(team.memberPos), "roleName", false },
        { typeof(team.TeamOperation), "inviteWords", false },
        { typeof(tarot.tarotCfg.rechargeData), "name", true },
        { typeof(tarot.logData), "roleName", true },
        { typeof(superRechargeOsp.Config.totalRechargeGiftInfo), "previewParam3", true },
        { typeof(starTreasure.getListRet.starTreasureInfo.GiftInfo), "discount", false },
        { typeof(spacePersonal.SpacePersonalSignSend), "content", true },
        { typeof(spacePersonal.SpacePersonalPhoto), "name", false },
        { typeof(spacePersonal.SpacePersonalPhoto), "content", true },
        { typeof(runningMan.missileRandomRoleInfo), "name", true },
        { typeof(scratchCardOsp.drawResult), "cardNum", true },
        { typeof(scratchCardOsp.drawResult), "roleName", true },
        { typeof(scratchCardOsp.useCardRet), "cardNum", false },
        { typeof(scratchCardOsp.roleData.HistoryInfo.WinnerInfo), "roleName", false },
        { typeof(scratchCardOsp.roleData.HistoryInfo.WinnerInfo), "cardNum", false },
        { typeof(soulCardWheelOsp.Config.rechargeData), "name", true },
        { typeof(sprintTopOsp.Config), "activityIcon", true },
        { typeof(sprintTopOsp.Config), "selectIcon", true },
        { typeof(sprintTopOsp.Config), "activityName", true },
        { typeof(sprintTopOsp.Config), "weight", true },
        { typeof(sprintTopOsp.Config), "activityOriginalName", true },
        { typeof(sprintTopOsp.RankingInfo.rankingData), "sparam3", false },
        { typeof(ruinsExploreOsp.LogData), "roleName", true },
        { typeof(ruinsExploreOsp.Config.TaskConfig), "taskTitle", false },
        { typeof(questionnaire.getListRet.Question), "question", true },
    };

    [Theory]
    [MemberData(nameof(FreshStrings))]
    public void Fresh_messages_leave_required_strings_unset_and_optional_strings_empty(Type type, string property, bool unset)
    {
        var value = type.GetProperty(property)!.GetValue(Activator.CreateInstance(type));
        Assert.Equal(unset ? null : "", value);
    }

    private static string Join(string a, string b) => string.Join(' ', new[] { a, b }.Where(s => s.Length > 0));
}
