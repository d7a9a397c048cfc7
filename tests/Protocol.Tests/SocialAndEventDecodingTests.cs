using ProtoBuf;
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>Decoding the feature messages: undeclared tags, declared defaults, absent records, field order.</summary>
public class SocialAndEventDecodingTests
{
    private const string NewCommonOp = "08 00 A8 02 00 B0 02 00 B8 02 00 D0 02 00 E0 02 00";

    /// <summary>(message, bytes of its declared fields, one field under a tag the message leaves out).</summary>
    public static TheoryData<Type, string, string> UndeclaredTags => new()
    {
        { typeof(marriage.marriageCommonOp), NewCommonOp, "68 05" },
        { typeof(marriage.marriageCommonOp), NewCommonOp, "EA 01 01 7A" },
        { typeof(marriage.marriageCommonOp.observeInfo), "08 00 10 00 18 00", "30 09" },
        { typeof(limitedTimeGift.GetListRet.LimitedTimeGiftListInfo), "08 00 10 00 18 00 20 00 50 00 58 00 60 00", "28 03" },
        { typeof(factionSupplyOsp.Config), "30 00", "3A 01 61" },
        { typeof(friend.enemyInfo), "08 00 10 00 20 00 28 00 30 00 38 00 48 00 58 00", "40 01" },
        { typeof(flyingChess.flyingChessCfg.roundData), "40 01", "10 01" },
        { typeof(flyingChess.flyingChessCfg.roundData), "40 01", "4D 00 00 80 3F" },
        { typeof(firstKill.sendFirstKillByActiveTypeRet.FirstKillMes), "18 04", "08 01" },
        { typeof(firstKill.sendFirstKillByActiveTypeRet.FirstKillMes), "18 04", "12 01 61" },
        { typeof(demonContractOsp.drawCardRet), "08 00", "18 01" },
        { typeof(daRechargeRebate.Config), "08 01", "30 01" },
        { typeof(daRechargeRebate.Config), "08 01", "3D 00 00 80 3F" },
        { typeof(dailyRecharge.ReceiveItemPackRet), "08 00", "18 02" },
        { typeof(daAbyssRuins.sendTeamList), "28 02 30 01", "20 07" },
        { typeof(carnival.carnivalCfg), "08 01", "60 09" },
    };

    [Theory]
    [MemberData(nameof(UndeclaredTags))]
    public void Undeclared_tag_is_kept_and_written_after_the_declared_fields(Type type, string declared, string extra)
    {
        var message = ProtoCodec.Decode(type, Bytes(Join(extra, declared)));

        Assert.NotNull(((IExtensible)message).GetExtensionObject(false));
        Assert.Equal(Join(declared, extra), Hex(ProtoCodec.Encode(message)));
    }

    [Fact]
    public void Declared_non_zero_defaults_hold_when_the_field_is_absent()
    {
        Assert.Equal(1u, Decode<flower.logInfo>("").flowerCount);
        Assert.Equal(0u, Decode<flower.logInfo>("28 00").flowerCount);
        var info = Assert.Single(Decode<flower.flowerLog>("0A 00").infos);
        Assert.Equal((0u, "", 1u), (info.time, info.name, info.flowerCount));

        var shelves = Decode<exchange.PutOnShelves>("");
        Assert.Equal((false, 0u, 1u, 0u), (shelves.isFromShelves, shelves.itemID, shelves.count, shelves.wareID));
        Assert.Equal(0u, Decode<exchange.PutOnShelves>("18 00").count);
    }

    [Fact]
    public void Embedded_position_defaults_to_9999999_per_missing_coordinate()
    {
        var monster = Assert.Single(Decode<demonArrive.SynBossInfo>("0A 02 22 00").monsterList);
        Assert.Equal((9999999f, 9999999f), (monster.pos!.x, monster.pos.y));

        var npc = Decode<animalRiots.animalRiotsSendNpcInfosRet.npcInfo>("08 00 1A 05 0D 00 00 80 3F");
        var pos = Assert.Single(npc.posList);
        Assert.Equal((1f, 9999999f), (pos.x, pos.y));
    }

    [Fact]
    public void Absent_records_stay_absent_after_decoding()
    {
        Assert.Null(Decode<mart.Ware>("08 05").itemData);
        Assert.Null(Decode<bossCity.BossCityGetHangUpAwardsRet>("08 00").serializationAwards);
        Assert.Null(Decode<daLuckWheel.randItemDatas>("08 01").randItem);
        Assert.Null(Decode<daHolidayMake.Config>("08 00").failedAward);

        var show = Decode<firstRechargeOsp.SimpleShow>("08 00 10 00 18 00 32 0A 0D 00 00 80 3F 15 00 00 00 40");
        Assert.Null(show.position);
        Assert.Null(show.rotation);
        Assert.NotNull(show.size);
    }

