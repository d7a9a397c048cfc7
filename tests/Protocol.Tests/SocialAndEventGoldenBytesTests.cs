/*
 * Pins the bytes ProtoCodec writes for feature messages and checks that those bytes survive a
 * decode and a second encode. Cases holds a label, a factory and the expected hex for each row,
 * and Names hands only the labels to xUnit. The test method then finds its row again by label,
 * builds the message, compares the encoding with the hex, decodes the hex into the same runtime
 * type and encodes that result once more. Fill serves the rows that must add to lists while
 * staying a single expression. Hex and Bytes come from Wire through the static using. Each run
 * builds its own message, so rows can run in any order.
 */
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>
/// Exact bytes of the feature messages: presence by value, tag order, key widths, number forms.
/// Every row also decodes its own bytes and must encode them again unchanged.
/// </summary>
public class SocialAndEventGoldenBytesTests
{
    /// <summary>
    /// The smallest value that no longer fits in 32 bits, used to show that a member keeps its
    /// upper half. A varint carries seven bits per byte, lowest first, so four bytes hold 28 zero
    /// bits (80 80 80 80) and the remaining 1 &lt;&lt; 4 gives a last byte of 10. Two32 + 1 changes
    /// only the first byte, to 81. A codec that cut the value to 32 bits would see 0 or 1 and
    /// produce a much shorter field. The UL suffix is needed: with a plain int, 1 &lt;&lt; 32
    /// shifts by 0 and yields 1.
    /// </summary>
    private const ulong Two32 = 1UL << 32;

