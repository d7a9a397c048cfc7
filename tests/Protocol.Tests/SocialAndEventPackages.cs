/*
 * Lists the package names that SocialAndEventGoogleCrossCheckTests turns into theory cases, one
 * per entry. Each name is passed on unchanged to the shared check in GoogleCrossCheckTests, so
 * this list alone decides which packages that class covers.
 */
namespace Protocol.Tests;

/// <summary>The social and event packages: social, guild, game modes, bosses, shops and operations events.</summary>
internal static class SocialAndEventPackages
{
    /// <summary>
    /// A package has to be added here to be cross-checked by that theory; rows in the golden-bytes
    /// table do not add it. Keep the exact spelling and case, because close names are separate
    /// entries: dailyRecharge, dailyRechargeOsp and daDailyRecharge, or godBless and godsBless. The
    /// order only affects how cases are listed, and a repeated name would just repeat its case. The
    /// readonly modifier protects the reference, not the elements, so tests sharing the array must
    /// not write to it.
    /// </summary>
    public static readonly string[] All =
    [
        "mart", "marriageOsp", "marriage", "mail", "informationGather", "hongBao", "maLogin", "loginGift",
        "loginFundOsp", "loginFund", "investmentBookOsp", "growthFund", "goOnlineGift", "maContinuousRecharge",
        "luckyCatOsp", "limitedTimeGift", "hundredDrawGift", "luckBox", "limitDaily", "ladder", "jungleAdventure",
        "huntBoss", "heroTrial", "heroBattlefield", "faction", "factionWarehouse", "factionTreasure", "factionTask",
        "factionSupplyOsp", "factionLogistics", "factionLeague", "factionExchange", "friend", "flower", "godsBless",
        "godBless", "gameOpenPreview", "flyingChess", "firstRechargeOsp", "firstKill", "fateMirrorNew",
        "fateMirror", "fairyLand", "exclusiveGift", "exchange", "discountGift", "diamondStore", "dreamRaid",
        "dragonValley", "dragonCave", "dinner", "demonFieldCrusadeOsp", "demonFieldCrusade", "demonContractOsp",
        "demonArrive", "daTotalRecharge", "daTotalConsume", "daTopTotalRecharge", "daTopTotalConsume",
        "daSuperRecharge", "daZeroGift", "daWingBlessing", "daTimeSpaceExplore", "daSlotMachine", "daRoyalTreasure",
        "daLuckyCat", "daLuckWheel", "daRelicCarnival", "daPetCarnival", "daRechargeRebate", "daLoginGift",
        "daLoginFund", "dailyRechargeOsp", "dailyRecharge", "daNotifyBoard", "daHolidayWelfareGift",
        "daHolidayShop", "daHolidayMake", "daHolidayRollMonster", "daHolidayRewardOrder", "daHolidayMultiDrop",
        "daHolidayMonsterDrop", "daHolidayMaterialDrop", "daHolidayDailyTask", "daElfCarnival", "daElderTreasure",
        "daDiscountGift", "daActivity", "daDailyRecharge", "daContinueTotalRecharge", "daContinueLittleRecharge",
        "continueTotalRecharge", "continueLittleRecharge", "daAbyssRuins", "crystalEscort", "construct", "chat",
        "challenge", "celebrationOsp", "carnival", "broadcast", "blackMarket", "bigEmo", "advertisement",
        "brightBlessing", "arena", "animalRiots", "adventureRaid", "adventureMedal", "bossNotify",
        "bossHomePrivilege", "bossHome", "bossHell", "bossChallengeOsp", "activityLimit", "bossCity",
    ];
}
