/*
 * Compares a hand-kept table of message and field counts with what reflection finds in the
 * assembly of generated classes. Each row of Packages becomes one theory case, and a second test
 * checks the sums of the table itself. Feature04GoogleCrossCheckTests takes its package names from
 * the same table, so a row added or removed here changes its coverage too.
 */
using System.Reflection;
using ProtoBuf;

namespace Protocol.Tests;

/// <summary>
/// Message and field counts of the event, raid, team, territorial-war, shop and ranking packages,
/// so that a dropped or doubled row in a schema shows.
/// </summary>
public sealed class Feature04CountTests
{
    // (package, messages including nested ones, fields)
    public static TheoryData<string, int, int> Packages => new()
    {
        { "maSpecialGift", 6, 23 },
        { "masquerade", 7, 19 },
        { "maTopTotalRecharge", 7, 32 },
        { "miracleDoor", 17, 31 },
        { "monthCard", 19, 84 },
        { "newPlayerGiftOsp", 10, 38 },
        { "observe", 3, 5 },
        { "onlineRewards", 5, 13 },
        { "openServerGift", 5, 18 },
        { "petCarnivalOsp", 15, 58 },
        { "questionnaire", 7, 18 },
        { "raActiveGift", 4, 8 },
        { "raContinueLittleRecharge", 3, 5 },
        { "raidRemind", 3, 5 },
        { "raInvestments", 2, 4 },
        { "raLoginGift", 2, 4 },
        { "ranking", 13, 52 },
        { "rareTreasureExchange", 2, 4 },
        { "resourceWeekCard", 5, 15 },
        { "ruinsExploreOsp", 24, 100 },
        { "runningMan", 14, 35 },
        { "scratchCardOsp", 15, 49 },
        { "seekRelic", 10, 25 },
        { "sevenDayGoals", 5, 10 },
        { "shrineTrialNew", 2, 3 },
        { "signIn", 12, 32 },
        { "singleRecharge", 4, 18 },
        { "smithyFund", 5, 9 },
        { "soulCardWheelOsp", 22, 91 },
        { "spacePersonal", 14, 86 },
        { "sprintTopOsp", 11, 52 },
        { "starDiamond", 7, 20 },
        { "starGate", 3, 5 },
        { "starrySky", 12, 23 },
        { "starrySkyOsp", 7, 24 },
        { "starStation", 5, 13 },
        { "starTreasure", 6, 18 },
        { "super648GiftOsp", 4, 14 },
        { "superRechargeOsp", 7, 26 },
        { "tarot", 18, 61 },
        { "team", 17, 106 },
        { "teamLadder", 2, 12 },
        { "templeWars", 2, 3 },
        { "territorialWar", 59, 191 },
        { "territorialWarOsp", 13, 48 },
        { "threeDayGiftOsp", 12, 42 },
        { "timeSpaceSegmentum", 7, 15 },
        { "totalRecharge", 7, 24 },
        { "towerDefenseWar", 9, 26 },
        { "trainingStake", 9, 21 },
        { "treasureHunt", 2, 6 },
        { "treasureMap", 2, 7 },
        { "treasurePavilion", 11, 54 },
        { "treasureRaid", 4, 56 },
        { "trialTemple", 7, 11 },
        { "upLevelGift", 6, 20 },
        { "wildExplore", 11, 17 },
        { "wildLeader", 4, 7 },
        { "winterFortress", 5, 13 },
        { "wisdomTemple", 22, 70 },
        { "worldBoss", 5, 10 },
        { "zeroYuanPurchaseOsp", 8, 31 },    };

    [Theory]
    [MemberData(nameof(Packages))]
    public void Package_has_its_messages_and_fields(string package, int messages, int fields)
    {
        // Config only serves to reach the assembly. A nested class reports the namespace of its
        // outer class, so nested messages are counted as well. The comparison is exact, which
        // keeps starrySky apart from starrySkyOsp.
        var types = typeof(threeDayGiftOsp.Config).Assembly.GetTypes()
            .Where(t => t.Namespace == package && t.IsDefined(typeof(ProtoContractAttribute), false))
            .ToList();
        // Properties without a ProtoMember attribute are helpers, not schema fields, and are left
        // out of the count.
        var members = types.Sum(t => t
            .GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Count(p => p.IsDefined(typeof(ProtoMemberAttribute), false)));

        Assert.Equal(messages, types.Count);
        Assert.Equal(fields, members);
    }

    /// <summary>
    /// The theory cannot notice a missing row: delete one and the remaining cases still pass. The
    /// fixed totals catch that, so a deliberate change to a row needs a matching change here.
    /// </summary>
    [Fact]
    public void Packages_add_up_to_the_catalogue_totals()
    {
        // Theory rows hold plain objects, so the counts are cast back to int before they are
        // summed.
        var rows = Packages.Select(r => ((int)r[1], (int)r[2])).ToList();
        Assert.Equal(62, rows.Count);
        Assert.Equal(566, rows.Sum(r => r.Item1));
        Assert.Equal(1940, rows.Sum(r => r.Item2));
    }
}
