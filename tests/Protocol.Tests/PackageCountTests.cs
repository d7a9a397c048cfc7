/*
 * Counts the generated message classes and their fields by reflection and compares them with fixed
 * numbers. MessageTypes finds the classes of one package in the generated assemblies; the theory
 * counts their properties by label, and two facts check the top-level classes of role and the
 * total across packages. GoogleCrossCheckTests uses MessageTypes too, so a change to its filter
 * alters what is cross-checked there. A deliberate schema change needs the package's row updated,
 * and the totals as well when messages are added or removed.
 */
using System.Reflection;
using ProtoBuf;

namespace Protocol.Tests;

/// <summary>Message classes and fields per generated package, so a dropped or doubled row shows.</summary>
public class PackageCountTests
{
    /// <summary>One row per package: classes (nested included) and fields by label.</summary>
    [Theory]
    [InlineData("role", 283, 1175, 501, 374, 300)]
    [InlineData("ConfigData", 23, 127, 7, 88, 32)]
    [InlineData("com.morvo.proto", 4, 30, 19, 8, 3)]
    // pet, soul card, wings, relic, title, skill, smithy, produce, riches hunt, find-back, sync value, server
    [InlineData("pet", 55, 120, 62, 41, 17)]
    [InlineData("petDelegate", 9, 16, 9, 3, 4)]
    [InlineData("soulCard", 39, 84, 50, 25, 9)]
    [InlineData("soulGem", 10, 29, 17, 11, 1)]
    [InlineData("wings", 29, 59, 22, 32, 5)]
    [InlineData("relic", 16, 34, 17, 14, 3)]
    [InlineData("title", 4, 6, 6, 0, 0)]
    [InlineData("skill", 19, 37, 20, 10, 7)]
    [InlineData("smithy", 8, 11, 7, 3, 1)]
    [InlineData("produce", 6, 21, 13, 7, 1)]
    [InlineData("richesHunt", 20, 63, 36, 17, 10)]
    [InlineData("resFindBack", 5, 8, 0, 7, 1)]
    [InlineData("syncVar", 6, 13, 4, 9, 0)]
    [InlineData("server", 40, 130, 113, 13, 4)]
    // map, login, gm, assist, full-screen effect, bag, equipment, elf, fight soul, horoscope, fishing,
    // tasks, adventures, draws, appearance
    [InlineData("map", 92, 261, 148, 88, 25)]
    [InlineData("login", 20, 111, 69, 38, 4)]
    [InlineData("gm", 8, 12, 5, 4, 3)]
    [InlineData("assist", 2, 3, 2, 1, 0)]
    [InlineData("fullScreenEffect", 1, 1, 0, 1, 0)]
    [InlineData("bag", 23, 56, 35, 15, 6)]
    [InlineData("equip", 45, 97, 59, 26, 12)]
    [InlineData("equipNew", 4, 7, 4, 3, 0)]
    [InlineData("equipFirm", 12, 23, 17, 4, 2)]
    [InlineData("equipBless", 2, 3, 3, 0, 0)]
    [InlineData("elf", 39, 80, 46, 22, 12)]
    [InlineData("fightSoul", 35, 81, 44, 28, 9)]
    [InlineData("horoscope", 33, 63, 34, 22, 7)]
    [InlineData("fishing", 32, 58, 33, 22, 3)]
    [InlineData("mainTask", 18, 32, 24, 7, 1)]
    [InlineData("guide", 2, 5, 5, 0, 0)]
    [InlineData("achievement", 9, 15, 4, 11, 0)]
    [InlineData("delegate", 11, 12, 9, 2, 1)]
    [InlineData("challengeBook", 8, 18, 17, 0, 1)]
    [InlineData("monsterWarrant", 3, 5, 2, 2, 1)]
    [InlineData("adventureWelfare", 7, 16, 9, 6, 1)]
    [InlineData("adventureManual", 16, 27, 21, 2, 4)]
    [InlineData("adventureAlbum", 4, 6, 4, 2, 0)]
    [InlineData("expedition", 10, 20, 12, 5, 3)]
    [InlineData("lightTour", 3, 3, 2, 1, 0)]
    [InlineData("monsterManual", 12, 21, 13, 4, 4)]
    [InlineData("drawCard", 14, 25, 8, 7, 10)]
    [InlineData("drawRelic", 2, 4, 1, 3, 0)]
    [InlineData("elfContract", 6, 12, 5, 5, 2)]
    [InlineData("development", 12, 30, 26, 4, 0)]
    [InlineData("fashion", 4, 9, 7, 2, 0)]
    [InlineData("mounts", 4, 10, 10, 0, 0)]
    [InlineData("advancePro", 6, 8, 4, 3, 1)]
    [InlineData("activeHosting", 3, 6, 3, 2, 1)]
    // skill action configuration; face, filter-word and story records
    [InlineData("PBFightConfig", 43, 172, 12, 149, 11)]
    [InlineData("com.fenwo.proto", 20, 114, 34, 68, 12)]
    // friend-chat history file
    [InlineData("com.qelk.proto", 2, 7, 4, 1, 2)]
    [InlineData("threeDayGiftOsp", 12, 42, 5, 29, 8)]
    [InlineData("totalRecharge", 7, 24, 15, 5, 4)]
    [InlineData("treasurePavilion", 11, 54, 21, 19, 14)]
    [InlineData("upLevelGift", 6, 20, 13, 3, 4)]
    [InlineData("zeroYuanPurchaseOsp", 8, 31, 11, 16, 4)]
    [InlineData("timeSpaceSegmentum", 7, 15, 8, 6, 1)]
    [InlineData("towerDefenseWar", 9, 26, 11, 12, 3)]
    [InlineData("trainingStake", 9, 21, 12, 5, 4)]
    [InlineData("treasureRaid", 4, 56, 3, 50, 3)]
    [InlineData("trialTemple", 7, 11, 10, 0, 1)]
    [InlineData("winterFortress", 5, 13, 8, 5, 0)]
    [InlineData("wisdomTemple", 22, 70, 58, 4, 8)]
    [InlineData("territorialWarOsp", 13, 48, 27, 9, 12)]
    [InlineData("treasureHunt", 2, 6, 4, 0, 2)]
    [InlineData("treasureMap", 2, 7, 0, 6, 1)]
    [InlineData("wildExplore", 11, 17, 16, 1, 0)]
    [InlineData("wildLeader", 4, 7, 4, 2, 1)]
    [InlineData("worldBoss", 5, 10, 2, 7, 1)]
    [InlineData("territorialWar", 59, 191, 90, 82, 19)]
    [InlineData("starrySky", 12, 23, 14, 8, 1)]
    [InlineData("starrySkyOsp", 7, 24, 11, 9, 4)]
    [InlineData("team", 17, 106, 59, 35, 12)]
    [InlineData("teamLadder", 2, 12, 7, 3, 2)]
    [InlineData("templeWars", 2, 3, 2, 1, 0)]
    [InlineData("starStation", 5, 13, 7, 1, 5)]
    [InlineData("starTreasure", 6, 18, 8, 4, 6)]
    [InlineData("super648GiftOsp", 4, 14, 4, 8, 2)]
    [InlineData("superRechargeOsp", 7, 26, 17, 6, 3)]
    [InlineData("tarot", 18, 61, 35, 5, 21)]
    [InlineData("runningMan", 14, 35, 24, 7, 4)]
    [InlineData("shrineTrialNew", 2, 3, 3, 0, 0)]
    [InlineData("spacePersonal", 14, 86, 30, 43, 13)]
    [InlineData("starGate", 3, 5, 4, 1, 0)]
    [InlineData("scratchCardOsp", 15, 49, 22, 16, 11)]
    [InlineData("soulCardWheelOsp", 22, 91, 21, 46, 24)]
    [InlineData("sevenDayGoals", 5, 10, 8, 2, 0)]
    [InlineData("signIn", 12, 32, 25, 0, 7)]
    [InlineData("singleRecharge", 4, 18, 15, 2, 1)]
    [InlineData("smithyFund", 5, 9, 3, 3, 3)]
    [InlineData("seekRelic", 10, 25, 14, 6, 5)]
    [InlineData("sprintTopOsp", 11, 52, 29, 15, 8)]
    [InlineData("starDiamond", 7, 20, 12, 2, 6)]
    [InlineData("masquerade", 7, 19, 0, 15, 4)]
    [InlineData("miracleDoor", 17, 31, 7, 20, 4)]
    [InlineData("observe", 3, 5, 3, 2, 0)]
    [InlineData("raidRemind", 3, 5, 4, 0, 1)]
    [InlineData("ranking", 13, 52, 21, 27, 4)]
    [InlineData("maSpecialGift", 6, 23, 10, 7, 6)]
    [InlineData("maTopTotalRecharge", 7, 32, 27, 0, 5)]
    [InlineData("monthCard", 19, 84, 36, 30, 18)]
    [InlineData("raContinueLittleRecharge", 3, 5, 1, 3, 1)]
    [InlineData("raInvestments", 2, 4, 2, 1, 1)]
    [InlineData("rareTreasureExchange", 2, 4, 2, 2, 0)]
    [InlineData("resourceWeekCard", 5, 15, 10, 3, 2)]
    [InlineData("petCarnivalOsp", 15, 58, 15, 28, 15)]
    [InlineData("ruinsExploreOsp", 24, 100, 29, 48, 23)]
    [InlineData("newPlayerGiftOsp", 10, 38, 6, 25, 7)]
    [InlineData("onlineRewards", 5, 13, 8, 0, 5)]
    [InlineData("openServerGift", 5, 18, 15, 0, 3)]
    [InlineData("questionnaire", 7, 18, 10, 0, 8)]
    [InlineData("raActiveGift", 4, 8, 3, 3, 2)]
    [InlineData("raLoginGift", 2, 4, 1, 2, 1)]
    public void Package_has_its_classes_and_fields(string package, int classes, int fields, int required, int optional, int repeated)
    {
        // Nested classes are included, since reflection gives a nested type the namespace of the
        // class around it.
        var types = MessageTypes(package).ToList();
        // DeclaredOnly keeps inherited properties from being counted again for a class, and the
        // attribute filter leaves just the properties that stand for schema fields. The property
        // is kept beside its attribute because the label is read from both: repeated from the
        // property type, required from the attribute.
        var members = types.SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Select(p => (p, a: p.GetCustomAttribute<ProtoMemberAttribute>())).Where(x => x.a != null).ToList();
        // A repeated field is recognised by its List<> type. IsGenericType has to be asked first,
        // because GetGenericTypeDefinition throws on a type that is not generic. A bytes field is
        // an array, not a list, and so counts as a single value.
        int rep = members.Count(x => x.p.PropertyType.IsGenericType && x.p.PropertyType.GetGenericTypeDefinition() == typeof(List<>));
        int req = members.Count(x => x.a!.IsRequired);
        // Optional is what remains after the other two: for role, 1175 - 501 - 300 = 374. This
        // relies on no list being marked required, since such a field would be subtracted twice.
        // Comparing one tuple shows the five numbers together on failure. A field that merely
        // changes its label is caught as well: the total stays the same while two of the label
        // counts move by one.
        Assert.Equal(
            (classes, fields, required, optional, repeated),
            (types.Count, members.Count, req, members.Count - req - rep, rep));
    }