    /// <summary>
    /// To work out a row by hand, start with the key, which is tag * 8 + wire type: 0 for a varint,
    /// 2 for length-prefixed data, 5 for a four-byte float. Tag 3 as a varint is 18; tag 37 gives
    /// 296, which needs two bytes, A8 02. In the first row 1001 is 7 * 128 + 105, so it becomes E9
    /// 07, and 300 becomes AC 02. Floats are little-endian, so 0.5 is 00 00 00 3F. A sint32 is
    /// zigzag coded, so -90 becomes 179, or B3 01, while a negative int32 takes ten bytes.
    /// </summary>
    private static readonly (string Name, Func<object> Build, string Hex)[] Cases =
    [
        // Common rules, on feature messages.
        ("mart.PutOnShelves 1001/2/300", () => new mart.PutOnShelves { itemID = 1001, count = 2, price = 300 }, "08 E9 07 10 02 18 AC 02"),
        ("mart.PutOnShelvesRet required 0 written", () => new mart.PutOnShelvesRet(), "08 00"),
        ("flower.logInfo new (flowerCount 1 = default)", () => new flower.logInfo(), ""),
        ("flower.logInfo flowerCount 0 written", () => new flower.logInfo { flowerCount = 0 }, "28 00"),
        ("flower.logInfo empty name not written", () => new flower.logInfo { name = "" }, ""),
        ("demonContractOsp.drawCardRet repeated unpacked", () => Fill(new demonContractOsp.drawCardRet(), m => m.resultID.AddRange([1, 2])), "08 00 20 01 20 02"),
        ("demonContractOsp.positionInfo -0.0 not written", () => new demonContractOsp.positionInfo { x = -0f }, ""),
        ("demonContractOsp.positionInfo 0.5 written", () => new demonContractOsp.positionInfo { y = 0.5f }, "15 00 00 00 3F"),
        ("daLuckyCat LatticeData multiple 1.0 at tag 1", () => new daLuckyCat.Config.DrawData.LatticeData { multiple = 1f }, "0D 00 00 80 3F 10 00 18 00"),
        ("bossChallengeOsp OneBoss sint32 -1", () => new bossChallengeOsp.Config.OneBoss { modelRotateY = -1 }, "58 01"),
        ("bossChallengeOsp OneBoss sint32 1", () => new bossChallengeOsp.Config.OneBoss { modelRotateY = 1 }, "58 02"),

        // Market
        ("mart.GetPriceRet new", () => new mart.GetPriceRet(), "08 00 18 00"),
        ("mart.GetPriceRet returnCode after lower tags", () => new mart.GetPriceRet { itemTypeID = 9, averagePrice = 4, returnCode = 1 }, "08 09 10 04 18 01"),
        ("mart.GetInfoRet returnCode at tag 4", () => new mart.GetInfoRet { mainType = 2, mainTab = 3 }, "10 02 18 03 20 00"),
        ("mart.Ware without its required itemData", () => new mart.Ware { id = 5 }, "08 05"),

        // Marriage, mail
        ("marriage.marriageCommonOp new", () => new marriage.marriageCommonOp(), "08 00 A8 02 00 B0 02 00 B8 02 00 D0 02 00 E0 02 00"),
        ("marriage.marriageCommonOp content set", () => new marriage.marriageCommonOp { content = "a" }, "08 00 A8 02 00 B0 02 00 B8 02 00 CA 02 01 61 D0 02 00 E0 02 00"),
        ("marriage.guestInfo vipLevel -1", () => new marriage.marriageCommonOp.guestInfo { vipLevel = -1 }, "08 00 10 00 20 FF FF FF FF FF FF FF FF FF 01 28 00 30 00 38 00"),
        ("marriage.marriageGiftInfo index is a bool", () => new marriage.marriageGiftInfo { index = true }, "08 00 10 01 28 00 30 00"),
        ("mail.MailGetAllAttachment", () => new mail.MailGetAllAttachment(), ""),
        ("mail.SuggestReport bytes unchanged", () => new mail.SuggestReport { suggestType = 1, content = [0xFF, 0xFE, 0x00] }, "08 01 12 03 FF FE 00"),

        // Login and fund events
        ("investmentBookOsp.Config new", () => new investmentBookOsp.Config(), "38 00 40 00 48 00 6D 00 00 00 00"),
        ("loginGift OneDayAward rotation 0.0 not written", () => new loginGift.GetListRet.OneDayAward { rotation = 0f }, ""),
        ("loginGift Size boy at 1, girl at 2", () => new loginGift.GetListRet.OneDayAward.Size { boy = 1f }, "0D 00 00 80 3F 15 00 00 00 00"),
        ("investmentBookOsp sizeInfo girl at 1, boy at 2", () => new investmentBookOsp.Config.sizeInfo { boy = 1f }, "0D 00 00 00 00 15 00 00 80 3F"),

        // Recharge, gift and draw events
        ("maContinuousRecharge.getTotalAwardsRet success day 0", () => new maContinuousRecharge.getTotalAwardsRet(), ""),
        ("maContinuousRecharge.getTotalAwardsRet success day 3", () => new maContinuousRecharge.getTotalAwardsRet { day = 3 }, "10 03"),
        ("hundredDrawGift positionInfo 0.0 not written", () => new hundredDrawGift.positionInfo(), ""),

        // Ladder, battlefield, boss, luck box
        ("luckBox.LuckBoxRefreshBox", () => new luckBox.LuckBoxRefreshBox(), ""),
        ("luckBox.LuckBoxGetAllBoxInfo", () => new luckBox.LuckBoxGetAllBoxInfo(), ""),
        ("luckBox.SynBoxState.box id 7", () => new luckBox.SynBoxState.box { id = 7 }, "08 07"),
        ("luckBox.LuckBoxGetAllBoxInfoRet.box id 7", () => new luckBox.LuckBoxGetAllBoxInfoRet.box { id = 7 }, "08 07 10 00"),
        ("huntBoss.requireEnterHuntBossRet success", () => new huntBoss.requireEnterHuntBossRet(), ""),
        ("ladder.ladderPlayerInfos totalGrade 2^32", () => new ladder.ladderPlayerInfos { totalGrade = Two32 }, "08 00 18 00 20 00 28 00 38 80 80 80 80 10"),
        ("heroBattlefield.sendWarRaidInfos new", () => new heroBattlefield.sendWarRaidInfos(), "20 00 28 00 30 00 38 00 45 00 00 00 00"),

        // Guild
        ("faction.QueryFactionList", () => new faction.QueryFactionList(), ""),
        ("faction.Leave", () => new faction.Leave(), ""),
        ("faction.Dismiss", () => new faction.Dismiss(), ""),
        ("faction.FactionData grade 2^32, empty lists", () => new faction.FactionData { factionGrade = Two32 }, "08 00 20 00 28 00 38 80 80 80 80 10"),
        ("faction.factionCommonOP empty help data present", () => new faction.factionCommonOP { bossCityHelpData = new() }, "08 00 52 00"),
        ("faction.InviteChoseRet chose at 1, name at 2", () => new faction.InviteChoseRet { chose = true, name = "a" }, "08 01 12 01 61"),
        ("faction.FactionStarRaidGo", () => new faction.FactionStarRaidGo(), ""),
        ("faction.upgradeFaction", () => new faction.upgradeFaction(), ""),
        ("faction.getSealMonsterInfo", () => new faction.getSealMonsterInfo(), ""),
        ("faction.FactionPetPoundGetPetInfo", () => new faction.FactionPetPoundGetPetInfo(), ""),
        ("faction.FactionPetPoundSendPetAward", () => new faction.FactionPetPoundSendPetAward(), ""),
        ("faction.SkillUpgradeRet tag order", () => new faction.SkillUpgradeRet { skillID = 1, level = 2, returnCode = 3 }, "08 01 10 02 18 03"),
        ("faction.broadCastQuestion repeated string and bool", () => Fill(new faction.broadCastQuestion(), m => { m.answerList.AddRange(["a", ""]); m.keys.AddRange([true, false]); }), "08 00 10 00 1A 01 61 1A 00 20 01 20 00"),
        ("faction pet pound entry without pets", () => Fill(new faction.FactionPetPoundGetPetInfoRet(), m => m.petList.Add(new())), "12 00"),
        ("faction.ApplyLeaderInfo new", () => new faction.ApplyLeaderInfo(), ""),

        // Guild side systems
        ("factionExchange.QueryWares", () => new factionExchange.QueryWares(), ""),
        ("factionWarehouse.exchange, a class named like a package", () => new factionWarehouse.exchange { itemID = 7, isFirstLattice = true }, "08 07 10 01"),
        ("factionWarehouse.exchangeRet item optional", () => new factionWarehouse.exchangeRet(), "08 00"),
        ("factionExchange.QueryWaresRet embeds exchange.Ware", () => Fill(new factionExchange.QueryWaresRet(), m => m.data.Add(new() { id = 3 })), "08 00 12 02 08 03"),
        ("factionSupplyOsp.Config recharge only", () => new factionSupplyOsp.Config(), "30 00"),
        ("factionSupplyOsp RecordData empty text kept", () => Fill(new factionSupplyOsp.roleData.RecordData(), m => m.awardRecord.AddRange(["", "a"])), "08 00 12 00 12 01 61"),

        // Friend and flower
        ("friend.enemyInfo negative int32", () => new friend.enemyInfo { pro = -1 }, "08 00 10 00 20 FF FF FF FF FF FF FF FF FF 01 28 00 30 00 38 00 48 00 58 00"),
        ("friend.GiveFriendCoinsRet empty", () => new friend.GiveFriendCoinsRet(), ""),

        // Blessing and events
        ("godBless GodBlessLevel addExpRate 1.0", () => new godBless.GetListRet.GodBlessLevel { addExpRate = 1f }, "08 00 25 00 00 80 3F 28 00"),
        ("firstRechargeOsp SimpleShow required size only", () => new firstRechargeOsp.SimpleShow { size = new() { girl = -2.5f } }, "08 00 10 00 18 00 32 0A 0D 00 00 20 C0 15 00 00 00 00"),
        ("godsBless.GetListRet empty", () => new godsBless.GetListRet(), ""),

        // Fate mirror, fairy land, first kill
        ("firstKill.sendFirstKillByActiveType new", () => new firstKill.sendFirstKillByActiveType(), ""),
        ("firstKill FirstKillMes begins at tag 3", () => new firstKill.sendFirstKillByActiveTypeRet.FirstKillMes { monsterTypeID = 4 }, "18 04"),
        ("fateMirror.RequireEnterRaid grade 2^32", () => new fateMirror.RequireEnterRaid { grade = Two32 }, "08 00 10 00 18 00 20 80 80 80 80 10"),

        // Shop, exchange, gift
        ("exchange.PutOnShelves new (count 1 = default)", () => new exchange.PutOnShelves(), ""),
        ("exchange.PutOnShelves count 0 written", () => new exchange.PutOnShelves { count = 0 }, "18 00"),

        // Raid, dinner
        ("dragonValley.requireEnterRaidRet success", () => new dragonValley.requireEnterRaidRet(), "08 00"),
        ("dragonCave.syncBossInfo empty faction name kept", () => Fill(new dragonCave.syncBossInfo(), m => m.factionNameList.AddRange(["", "b"])), "08 00 2A 00 2A 01 62"),

        // Recharge and consumption
        ("daTopTotalRecharge.roleData recharge 0", () => new daTopTotalRecharge.roleData(), "08 00"),

        // Draw, exploration and gift
        ("daSlotMachine.oneID id 0", () => new daSlotMachine.oneID(), ""),
        ("daSlotMachine.logData name never set", () => new daSlotMachine.logData(), "10 00"),
        ("daSlotMachine.logData empty name", () => new daSlotMachine.logData { roleName = "" }, "0A 00 10 00"),

        // Draw and wheel
        ("daRoyalTreasure.Item id 2^40+5", () => new daRoyalTreasure.Item { id = (1UL << 40) + 5 }, "08 85 80 80 80 80 20 10 00 18 00"),
        ("daRoyalTreasure.pointData rate 1.5", () => new daRoyalTreasure.pointData { rate = 1.5f }, "08 00 15 00 00 C0 3F"),
        ("daRoyalTreasure.getAwardRet ids", () => Fill(new daRoyalTreasure.getAwardRet(), m => m.ids.AddRange([1, 2])), "08 01 08 02"),

        // Carnival
        ("daPetCarnival TaskConfig only isShowGoFinishLab 1", () => new daPetCarnival.Config.TaskConfig { isShowGoFinishLab = 1 }, "40 01"),
        ("daPetCarnival GiftConfig new", () => new daPetCarnival.Config.GiftConfig(), "50 00"),
        ("daPetCarnival ScheduleConfig goals 3, 5", () => Fill(new daPetCarnival.Config.ScheduleConfig(), m => m.goalList.AddRange([3, 5])), "10 03 10 05"),
        ("daRelicCarnival TaskConfig only isShowGoFinishLab 1", () => new daRelicCarnival.Config.TaskConfig { isShowGoFinishLab = 1 }, "40 01"),

        // Recharge and login events
        ("daRechargeRebate.Config listCfg at tag 8", () => Fill(new daRechargeRebate.Config(), m => m.listCfg.Add(new() { itemIndex = 4 })), "42 02 08 04"),
        ("dailyRecharge.ReceiveItemPackRet awards at tag 4", () => new dailyRecharge.ReceiveItemPackRet { awards = new() }, "08 00 22 00"),
        ("daLoginGift positionInfo y 0.5", () => new daLoginGift.Config.DayData.positionInfo { y = 0.5f }, "15 00 00 00 3F"),

        // Holiday notice, gift, shop, crafting
        ("daHolidayMake.Config failedAward set", () => new daHolidayMake.Config { failedAward = new() { typeID = 1, count = 2 } }, "08 00 10 00 18 00 20 00 28 00 32 04 08 01 10 02"),
        ("daHolidayMake.Config selectedNameLab at 33", () => new daHolidayMake.Config { selectedNameLab = "" }, "08 00 10 00 18 00 20 00 28 00 8A 02 00"),
        ("daNotifyBoard.Config strings never set", () => new daNotifyBoard.Config(), "08 00 10 00 18 00 20 00 50 00"),
        ("daNotifyBoard.Config empty string written", () => new daNotifyBoard.Config { holidayNoticeMainBg = "" }, "08 00 10 00 18 00 20 00 2A 00 50 00"),
        ("daHolidayShop.Config startTime at tag 2", () => new daHolidayShop.Config { startTime = 5 }, "10 05 18 00 20 00 28 00"),
        ("daHolidayShop.Config assetsList at 21, selectedNameLab at 27", () => Fill(new daHolidayShop.Config { selectedNameLab = "" }, m => m.assetsList.Add(7)), "10 00 18 00 20 00 28 00 A8 01 07 DA 01 00"),
        ("daHolidayWelfareGift.Config selectedNameLab at 7", () => new daHolidayWelfareGift.Config { selectedNameLab = "" }, "08 00 10 00 18 00 20 00 28 00 3A 00"),
        ("daHolidayWelfareGift.BuyRet zeros", () => new daHolidayWelfareGift.BuyRet(), "08 00 10 00"),

        // Holiday monster and drop
        ("daHolidayRollMonster.Config rollHpList above 32 bits", () => Fill(new daHolidayRollMonster.Config(), m => m.rollHpList.Add(Two32 + 1)),
            "08 00 10 00 18 00 20 00 E0 01 00 E8 01 00 80 02 00 90 02 00 98 02 81 80 80 80 10 A0 02 00 A8 02 00 B0 02 00 B8 02 00 C8 02 00 D8 02 00"),
        ("daHolidayRollMonster.Config pos at tag 30", () => new daHolidayRollMonster.Config { pos = new() },
            "08 00 10 00 18 00 20 00 E0 01 00 E8 01 00 F2 01 00 80 02 00 90 02 00 A0 02 00 A8 02 00 B0 02 00 B8 02 00 C8 02 00 D8 02 00"),
        ("daHolidayRollMonster.updateRollRecords new", () => new daHolidayRollMonster.updateRollRecords(), ""),
        ("daHolidayRollMonster.sendRollResult new", () => new daHolidayRollMonster.sendRollResult(), ""),

        // Activity, holiday task, carnival, gift shop
        ("daHolidayDailyTask goal with empty awards", () => new daHolidayDailyTask.Config.DAHolidayGoalCfg { awards = new() }, "2A 00"),
        ("daHolidayDailyTask.Config strings absent", () => new daHolidayDailyTask.Config(), "10 00 18 00 20 00 28 00"),
        ("daElderTreasure positionInfo required floats", () => new daElderTreasure.Config.elderTreasureCommodityInfo.positionInfo { x = 1.5f, z = -2f }, "0D 00 00 C0 3F 15 00 00 00 00 1D 00 00 00 C0"),
        ("daActivity.clientOperator required only", () => new daActivity.clientOperator { partyType = 7, operatorType = 1 }, "08 07 10 01 20 00"),
        ("daActivity.clientOperator params, param2, param4", () => Fill(new daActivity.clientOperator { partyType = 7, operatorType = 1, param2 = true, param4 = "ab" }, m => m.@params.AddRange([3, 5])),
            "08 07 10 01 18 03 18 05 20 00 28 01 3A 02 61 62"),

        // Recharge events: the two forms of tag 8
        ("continueTotalRecharge TotalCfg rotation 90", () => new continueTotalRecharge.Config.TotalCfg { rotation = 90 }, "40 5A"),
        ("continueTotalRecharge TotalCfg rotation -90", () => new continueTotalRecharge.Config.TotalCfg { rotation = -90 }, "40 A6 FF FF FF FF FF FF FF FF 01"),
        ("daContinueTotalRecharge TotalCfg rotation y 90", () => new daContinueTotalRecharge.Config.TotalCfg { rotation = new() { y = 90f } }, "42 05 15 00 00 B4 42"),
        ("continueTotalRecharge Vector3 at origin", () => new continueTotalRecharge.Config.TotalCfg.Vector3(), ""),
        ("continueTotalRecharge.DayAwards index 3 result 0", () => new continueTotalRecharge.DayAwards { index = 3 }, "08 03"),
        ("continueTotalRecharge.DayAwards index 3 result 5", () => new continueTotalRecharge.DayAwards { index = 3, returnCode = 5 }, "08 03 10 05"),
        ("daContinueTotalRecharge.DayAwards index 3 result 0", () => new daContinueTotalRecharge.DayAwards { index = 3 }, "08 03"),
        ("continueLittleRecharge.TotalAwards result 0", () => new continueLittleRecharge.TotalAwards(), ""),
        ("continueLittleRecharge.roleData", () => Fill(new continueLittleRecharge.roleData(), m => m.dayGiftState.AddRange([1, 2])), "08 01 08 02 10 00"),
        ("daDailyRecharge.RoleData lists empty", () => new daDailyRecharge.RoleData { lastGetBoxTime = 300 }, "20 AC 02"),

        // Abyss ruins
        ("daAbyssRuins.sendTeamList", () => new daAbyssRuins.sendTeamList { teamSoulBottleCount = 2, isAutoAgree = true }, "28 02 30 01"),
        ("daAbyssRuins role name empty bytes present", () => new daAbyssRuins.DaAbyssRuinsRoleInfo { name = [] }, "12 00"),
        ("daAbyssRuins MonsterData totalGrade 2^40", () => new daAbyssRuins.Config.MonsterData { totalGrade = 1UL << 40 }, "08 00 10 00 18 00 20 00 2D 00 00 00 00 30 80 80 80 80 80 20 40 00"),
        ("daAbyssRuins.AttrData val 0.0", () => new daAbyssRuins.AttrData { id = 3 }, "08 03 15 00 00 00 00"),
        ("daAbyssRuins EventCfgData pos 0,0 and position at origin", () => new daAbyssRuins.Config.EventCfgData { pos = new() { x = 0f, y = 0f }, position = new() },
            "08 00 10 00 2A 0A 0D 00 00 00 00 15 00 00 00 00 38 00 6A 00"),

        // Crystal escort
        ("crystalEscort EscortData new", () => new crystalEscort.sendEscortListRet.EscortData(), "08 00 18 00 20 00 38 00 40 00 60 00 68 00 78 00 80 01 00 88 01 00"),
        ("crystalEscort EscortData robGrade 5", () => new crystalEscort.sendEscortListRet.EscortData { robGrade = 5 }, "08 00 18 00 20 00 38 00 40 00 60 00 68 00 78 00 80 01 00 88 01 00 A0 01 05"),
        ("crystalEscort EscortData factionID digits", () => new crystalEscort.sendEscortListRet.EscortData { factionID = "12" }, "08 00 18 00 20 00 2A 02 31 32 38 00 40 00 60 00 68 00 78 00 80 01 00 88 01 00"),
        ("crystalEscort.reqRobBackEscort", () => new crystalEscort.reqRobBackEscort { robBackRoleID = 1001 }, "08 E9 07 10 00"),
        ("crystalEscort.sendEscortListRet empty", () => new crystalEscort.sendEscortListRet(), ""),
        ("crystalEscort.sendEscortRecordRet empty", () => new crystalEscort.sendEscortRecordRet(), ""),
        ("crystalEscort EscortRecordData", () => new crystalEscort.sendEscortRecordRet.EscortRecordData { recordType = 1 }, "08 01 10 00 30 00"),

        // Construction, chat, challenge
        ("challenge.Reply refusal", () => new challenge.Reply { challengeRoleID = 300 }, "08 AC 02 10 00"),
        ("chat.ChatSystemInfo params with empty string", () => Fill(new chat.ChatSystemInfo { channel = 1 }, m => m.@params.AddRange(["", "x"])), "08 01 22 00 22 01 78"),
        ("construct.submit empty", () => new construct.submit(), ""),
        ("construct.getSubmitInfo new", () => new construct.getSubmitInfo(), ""),
        ("construct.helpHyperLinkRet", () => new construct.helpHyperLinkRet { index = 2, groupID = 3 }, "08 00 18 02 20 03"),
        ("chat.ChatSendRet with cool-down", () => new chat.ChatSendRet { returnCode = 7, cdtime = 30 }, "08 07 10 1E"),
        ("chat.ChatSendRet success", () => new chat.ChatSendRet(), "08 00"),

        // Celebration and carnival
        ("carnival.carnivalCfg schedule at tag 14", () => Fill(new carnival.carnivalCfg(), m => m.schedule.Add(Fill(new carnival.scheduleData { day = 3 }, s => s.goalList.Add(5)))), "72 04 08 03 10 05"),
        ("carnival poolData positionInfo x 1.5", () => new carnival.poolData.positionInfo { x = 1.5f }, "0D 00 00 C0 3F"),
        ("carnival.poolData position absent", () => new carnival.poolData(), ""),
        ("carnival.poolData position at origin", () => new carnival.poolData { position = new() }, "62 00"),
        ("carnival.taskData new", () => new carnival.taskData(), "28 00"),
        ("carnival.taskData isShowGoFinishLab 2", () => new carnival.taskData { isShowGoFinishLab = 2 }, "28 02"),
        ("carnival.roleData new", () => new carnival.roleData(), "40 00 48 00"),
        ("carnival.rechargeData new", () => new carnival.rechargeData(), "58 00"),
        ("carnival.buyIDCount zeros", () => new carnival.buyIDCount(), ""),
        ("carnival.collectState new", () => new carnival.collectState(), "08 00 10 00"),
        ("celebrationOsp TaskData content absent", () => new celebrationOsp.Config.TaskData(), "08 00 10 00 18 00 20 00 38 00"),
        ("celebrationOsp.RoleData new", () => new celebrationOsp.RoleData(), ""),

        // Broadcast, black market, big emoji, advertisement
        ("broadcast.BBCToWorld content abc", () => new broadcast.BBCToWorld { content = "abc"u8.ToArray() }, "0A 03 61 62 63"),
        ("broadcast.BBCToWorld new", () => new broadcast.BBCToWorld(), ""),
        ("broadcast.SendBroadCast empty text present", () => new broadcast.SendBroadCast { text = [] }, "22 00"),
        ("broadcast.SendBroadCast new", () => new broadcast.SendBroadCast(), ""),
        ("broadcast.SetSelfBroadCast false", () => new broadcast.SetSelfBroadCast(), "08 00"),
        ("broadcast.SetSelfBroadCast true", () => new broadcast.SetSelfBroadCast { isMask = true }, "08 01"),
        ("broadcast BCParam pos 3,4", () => new broadcast.SendBroadCast.BCParam { pos = new() { x = 3, y = 4 } }, "3A 04 08 03 10 04"),
        ("broadcast BCParam type 3", () => new broadcast.SendBroadCast.BCParam { type = 3 }, "08 03"),
        ("advertisement.SyncAdvertisementData", () => Fill(new advertisement.SyncAdvertisementData(), m => { m.idList.AddRange([7, 9]); m.timesList.AddRange([1, 0]); }), "08 07 08 09 10 01 10 00"),
        ("advertisement oneAdvertisement new", () => new advertisement.SendAdvertisementList.oneAdvertisement(), "08 00 10 00 18 00 20 00"),
        ("advertisement oneAdvertisement awards and strings", () => new advertisement.SendAdvertisementList.oneAdvertisement { awards = new(), dotTypeStar = "", dotTypeFinish = "" },
            "08 00 10 00 18 00 20 00 2A 00 32 00 3A 00"),
        ("blackMarket.RefreshShelf new", () => new blackMarket.RefreshShelf(), "08 00 10 00"),
        ("bigEmo.goalsFinishNtf new", () => new bigEmo.goalsFinishNtf(), "08 00 10 00"),

        // Arena, challenge, adventure
        ("arena challengeRecord sint32 -5", () => new arena.getChallengeRecordRet.challengeRecord { scoreChange = -5 }, "38 09"),
        ("arena challengeRecord sint32 5", () => new arena.getChallengeRecordRet.challengeRecord { scoreChange = 5 }, "38 0A"),
        ("arena battleRole uint32 5", () => new arena.skipChallenge.battleRole { scoreChange = 5 }, "38 05"),
        ("brightBlessing BlessingData totalGrade 2^32+1", () => new brightBlessing.sendBlessingListRet.BlessingData { totalGrade = Two32 + 1 }, "08 00 18 00 20 81 80 80 80 10 38 00 40 00 70 00 78 00 80 01 00"),
        ("brightBlessing BlessingData new", () => new brightBlessing.sendBlessingListRet.BlessingData(), "08 00 18 00 20 00 38 00 40 00 70 00 78 00 80 01 00"),
        ("adventureMedal.GetListRet new", () => new adventureMedal.GetListRet(), ""),
        ("adventureMedal.GetListRet with medal of zeros", () => new adventureMedal.GetListRet { adventureMedalList = new() }, "0A 04 08 00 10 00"),
        ("animalRiots npcInfo position at default", () => Fill(new animalRiots.animalRiotsSendNpcInfosRet.npcInfo(), m => m.posList.Add(new())), "08 00 1A 00"),
        ("animalRiots npcInfo position 0,0", () => Fill(new animalRiots.animalRiotsSendNpcInfosRet.npcInfo(), m => m.posList.Add(new() { x = 0f, y = 0f })), "08 00 1A 0A 0D 00 00 00 00 15 00 00 00 00"),
        ("arena.arenaRequireChallenge new", () => new arena.arenaRequireChallenge(), ""),
        ("arena.getChallengeRecordRet new", () => new arena.getChallengeRecordRet(), ""),

        // Boss modes
        ("bossHome.requireBossHomeBossReviveRet success", () => new bossHome.requireBossHomeBossReviveRet(), ""),
        ("bossHome.requireBossHomeBossReviveRet failure 5", () => new bossHome.requireBossHomeBossReviveRet { returnCode = 5 }, "08 05"),
        ("bossNotify.notifyBoss new", () => new bossNotify.notifyBoss(), ""),
        ("bossHome.requireEnterBossHome new", () => new bossHome.requireEnterBossHome(), ""),
        ("bossHome.synBossHomeTargetData new", () => new bossHome.synBossHomeTargetData(), ""),
        ("bossHell.playSoulEffect new", () => new bossHell.playSoulEffect(), ""),
        ("bossHell.playSoulEffect default position", () => new bossHell.playSoulEffect { soulPos = new() }, "0A 00"),
        ("bossHell.openTreasureBoxRet new", () => new bossHell.openTreasureBoxRet(), "08 00 10 00"),
        ("bossHell.openTreasureBoxRet empty awards", () => new bossHell.openTreasureBoxRet { awards = new() }, "08 00 10 00 1A 00"),
        ("bossChallengeOsp OneBoss model fields", () => new bossChallengeOsp.Config.OneBoss { modelScale = 1.5f, modelPosY = -1.5f, modelRotateY = -90 }, "4D 00 00 C0 3F 55 00 00 C0 BF 58 B3 01"),
        ("activityLimit.WorldBossDetail hp 2^32+1", () => new activityLimit.WorldBossDetail { hp = Two32 + 1 }, "08 00 10 81 80 80 80 10"),
        ("bossChallengeOsp.Cheer", () => new bossChallengeOsp.Cheer(), ""),
        ("bossChallengeOsp.GetAwards new", () => new bossChallengeOsp.GetAwards(), "08 00 10 00"),
        ("bossChallengeOsp.GetAwardsRet new", () => new bossChallengeOsp.GetAwardsRet(), "08 00"),
        ("bossChallengeOsp OneBossInfo new", () => new bossChallengeOsp.RoleData.OneBossInfo(), "08 00 10 00 18 00 20 00"),

        // Boss city
        ("bossCity.MessageName", () => new bossCity.MessageName(), ""),
        ("bossCity IndexInfo leaderHp 2^32+1", () => new bossCity.BossCitySendFloorIndexInfosRet.IndexInfo { index = 1, leaderHp = Two32 + 1 }, "08 01 28 81 80 80 80 10"),
        ("bossCity.BossCityGetHangUpAwardsRet new", () => new bossCity.BossCityGetHangUpAwardsRet(), "08 00"),
        ("bossCity.BossCityGetHangUpAwardsRet empty awards", () => new bossCity.BossCityGetHangUpAwardsRet { serializationAwards = new() }, "08 00 12 00"),
        ("bossCity.BossCityKillInfo new", () => new bossCity.BossCityKillInfo(), ""),
        ("bossCity.BossCityKillInfo empty name", () => new bossCity.BossCityKillInfo { name = "" }, "0A 00"),
        ("bossCity.BossCityMarketBuy new", () => new bossCity.BossCityMarketBuy(), "08 00"),
        ("bossCity.BossCityMarketBuyRet new", () => new bossCity.BossCityMarketBuyRet(), "08 00"),
        ("bossCity.Lattice new", () => new bossCity.Lattice(), "08 00 10 00 18 00"),
        ("bossCity.BossCityRoleOnlineSynInfos new", () => new bossCity.BossCityRoleOnlineSynInfos(), ""),
        ("bossCity.BossCitySendAltarInfos new", () => new bossCity.BossCitySendAltarInfos(), ""),
        ("bossCity.BossCityEnterRaid new", () => new bossCity.BossCityEnterRaid(), "08 00 10 00"),
    ];