    [Fact]
    public void Two_lists_of_one_record_decode_into_their_own_lists()
    {
        var ret = Decode<mart.GetInfoRet>("0A 02 08 01 52 02 08 02 0A 02 08 03 20 00");

        Assert.Equal([1u, 3u], ret.wares.Select(w => w.id));
        Assert.Equal([2u], ret.itemList.Select(w => w.id));
        Assert.Equal("0A 02 08 01 0A 02 08 03 20 00 52 02 08 02", Hex(ProtoCodec.Encode(ret)));
    }

    [Fact]
    public void Fields_in_any_order_decode_alike_and_lists_keep_arrival_order()
    {
        var ret = Decode<mart.GetPriceRet>("30 02 20 09 28 05 18 01 20 07 10 04 08 03");

        Assert.Equal((3u, 4u, 1u, 2u), (ret.itemTypeID, ret.averagePrice, ret.returnCode, ret.star));
        Assert.Equal([9u, 7u], ret.priceList);
        Assert.Equal("08 03 10 04 18 01 20 09 20 07 28 05 30 02", Hex(ProtoCodec.Encode(ret)));
    }

    /// <summary>Distinct messages that share one layout: the payload of one is read field for field by the other.</summary>
    public static TheoryData<Type, Type> SameLayouts => new()
    {
        { typeof(daSuperRecharge.Config), typeof(daTotalRecharge.Config) },
        { typeof(daTotalRecharge.Config), typeof(daSuperRecharge.Config) },
        { typeof(daPetCarnival.Config), typeof(daRelicCarnival.Config) },
        { typeof(daRelicCarnival.RoleData), typeof(daPetCarnival.RoleData) },
        { typeof(brightBlessing.sendChallengeRobotInfos), typeof(arena.sendChallengeRobotInfos) },
        { typeof(dailyRechargeOsp.Config.DayAwardsData), typeof(dailyRechargeOsp.Config.DayCountAwardsData) },
        { typeof(daDailyRecharge.Config.DayAwardsData), typeof(daDailyRecharge.Config.DayCountAwardsData) },
        { typeof(daHolidayRewardOrder.Config), typeof(daHolidayMultiDrop.Config) },
        { typeof(daHolidayMultiDrop.Config), typeof(daHolidayMonsterDrop.Config) },
        { typeof(bossCity.Lattice), typeof(role.BlackMarketLatticeInfo) },
        { typeof(factionTreasure.bargainList.bargainRole), typeof(role.FactionTreasureData.bargainRole) },
    };

    [Theory]
    [MemberData(nameof(SameLayouts))]
    public void Same_layout_reads_every_field_of_its_namesake(Type from, Type to)
    {
        Assert.NotEqual(from, to);
        var bytes = ProtoCodec.Encode(CrossCheck.Fill(from));

        var read = ProtoCodec.Decode(to, bytes);

        Assert.Null(((IExtensible)read).GetExtensionObject(false));
        Assert.Equal(Hex(bytes), Hex(ProtoCodec.Encode(read)));
    }

    [Fact]
    public void Layouts_that_differ_leave_the_other_fields_as_extras()
    {
        var bytes = ProtoCodec.Encode(CrossCheck.Fill(typeof(daHolidayRollMonster.Config)));

        var read = ProtoCodec.Decode(typeof(daHolidayRewardOrder.Config), bytes);

        Assert.NotNull(((IExtensible)read).GetExtensionObject(false));
    }

    /// <summary>Tag 8 of the two TotalCfg records: an int32 in one package, an embedded vector in the other.</summary>
    [Theory]
    [InlineData(typeof(continueTotalRecharge.Config.TotalCfg), "40 A6 FF FF FF FF FF FF FF FF 01", "42 05 15 00 00 B4 42")]
    [InlineData(typeof(daContinueTotalRecharge.Config.TotalCfg), "42 05 15 00 00 B4 42", "40 5A")]
    public void Tag_8_decodes_in_its_own_form_only(Type type, string own, string other)
    {
        Assert.Equal(Norm(own), Hex(ProtoCodec.Encode(ProtoCodec.Decode(type, Bytes(own)))));
        Assert.Throws<ProtoDecodeException>(() => ProtoCodec.Decode(type, Bytes(other)));
    }

    private static string Join(string a, string b) => string.Join(" ", new[] { a, b }.Where(s => s.Length > 0));
}