    /// <summary>
    /// The role row counts 283 classes with the nested ones, so 57 of them are nested. This number
    /// catches a message that moves in or out of another one, which leaves the row's count as it
    /// was.
    /// </summary>
    [Fact]
    public void Role_has_226_top_level_messages()
    {
        Assert.Equal(226, MessageTypes("role").Count(t => !t.IsNested));
    }

    [Fact]
    public void Every_message_of_the_catalogues_has_its_class()
    {
        // There is no namespace filter here, so a class from a package without a row in the theory
        // is still counted. IsClass leaves out enums, even those that carry the contract
        // attribute.
        var all = GeneratedAssemblies.All.SelectMany(a => a.GetTypes())
            .Count(t => t.IsClass && t.GetCustomAttribute<ProtoContractAttribute>() != null);
        // Adding or removing a message in the generated assemblies changes this total, whichever
        // package it belongs to. When this fails while the rows pass, look for a package that has
        // no row yet.
        Assert.Equal(2738, all);
    }

    /// <summary>
    /// The namespace must match exactly, including case, so "team" does not pick up "teamLadder".
    /// An unknown name gives an empty sequence and no error; the theory above notices through its
    /// counts, and another caller has to check for it. The query is lazy and scans the assemblies
    /// again on each enumeration, so callers that go through it more than once should store it with
    /// ToList.
    /// </summary>
    internal static IEnumerable<Type> MessageTypes(string package) =>
        GeneratedAssemblies.All.SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && t.Namespace == package && t.GetCustomAttribute<ProtoContractAttribute>() != null);
}