    /// <summary>
    /// Hands back the message it was given after running the action on it, so a row can set scalars
    /// in an object initializer and still add to lists in the same expression. Wire.With creates
    /// the object itself and therefore needs new(); here the caller supplies it, which also allows
    /// nesting. The carnival.carnivalCfg row does that: the inner call adds goal 5 to a
    /// scheduleData with day 3, giving 08 03 10 05, and the outer call adds that entry to schedule,
    /// which puts key 72 and length 04 in front.
    /// </summary>
    private static T Fill<T>(T message, Action<T> fill)
    {
        // The actions in the table call Add or AddRange on lists straight after construction, so a
        // message has to create its lists itself; a null list would throw here and fail the row
        // before any bytes are compared. The message is passed by value, which works because the
        // action changes the object behind the reference. If T were a struct, a member assigned
        // inside the action would change only a copy, and the caller would get the message back
        // without it.
        fill(message);
        // Returning T rather than void is what lets the call stand as the body of a Func<object>
        // or as an argument to Add. List items keep the order in which the action added them, and
        // empty items count too: the chat.ChatSystemInfo row adds "" and "x" and expects 22 00
        // followed by 22 01 78. Dropping the empty item would shift the later parameters by one
        // place, which is why several rows put an empty string in a list.
        return message;
    }

