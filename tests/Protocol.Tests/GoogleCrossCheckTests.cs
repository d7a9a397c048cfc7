/*
 * Uses Google.Protobuf as an independent judge of the codec. For a package name the theory gets
 * the message types from PackageCountTests.MessageTypes, fills one message of each with
 * CrossCheck.Fill, converts it with ToGoogle and compares the bytes; then each library decodes
 * what the other wrote. The fact feeds both sides a payload with extra fields. Google's classes
 * are reached through the extern alias, which the project reference has to define, and this keeps
 * them apart from the classes under test.
 */
extern alias google;
using Google.Protobuf;
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>
/// Every message of a package, filled with generated values, encodes to the same bytes as
/// Google.Protobuf's class of the same schema, and each side decodes the other's bytes.
/// </summary>
public class GoogleCrossCheckTests
{
    /// <summary>Packages checked against Google.Protobuf: add a package's name here.</summary>
    public static TheoryData<string> Packages => new()
    {
        "role",
        "ConfigData",
        "com.morvo.proto",
        "pet", "petDelegate", "soulCard", "soulGem", "wings", "relic", "title", "skill", "smithy", "produce",
        "richesHunt", "resFindBack", "syncVar", "server", "map", "login", "gm", "assist", "fullScreenEffect",
        "bag", "equip", "equipNew", "equipFirm", "equipBless", "elf", "fightSoul", "horoscope", "fishing",
        "mainTask", "guide", "achievement", "delegate", "challengeBook", "monsterWarrant", "adventureWelfare",
        "adventureManual", "adventureAlbum", "expedition", "lightTour", "monsterManual", "drawCard",
        "drawRelic", "elfContract", "development", "fashion", "mounts", "advancePro", "activeHosting",
        "PBFightConfig", "com.fenwo.proto",
        "threeDayGiftOsp",
        "totalRecharge",
        "treasurePavilion",
        "upLevelGift",
        "zeroYuanPurchaseOsp",
        "timeSpaceSegmentum",
        "towerDefenseWar",
        "trainingStake",
        "treasureRaid",
        "trialTemple",
        "winterFortress",
        "wisdomTemple",
        "territorialWarOsp",
        "treasureHunt",
        "treasureMap",
        "wildExplore",
        "wildLeader",
        "worldBoss",
        "territorialWar",
        "starrySky",
        "starrySkyOsp",
        "team",
        "teamLadder",
        "templeWars",
        "starStation",
        "starTreasure",
        "super648GiftOsp",
        "superRechargeOsp",
        "tarot",
        "runningMan",
        "shrineTrialNew",
        "spacePersonal",
        "starGate",
        "scratchCardOsp",
        "soulCardWheelOsp",
        "sevenDayGoals",
        "signIn",
        "singleRecharge",
        "smithyFund",
        "seekRelic",
        "sprintTopOsp",
        "starDiamond",
        "masquerade",
        "miracleDoor",
        "observe",
        "raidRemind",
        "ranking",
        "maSpecialGift",
        "maTopTotalRecharge",
        "monthCard",
        "raContinueLittleRecharge",
        "raInvestments",
        "rareTreasureExchange",
        "resourceWeekCard",
        "petCarnivalOsp",
        "ruinsExploreOsp",
        "newPlayerGiftOsp",
        "onlineRewards",
        "openServerGift",
        "questionnaire",
        "raActiveGift",
        "raLoginGift",
    };

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_message_encodes_like_google_and_each_decodes_the_other(string package)
    {
        var types = PackageCountTests.MessageTypes(package).ToList();
        // A misspelt package name yields no types, and without this check the loop would pass
        // having tested nothing.
        Assert.NotEmpty(types);
        // Failures are gathered instead of asserted at once, so a single run reports on the whole
        // package.
        var failures = new List<string>();
        foreach (var t in types)
        {
            var ours = CrossCheck.Fill(t);
            var ourBytes = ProtoCodec.Encode(ours);
            // The Google message is made from the filled one, so both start with the same values.
            var theirs = CrossCheck.ToGoogle(ours);
            var theirBytes = theirs.ToByteArray();
            if (!ourBytes.AsSpan().SequenceEqual(theirBytes))
            {
                failures.Add($"{CrossCheck.SchemaName(t)}: ours {Hex(ourBytes)} / google {Hex(theirBytes)}");
                // Once the bytes differ, the decode checks below would mostly repeat the same
                // fault.
                continue;
            }
            // Encoding the decoded message again shows whether a field was lost, without needing
            // equality on our classes.
            var ourDecode = ProtoCodec.Encode(ProtoCodec.Decode(t, theirBytes));
            if (!ourDecode.AsSpan().SequenceEqual(theirBytes)) failures.Add($"{CrossCheck.SchemaName(t)}: our decode of google's bytes differs");
            // The class is known only at run time, so the parser is taken from the message's
            // descriptor. Equals on Google messages compares field values.
            var theirDecode = theirs.Descriptor.Parser.ParseFrom(ourBytes);
            if (!theirDecode.Equals(theirs)) failures.Add($"{CrossCheck.SchemaName(t)}: google's decode of our bytes differs");
        }
        // The list is cut to 20 entries to keep the output readable; more types may have failed.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    [Fact]
    public void Unknown_fields_pass_through_both()
    {
        // The first ten bytes are the two floats 1.0 and 3.0. C0 0C 05 is field 200 as varint 5,
        // and CA 0C 02 68 69 is field 201 with the two bytes "hi" (201 * 8 + 2 = 1610). Both sides
        // must give these back unchanged and in place.
        var payload = Bytes("0D 00 00 80 3F 15 00 00 40 40 C0 0C 05 CA 0C 02 68 69");
        var g = google::Role.Position.Parser.ParseFrom(payload);
        Assert.Equal(Hex(payload), Hex(g.ToByteArray()));
        Assert.Equal(Hex(payload), Hex(ProtoCodec.Decode<role.Position>(payload)));
    }
}