    /// <summary>
    /// Gives xUnit the labels alone, because a string can be serialized and shown as a separate
    /// test case, while the Build delegates cannot. The method has to stay public and static for
    /// MemberData to use it. Calling it initialises Cases but runs none of the factories, so a
    /// message whose constructor throws fails just its own row and does not stop the others from
    /// being listed. Renaming a row renames its test case, and a new row in Cases is picked up here
    /// without further changes.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Select(c => c.Name));

    /// <summary>
    /// Runs once per label and makes two separate checks. The first ties the encoder to fixed
    /// bytes, which a plain round trip could not do, since an encoder and a decoder that share the
    /// same wrong tag would still agree with each other. The second shows that the decoder keeps
    /// what the encoder needs to write the same bytes again. The first failing assertion ends the
    /// run, so when the encoding is wrong nothing is learned about decoding until that is settled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Encodes_to_the_listed_bytes_and_back(string name)
    {
        // Labels act as keys here, so they must be unique and match exactly, including case.
        // Single throws InvalidOperationException when no row or more than one row has the name.
        // That is stricter than First on purpose of the lookup: with First, two rows sharing a
        // label would both run the earlier row, and the later one would go unchecked while
        // appearing to pass. When copying a row to make a new one, change its label as well as its
        // message and hex.
        var (_, build, hex) = Cases.Single(c => c.Name == name);
        // The factory returns object, so from here on the concrete message type is known only at
        // run time. The order in which a factory sets members has no bearing on the expected
        // bytes, which follow the tags. In the daActivity.clientOperator row, param2 and param4
        // are set by the initializer before the list is filled, yet the list items 18 03 18 05
        // come ahead of 20 00, 28 01 and 3A 02 61 62. The 20 00 belongs to a member the row never
        // sets but which is written all the same.
        var message = build();
        // The comparison is on text, so the hex in a row must be upper-case pairs with single
        // spaces, and a message that writes nothing must give "". Whether a value is written
        // depends on the member: a required one appears even at zero (08 00), while an optional
        // one is left out when it equals its default. That default need not be zero:
        // flower.logInfo starts with flowerCount 1 and writes nothing, but 0 gives 28 00. Empty
        // strings differ too: flower.logInfo drops an empty name, daSlotMachine.logData writes it
        // as 0A 00.
        Assert.Equal(hex, Hex(ProtoCodec.Encode(message)));

        // The type comes from the built message because its static type is only object, which
        // rules out the generic Decode. Rows with empty hex are meaningful here as well: Bytes("")
        // is an empty array, and decoding it must produce a message holding its defaults. For
        // flower.logInfo that means flowerCount 1; a decoder that left it at 0 would make the next
        // encode write 28 00. The mart.Ware row, 08 05, likewise needs the decoder to accept input
        // in which the required itemData is absent.
        var decoded = ProtoCodec.Decode(message.GetType(), Bytes(hex));
        // Comparing bytes again avoids the need for message classes to define equality, and it
        // also catches lost presence. For carnival.poolData with a position at the origin the
        // bytes are 62 00, an empty nested message; if decoding gave null instead of an empty
        // object, this encode would return "". In the same way 0A 00 10 00 for
        // daSlotMachine.logData would shrink to 10 00 if an empty name came back as null. Decoded
        // members are not inspected one by one, so a mismatch shows up as differing hex.
        Assert.Equal(hex, Hex(ProtoCodec.Encode(decoded)));
    }
}
