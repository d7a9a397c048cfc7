/*
 * Runs tables of messages and hex payloads through ProtoCodec in both directions. EncodeCases
 * feeds Encodes_to_its_bytes_and_back, DecodeCases feeds Decodes_to_its_values, and BadPayloads
 * feeds the test that expects a ProtoDecodeException naming the type. A further test goes through
 * whole packages with cut and random payloads instead of fixed ones. Hex, Bytes and Norm from Wire
 * turn messages and text into comparable hex, so a new case usually needs only a new table row.
 */
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>
/// Byte-exact cases for the map, login, item, growth, task and server packages and for the skill action,
/// face and story records. An encode case is built, compared with its bytes, decoded from those bytes and
/// encoded again; a decode case reads a payload, checks what the message holds, and encodes it again.
/// </summary>
public class CoreCatalogueWireTests
{
    /// <summary>A payload to decode as <see cref="Type"/>, the checks on the result, and its encoding afterwards (null: the payload itself).</summary>
    public sealed record Decoded(Type Type, string Hex, Action<object> Check, string? Reencoded)
    {
        /// <summary>
        /// Shows a case as its type and payload, in place of the record's default text, which would
        /// print the delegate as well.
        /// </summary>
        public override string ToString() => $"{Type.FullName} <- {Hex}";
    }

    /// <summary>
    /// Wraps a typed check so that cases of different message types fit in one table. The cast
    /// holds because the payload is decoded as the same T. Leave reencoded out when the payload is
    /// already in the form the encoder writes.
    /// </summary>
    static Decoded Dec<T>(string hex, Action<T> check, string? reencoded = null) => new(typeof(T), hex, o => check((T)o), reencoded);

    /// <summary>
    /// Each row is a name, a builder and the exact bytes. A key byte is the tag times 8 plus the
    /// wire type: in petLock's 08 07 10 00, 08 is tag 1 as a varint (7) and 10 is tag 2 as a varint
    /// (0). Required numbers and flags are written even at 0 or false, optional ones are left out
    /// at their default, and unset strings, bytes and records are left out even when required.
    /// Zigzag fields map -1 to 1, 1 to 2 and -2 to 3; a plain negative int takes ten bytes.
    /// </summary>
    public static TheoryData<string, Func<object>, string> EncodeCases => new()
    {
        // pet, petDelegate
        { "pet.petOneKeyMake has no fields", () => new pet.petOneKeyMake(), "" },
        { "pet.petUpgradeArrayMaster has no fields", () => new pet.petUpgradeArrayMaster(), "" },
        { "petDelegate.Refresh writes a required false", () => new petDelegate.Refresh { isPay = false }, "08 00" },
        { "pet.petLock writes a required false", () => new pet.petLock { itemID = 7, isLock = false }, "08 07 10 00" },
        { "pet.petTrain with both flags false is its itemID alone", () => new pet.petTrain { itemID = 5 }, "08 05" },
        { "pet.petOneKeyUpStar holds whole petUpStar records in list order", () => new pet.petOneKeyUpStar
        {
            list =
            {
                new pet.petUpStar { itemID = 1, costIDs1 = { 2 }, costIDs2 = { 3, 4 } },
                new pet.petUpStar { itemID = 9 },
            },
        }, "0A 08 08 01 10 02 18 03 18 04 0A 02 08 09" },
        { "pet.petOneKeyMakeRet writes each list in its own order", () => new pet.petOneKeyMakeRet
        {
            resultID = { 11, 12 }, resultCount = { 1, 2 }, resultNew = { true, false },
        }, "08 00 10 0B 10 0C 18 01 18 02 20 01 20 00" },

        // soulCard, soulGem
        { "soulCard.ExchangeRet writes its required ids at 0", () => new soulCard.ExchangeRet(), "08 00 10 00 18 00" },
        { "soulCard.UpStarRet writes its required values at 0", () => new soulCard.UpStarRet(), "08 00 10 00 18 00" },
        { "soulCard.UpStarSuitRet writes its required values at 0", () => new soulCard.UpStarSuitRet(), "08 00 10 00 18 00" },
        { "soulCard.UninstallSuitSkill at 0 is empty", () => new soulCard.UninstallSuitSkill(), "" },
        { "soulCard.Refine writes a required false", () => new soulCard.Refine { itemID = 3, isLock = false }, "08 03 10 00" },
        { "soulGem.Convert writes a required false", () => new soulGem.Convert { itemID = 1, count = 2, targetItemID = 4 }, "08 01 10 02 18 00 20 04" },
        { "soulGem.UpLevel without items or purchase", () => new soulGem.UpLevel { partSort = 2, slot = 3 }, "10 02 18 03" },
        { "soulGem.UpLevel with an item list", () => new soulGem.UpLevel
        {
            itemList = { new role.RealItem { itemID = 5, count = 1 } }, partSort = 2, slot = 3,
        }, "0A 04 08 05 10 01 10 02 18 03" },
        { "soulCard.UpStarAndMakeRet with nothing done", () => new soulCard.UpStarAndMakeRet(), "08 00" },
        { "soulCard.UpStarAndMakeRet starInfo entries are tag 3 records", () => new soulCard.UpStarAndMakeRet
        {
            successUpStarList =
            {
                new soulCard.UpStarAndMakeRet.starInfo { itemID = 1, star = 0 },
                new soulCard.UpStarAndMakeRet.starInfo { itemID = 2, star = 5 },
            },
        }, "08 00 1A 04 08 01 10 00 1A 04 08 02 10 05" },

        // wings, relic, title
        { "wings.wingsActivate for type 0 is empty", () => new wings.wingsActivate(), "" },
        { "wings.wingsFeed writes its required ids at 0", () => new wings.wingsFeed(), "08 00 10 00 18 00" },
        { "wings.wingsDownArray writes its required index at 0", () => new wings.wingsDownArray(), "08 00" },
        { "wings.wingsRemove writes its required type at 0", () => new wings.wingsRemove(), "08 00" },
        { "wings.wingsRefineRet.RefineAttr leaves val 0 out and writes 0.5", () => new wings.wingsRefineRet
        {
            refineAttrs =
            {
                new wings.wingsRefineRet.RefineAttr { index = 1, id = 2, val = 0f },
                new wings.wingsRefineRet.RefineAttr { id = 3, val = 0.5f },
            },
        }, "08 00 1A 04 08 01 10 02 1A 07 10 03 1D 00 00 00 3F" },
        { "wings.wingsCheckRefineAttrActiveRet.RefineAttr has id and val at tags 1 and 2", () => new wings.wingsCheckRefineAttrActiveRet
        {
            refineAttrs = { new wings.wingsCheckRefineAttrActiveRet.RefineAttr { id = 3, val = 0.5f } },
        }, "08 00 1A 07 08 03 15 00 00 00 3F" },
        { "relic.Unlock for type 0 is empty", () => new relic.Unlock(), "" },
        { "title.AddOneTitle writes endTime 0", () => new title.AddOneTitle { titleID = 9 }, "08 09 10 00" },

        // skill, smithy, produce, richesHunt, resFindBack, syncVar
        { "syncVar.PushItems with its three true defaults is empty", () => new syncVar.PushItems(), "" },
        { "syncVar.PushItems writes isMsgTip false", () => new syncVar.PushItems { isMsgTip = false }, "10 00" },
        { "skill.SkillResetLevel has no fields", () => new skill.SkillResetLevel(), "" },
        { "smithy.Upgrade has no fields", () => new smithy.Upgrade(), "" },
        { "syncVar.PingPong negative int32 takes ten bytes", () => new syncVar.PingPong { pingpong = -1 }, "08 FF FF FF FF FF FF FF FF FF 01" },
        { "syncVar.QueryTime time is 32 bits", () => new syncVar.QueryTime { time = uint.MaxValue }, "08 FF FF FF FF 0F" },
        { "syncVar.QueryTimeRetNew time is 64 bits", () => new syncVar.QueryTimeRetNew { time = 1UL << 40 }, "08 80 80 80 80 80 20" },
        { "skill.SkillUpdateCD writes a required float 0.0", () => new skill.SkillUpdateCD { skillID = 2 }, "08 02 15 00 00 00 00" },
        { "resFindBack.findBackOne at kind 0 is empty", () => new resFindBack.findBackOne(), "" },
        { "resFindBack.findBackOneRet has no result code", () => new resFindBack.findBackOneRet { findBackType = 4 }, "08 04" },
        { "richesHunt.getItemListRet starts with its list, required name and id follow", () => new richesHunt.getItemListRet
        {
            itemList = { new richesHunt.itemInfo() }, roleName = "a",
        }, "0A 00 12 01 61 18 00" },
        { "produce.requirePUpLevelRet writes its required values at 0", () => new produce.requirePUpLevelRet(), "08 00 10 00 18 00" },
        { "produce.requireProduceRet writes its required values at 0", () => new produce.requireProduceRet(), "08 00 10 00 18 00 20 00" },
        { "skill.SkillChangePlanNameRet leaves the empty optional name out", () => new skill.SkillChangePlanNameRet(), "08 00" },
        { "skill.SkillChangePlanName writes a required empty name", () => new skill.SkillChangePlanName { name = "" }, "08 00 12 00" },

        // server
        { "server.serverTransferDataRet desSvrID -1 is zigzag 1", () => new server.serverTransferDataRet { desSvrID = -1 }, "08 01 10 00" },
        { "server.serverTransferDataRet desSvrID 1 is zigzag 2", () => new server.serverTransferDataRet { desSvrID = 1 }, "08 02 10 00" },
        { "server.serverTransferData srcSvrID is plain, desSvrID zigzag", () => new server.serverTransferData
        {
            srcSvrID = 1, desSvrID = -2, data = [],
        }, "08 01 10 03 32 00" },
        { "server.serverTransferData leaves an absent required data out", () => new server.serverTransferData(), "08 00 10 00" },
        { "server.GS2LS_SYN_USERS has no tag 2", () => new server.GS2LS_SYN_USERS
        {
            serverID = 1, serverIP = "", serverPort = 2,
            users = { new server.userList { accountName = "a", password = "", channel = { "x", "y" }, userId = 3 } },
        }, "08 01 1A 00 20 02 2A 11 0A 01 61 12 00 18 00 20 00 2A 01 78 2A 01 79 30 03" },
        { "server.checkCSRole has no tag 3", () => new server.checkCSRole { srcServerID = 1, roleID = 2, targetServerID = 4 }, "08 01 10 02 20 04" },
        { "server.checkCSRoleRet uses tags 1 to 4", () => new server.checkCSRoleRet { srcServerID = 1, roleID = 2, targetServerID = 4 }, "08 00 10 01 18 02 20 04" },
        { "server.pushGSState show is a uint32", () => new server.pushGSState { serverID = 1, show = 1 }, "08 01 10 00 18 00 20 00 28 01 30 00" },
        { "server.StateInfo show is a bool", () => new server.StateInfo { show = true }, "08 00 10 00 18 00 20 01 28 00" },
        { "server.sqlData numValue is a signed varint, floatValue a double", () => new server.sqlData
        {
            fieldType = 1, fieldName = "n", numValue = -1, floatValue = 1.5,
        }, "08 01 12 01 6E 18 FF FF FF FF FF FF FF FF FF 01 21 00 00 00 00 00 00 F8 3F" },
        { "server.defaultEmptyMsg at 0 is empty", () => new server.defaultEmptyMsg(), "" },

        // map
        { "map.MoveToPosNtf omits angle at 9999999.0", () => new map.MoveToPosNtf { playerID = 1, pos = new role.Position() }, "08 01 12 00 18 00" },
        { "map.MoveToPosNtf writes angle 0", () => new map.MoveToPosNtf { playerID = 1, pos = new role.Position(), angle = 0f }, "08 01 12 00 18 00 25 00 00 00 00" },
        { "map.MoveToPosNtf with a position at (0, 0)", () => new map.MoveToPosNtf { playerID = 1, pos = new role.Position { x = 0, y = 0 }, isTransfer = true, angle = 1.5f },
            "08 01 12 0A 0D 00 00 00 00 15 00 00 00 00 18 01 25 00 00 C0 3F" },
        { "map.MoveNtf returnCode is optional at tag 7", () => new map.MoveNtf { playerID = 3, returnCode = 5 }, "08 03 38 05" },
        { "map.HpChangeNewNtf changeHp -1 is zigzag 1", () => new map.HpChangeNewNtf { playerID = 1, changeHp = -1 }, "08 01 10 01" },
        { "map.HpChangeNewNtf changeHp 1 is zigzag 2", () => new map.HpChangeNewNtf { playerID = 1, changeHp = 1 }, "08 01 10 02" },
        { "map.HpChangeNewNtf changeHp at the sint64 minimum", () => new map.HpChangeNewNtf { playerID = 1, changeHp = long.MinValue }, "08 01 10 FF FF FF FF FF FF FF FF FF 01" },
        { "map.ReleaseSkillNewNtf omits rate at 1.0", () => new map.ReleaseSkillNewNtf { playerID = 1, skillTypeID = 2 }, "08 00 10 01 18 02" },
        { "map.ReleaseSkillNewNtf writes rate 0", () => new map.ReleaseSkillNewNtf { playerID = 1, skillTypeID = 2, rate = 0f }, "08 00 10 01 18 02 5D 00 00 00 00" },
        { "map.ReleaseSkillNewNtf writes rate 1.5", () => new map.ReleaseSkillNewNtf { playerID = 1, skillTypeID = 2, rate = 1.5f }, "08 00 10 01 18 02 5D 00 00 C0 3F" },
        { "map.ReleaseAoeAlert angleList is one tag per float", () => new map.ReleaseAoeAlert { typeID = 1, startTime = 2, angleList = { 0.5f, 1f }, objID = 3 },
            "08 01 10 02 25 00 00 00 3F 25 00 00 80 3F 28 03" },
        { "map.CommonOP param11 negative takes ten bytes", () => new map.CommonOP { opType = 1, param11 = -1 }, "08 01 68 FF FF FF FF FF FF FF FF FF 01" },
        { "map.SyncValue without values or attribs", () => new map.SyncValue { playerID = 4 }, "08 04" },
        { "map.SyncValue attribs doubles", () => new map.SyncValue { playerID = 4, attribs = new map.Attrib { key = { 7 }, value = { 0.25 } } },
            "08 04 1A 0B 08 07 11 00 00 00 00 00 00 D0 3F" },

        // login, gm, assist, fullScreenEffect
        { "login.LoginCreateRole name is raw bytes and tag 5 is skipped", () => new login.LoginCreateRole { name = [0xFF, 0xFE] }, "0A 02 FF FE 10 00 18 00 20 00 30 00" },
        { "login.LoginSubmitRet leaves its unset required strings out", () => new login.LoginSubmitRet(), "08 00 48 00 58 00" },
        { "login.connectToCenterServer has no tag 3", () => new login.connectToCenterServer { seed = 1, roleID = 2, deviceID = "d" }, "08 01 10 02 22 01 64" },
        { "gm.GMCmd cmd is raw bytes", () => new gm.GMCmd { cmd = [0xC3, 0x28] }, "0A 02 C3 28" },
        { "assist.setAssistMode at mode 0 is empty", () => new assist.setAssistMode(), "" },
        { "fullScreenEffect.OneEffectID at 0 is empty", () => new fullScreenEffect.OneEffectID(), "" },

        // bag, equip, elf, fightSoul, horoscope, fishing
        { "bag.MoveToContainer with an empty list", () => new bag.MoveToContainer { fromContainerType = 1, toContainerType = 2 }, "08 01 10 02" },
        { "bag.BagOpenPackageRet items are whole award bundles", () => new bag.BagOpenPackageRet
        {
            items = { new role.Awards { currency = { new role.LMap { k = 1, v = 2 } } }, new role.Awards() },
        }, "08 00 22 06 0A 04 08 01 10 02 22 00" },
        { "equip.EquipOneKeyStrong three records in list order", () => new equip.EquipOneKeyStrong
        {
            list =
            {
                new equip.EquipStrongInfo { itemID = 1 },
                new equip.EquipStrongInfo { itemID = 2, strongLevel = 3 },
                new equip.EquipStrongInfo { itemID = 4, strongLevel = 5 },
            },
        }, "0A 04 08 01 10 00 0A 04 08 02 10 03 0A 04 08 04 10 05" },
        { "equip.EquipChange fromAttr is a tag 5 record", () => new equip.EquipChange
        {
            targetItemID = 1, fromItemID = 2, targetIndex = 3, fromIndex = 4, fromAttr = new role.ChangeAttr { id = 7, val = 0.5f },
        }, "08 01 10 02 18 03 20 04 2A 07 08 07 15 00 00 00 3F" },
        { "elf.ElfRuneOneKeyStepUp records with unpacked cost lists", () => new elf.ElfRuneOneKeyStepUp
        {
            list = { new elf.ElfRuneStepUp { itemID = 1, costIDs1 = { 2, 3 } }, new elf.ElfRuneStepUp { itemID = 4 } },
        }, "0A 06 08 01 10 02 10 03 0A 02 08 04" },
        { "elf.BreakRet required level and exp behind optional fields", () => new elf.BreakRet { level = 3, exp = 4 }, "08 00 20 03 28 04" },
        { "fightSoul.EvolveRet evolutionRate is a fixed 32-bit float", () => new fightSoul.EvolveRet { evolutionRate = 0.5f }, "08 00 25 00 00 00 3F" },
        { "fightSoul.FightSoulEquipExchange with costItemID and one pair", () => new fightSoul.FightSoulEquipExchange
        {
            costItemID = 9, exchangeList = { new fightSoul.FightSoulEquipExchange.ExchangeData { mainIndex = 1, costIndex = 2 } },
        }, "20 09 2A 04 08 01 10 02" },
        { "horoscope.GenerateRet balls are a repeated bool", () => new horoscope.GenerateRet { balls = { true, false, true } }, "08 00 18 01 18 00 18 01" },
        { "horoscope.QuickGenerate has no fields", () => new horoscope.QuickGenerate(), "" },
        { "horoscope.QuickGenerateRet rows of different lengths", () => new horoscope.QuickGenerateRet
        {
            results =
            {
                new horoscope.QuickGenerateRet.oneResult { balls = { true } },
                new horoscope.QuickGenerateRet.oneResult { balls = { false, true, true } },
            },
        }, "08 00 1A 02 08 01 1A 06 08 00 08 01 08 01" },
        { "fishing.GoFishing has no fields", () => new fishing.GoFishing(), "" },
        { "fishing.RefreshOrder has no fields", () => new fishing.RefreshOrder(), "" },
        { "fishing.UpgradeFishTank has no fields", () => new fishing.UpgradeFishTank(), "" },

        // tasks and adventures
        { "delegate.TakeRet taskID is tag 2", () => new @delegate.TakeRet { taskID = 5 }, "10 05" },
        { "mainTask.Take parameters between type and optional id", () => new mainTask.Take { taskType = 3, taskParams = { 7, 9 } }, "08 03 10 07 10 09" },
        { "achievement.GetInfoRet at 0 is empty", () => new achievement.GetInfoRet(), "" },
        { "expedition.getGoalAwardRet awards under tag 4", () => new expedition.getGoalAwardRet { awards = new role.Awards() }, "08 00 22 00" },
        { "monsterManual.GainsNtf mapTypeID follows the list", () => new monsterManual.GainsNtf
        {
            timeLen = 1,
            recordCountList =
            {
                new monsterManual.GainsNtf.CountInfo { monsterTypeID = 1, count = 2 },
                new monsterManual.GainsNtf.CountInfo { monsterTypeID = 3, count = 4 },
            },
            mapTypeID = 5,
        }, "08 01 12 04 08 01 10 02 12 04 08 03 10 04 18 05" },
        { "adventureManual.TakeDailySubTaskRet with no error names", () => new adventureManual.TakeDailySubTaskRet(), "08 00" },

        // draws, appearance
        { "drawCard.DrawCardRet skips tag 3", () => new drawCard.DrawCardRet
        {
            isMultiTimes = true, resultID = { 1, 2 }, resultCount = { 3, 4 }, resultNew = { true, false },
        }, "08 00 10 01 20 01 20 02 28 03 28 04 30 01 30 00" },
        { "drawCard.DrawCard single draw is empty", () => new drawCard.DrawCard(), "" },
        { "drawCard.DrawCard multiple draw", () => new drawCard.DrawCard { isMultiTimes = true }, "08 01" },
        { "fashion.ItemGiveSurfaceRet endTime -1 is zigzag 1", () => new fashion.ItemGiveSurfaceRet { surfaceID = 1, endTime = -1 }, "08 00 10 01 20 01" },
        { "fashion.ItemGiveSurfaceRet endTime 1 is zigzag 2", () => new fashion.ItemGiveSurfaceRet { surfaceID = 1, endTime = 1 }, "08 00 10 01 20 02" },
        { "development.developUpLevel surfaceID 5 is zigzag 10", () => new development.developUpLevel { developType = 1, surfaceID = 5 }, "08 01 10 0A" },
        { "advancePro.requireAdvancePro at 0 is empty", () => new advancePro.requireAdvancePro(), "" },

        // skill action records
        { "PBSkillActInfo fresh is empty", () => new PBFightConfig.PBSkillActInfo(), "" },
        { "PBSkillActInfo negative skillId takes ten bytes", () => new PBFightConfig.PBSkillActInfo { skillId = -1 }, "08 FF FF FF FF FF FF FF FF FF 01" },
        { "PBSkillEventData with a hit payload", () => new PBFightConfig.PBSkillEventData
        {
            eventType = 6, data_Hit = new PBFightConfig.EData_Hit { range_offset = new PBFightConfig.PVector3(), range_size = new PBFightConfig.PVector3() },
        }, "10 06 4A 04 42 00 4A 00" },
        { "EItem_MoveBySpeed speed and acceleration tags", () => new PBFightConfig.EItem_MoveBySpeed { speedX = 1f, accSpeedZ = 0.5f },
            "15 00 00 80 3F 3D 00 00 00 3F" },
        { "Edata_TimeOutSplitHit lists are written unpacked", () => new PBFightConfig.Edata_TimeOutSplitHit { showTimes = { 0.5f, 1f }, showRatios = { 1f } },
            "0D 00 00 00 3F 0D 00 00 80 3F 15 00 00 80 3F" },
        { "EData_PlaySound repeated strings", () => new PBFightConfig.EData_PlaySound { soundList = { "a", "" }, loopCount = 2 }, "0A 01 61 0A 00 10 02" },

        // face, filter words and story records
        { "DB_FilterWords two string lists", () => new com.fenwo.proto.DB_FilterWords { dataList = { "a" }, filterList = { "b" } }, "0A 01 61 12 01 62" },
        { "FaceInfoProto inline icon with size only", () => new com.fenwo.proto.FaceInfoProto { face_key = "", face_width = 20, face_height = 24 }, "0A 00 20 14 28 18" },
        { "ExecuteActProto omits actionSpeed at -1", () => new com.fenwo.proto.ExecuteActProto { actionName = "" }, "08 00 10 00 1A 00" },
        { "ExecuteActProto writes actionSpeed 0", () => new com.fenwo.proto.ExecuteActProto { actionName = "", actionSpeed = 0f }, "08 00 10 00 1A 00 65 00 00 00 00" },
        { "OperateObjectProto objectID -1 takes ten bytes", () => new com.fenwo.proto.OperateObjectProto { operateType = 2, objectID = -1, objectType = 1 },
            "08 02 10 FF FF FF FF FF FF FF FF FF 01 18 01" },
        { "TaskTriggerProto taskID above 2^31", () => new com.fenwo.proto.TaskTriggerProto { taskID = 3_000_000_000, taskType = 1 }, "08 80 BC C1 96 0B 10 01" },
        { "MoveTriggerProto effectTime -1 and float centre", () => new com.fenwo.proto.MoveTriggerProto { mapID = 1, posX = 0.5f, effectTime = -1 },
            "08 01 15 00 00 00 3F 1D 00 00 00 00 25 00 00 00 00 2D 00 00 00 00 30 FF FF FF FF FF FF FF FF FF 01" },
        { "StoryProto leaves an unset saveTime out", () => new com.fenwo.proto.StoryProto(), "" },

        // friend-chat history file
        { "FriendChatSaveProto leaves an unset lastLoginTime out", () => new com.qelk.proto.FriendChatSaveProto { flushTime = "1" }, "12 01 31" },
        { "ChatTaget plain varints, bytes entries, read mark", () => new com.qelk.proto.ChatTaget { tagetId = 300, lastChatT = 1UL << 40, chatList = { new byte[] { 0xAA } }, isRead = true },
            "08 AC 02 10 80 80 80 80 80 20 1A 01 AA 20 01" },
    };

    /// <summary>
    /// Each row gives a payload and the checks on what it decodes to. The third argument of Dec is
    /// needed when encoding again changes the bytes: required values missing from the payload are
    /// added at 0, fields are put in tag order, packed lists are written one key per element, and
    /// tags the class does not declare move to the end.
    /// </summary>
    public static TheoryData<string, Decoded> DecodeCases => new()
    {

        { "syncVar.PushItems absent flags read true", Dec<syncVar.PushItems>("10 00", m =>
        {
            // Key 10 is tag 2 as a varint, so the payload turns isMsgTip off. The other two flags
            // are absent and must read as their default, true, not as the false a new bool would
            // hold.
            Assert.False(m.isMsgTip);
            Assert.True(m.isAddChat);
            Assert.True(m.isQuickUse);
            // An absent record reads as null, not as an empty instance, so callers can tell the
            // two apart.
            Assert.Null(m.awards);
            Assert.Equal(0u, m.delayTime);
            Assert.Equal(0u, m.toWhere);
        }) },
        { "server.serverTransferData absent strings and bytes", Dec<server.serverTransferData>("08 01", m =>
        {
            // These two strings are optional and read as empty when absent. The required data
            // below has no such default and stays null. Encoding adds 10 00, the required desSvrID
            // at 0, but nothing for the null data.
            Assert.Equal("", m.handleObj);
            Assert.Equal("", m.handleFunc);
            Assert.Null(m.data);
        }, "08 01 10 00") },
        { "server.sqlData absent strings", Dec<server.sqlData>("08 01", m =>
        {
            // Two absent strings, two results: strValue is optional and reads as empty, while
            // fieldName is required and stays null. Neither is written again, so the payload comes
            // back as it was.
            Assert.Equal("", m.strValue);
            Assert.Null(m.fieldName);
        }) },
        { "map.MoveToPosNtf without angle keeps the facing marker", Dec<map.MoveToPosNtf>("08 01 12 00 18 01", m =>
        {
            // No key for tag 4 is present, so angle takes its default of 9999999. Encoding leaves
            // out exactly that value, which is why an angle of 0 has to be written and can be told
            // from no angle at all.
            Assert.Equal(9999999f, m.angle);
            Assert.True(m.isTransfer);
            // The 12 00 is a position of length zero: the record exists, so pos is not null, but
            // neither coordinate was sent and both read as the marker. A real position at (0, 0)
            // carries both floats, ten bytes in all.
            Assert.Equal(9999999f, m.pos!.x);
            Assert.Equal(9999999f, m.pos.y);
        }) },
        { "map.MoveNtf without returnCode is success", Dec<map.MoveNtf>("08 03", m => Assert.Equal(0u, m.returnCode)) },
        { "map.SelfEnter keeps tags 10 and 18 in the extension store", Dec<map.SelfEnter>("50 07 90 01 08", m =>
        {
            // 50 07 is tag 10 with value 7. 90 01 is a two-byte key: 0x10 + 1 × 128 = 144, which
            // is tag 18 as a varint, with value 8. The class declares neither, so pos and mapID
            // keep their defaults. Encoding writes the required fields at 0 in tag order, skipping
            // from tag 5 to 11 and from 17 to 19, and then adds both unknown fields unchanged at
            // the end.
            Assert.Null(m.pos);
            Assert.Equal(0u, m.mapID);
        }, "10 00 18 00 2D 00 00 00 00 58 00 60 00 68 00 70 00 78 00 80 01 00 88 01 00 98 01 00 50 07 90 01 08") },
        { "map.ReleaseSkillNewNtf without rate reads 1.0", Dec<map.ReleaseSkillNewNtf>("08 00 10 01 18 02", m =>
        {
            // The default rate is 1, not 0. The encoder drops a rate of 1 and writes a rate of 0,
            // so the payload comes back without tag 11.
            Assert.Equal(1f, m.rate);
            Assert.Null(m.targetPos);
        }) },
        { "map.ReleaseAoeNtf angleList from separate entries", Dec<map.ReleaseAoeNtf>("08 01 1D 00 00 00 3F 1D 00 00 80 3F", m =>
            Assert.Equal([0.5f, 1f], m.angleList), "08 01 1D 00 00 00 3F 1D 00 00 80 3F 20 00") },
        { "map.oneBoard tag 11 is unknown; fields arrive in any order", Dec<map.oneBoard>("58 09 18 02 08 01", m =>
        {
            // The fields come as tags 11, 3 and 1. Fields are matched by tag and not by place, so
            // id and strType are still read correctly. Encoding sorts the known ones into 08 01 18
            // 02 and puts the unknown 58 09 after them.
            Assert.Equal(1u, m.id);
            Assert.Equal(2u, m.strType);
        }, "08 01 18 02 58 09") },
        { "login.LoginSubmitRet required strings start unset, version empty", Dec<login.LoginSubmitRet>("08 00", m =>
        {
            // A required string that was not sent stays null and is left out again when encoding,
            // whereas the required numbers at tags 9 and 11 are added as 48 00 and 58 00. The
            // optional version below reads as empty instead.
            Assert.Null(m.phoneNumber);
            Assert.Null(m.IDCard);
            Assert.Null(m.GSChannel);
            Assert.Equal("", m.version);
        }, "08 00 48 00 58 00") },
        { "gm.GMCmd cmd bytes that are not UTF-8", Dec<gm.GMCmd>("0A 02 C3 28", m => Assert.Equal(new byte[] { 0xC3, 0x28 }, m.cmd)) },
        { "bag.BagItemUseRet with only returnCode", Dec<bag.BagItemUseRet>("08 00", m =>
        {
            // The fields below are optional, so a payload with nothing but the result code is
            // complete. They read as 0, false or an empty list, and because those are their
            // defaults, encoding gives 08 00 again.
            Assert.Equal(0u, m.itemID);
            Assert.Equal(0u, m.count);
            Assert.Equal(0u, m.limitTime);
            Assert.Equal(0u, m.containerType);
            Assert.False(m.msgTip);
            // An absent list is an empty list and never null here; Assert.Empty would fail on
            // null.
            Assert.Empty(m.items);
        }) },
        { "bag.BagOpenPackageRet two bundles in wire order", Dec<bag.BagOpenPackageRet>("08 00 22 06 0A 04 08 01 10 02 22 00", m =>
        {
            // Tag 4 comes twice. The first record is 6 bytes long and holds one currency entry, 08
            // 01 10 02, with k = 1 and v = 2. The second is 22 00, an empty bundle, which still
            // counts as an item: dropping it would shift the items after it.
            Assert.Equal(2, m.items.Count);
            Assert.Equal(2ul, Assert.Single(m.items[0].currency).v);
            Assert.Empty(m.items[1].currency);
        }) },
        { "equip.EquipUpLevelRet without item", Dec<equip.EquipUpLevelRet>("08 00", m =>
        {
            // A reply with only a result code leaves item null, so code that reads it must check
            // before using its fields.
            Assert.Null(m.item);
            Assert.Equal(0u, m.oldID);
            Assert.False(m.isNewEquip);
        }) },
        { "elf.GetListRet empty payload", Dec<elf.GetListRet>("", m =>
        {
            // Zero bytes are a valid message when nothing in it is required. Both lists exist and
            // are empty, and encoding gives zero bytes again.
            Assert.Empty(m.elfRuneHistory);
            Assert.Empty(m.suitAwardsRecord);
        }) },
        { "elf.BreakRet without the optional fields", Dec<elf.BreakRet>("08 00 20 03 28 04", m =>
        {
            // The payload holds tags 1, 4 and 5. The two optional numbers have no key and read as
            // 0, and encoding must not add them, unlike the required level and exp, which are
            // written even at 0.
            Assert.Equal(0u, m.typeID);
            Assert.Equal(0u, m.breakCount);
            Assert.Equal(3u, m.level);
            Assert.Equal(4u, m.exp);
        }) },
        { "fightSoul.FightSoulRenameRet without name", Dec<fightSoul.FightSoulRenameRet>("08 00", m => Assert.Equal("", m.name)) },
        { "horoscope.QuickGenerateRet rows keep their own lengths", Dec<horoscope.QuickGenerateRet>("08 00 1A 02 08 01 1A 06 08 00 08 01 08 01", m =>
        {
            // Each row is its own tag 3 record: 1A 02 holds one bool and 1A 06 holds three, each
            // bool with its own 08 key. The record length ends a row, so the bools of the second
            // do not run into the first.
            Assert.Equal([true], m.results[0].balls);
            Assert.Equal([false, true, true], m.results[1].balls);
        }) },
        { "fishing.RefreshOrderRet four orders in wire order", Dec<fishing.RefreshOrderRet>("08 00 12 02 08 01 12 00 12 02 28 01 12 02 10 05", m =>
        {
            // Tag 2 comes four times with lengths 2, 0, 2 and 2. Each record becomes one order in
            // the sequence sent, the empty one included.
            Assert.Equal(4, m.orders.Count);
            Assert.Equal(1u, m.orders[0].type);
            // This is the order sent as 12 00. It keeps its place in the list with its fields at
            // their defaults.
            Assert.Equal(0u, m.orders[1].typeID);
            Assert.False(m.orders[1].isGet);
            // 28 01 is tag 5 set to 1, alone in its record; the next record is 10 05, tag 2 with
            // value 5. The checks use different fields so that a swap of two orders would show.
            Assert.True(m.orders[2].isGet);
            Assert.Equal(5u, m.orders[3].typeID);
        }) },
        { "fishing.GoFishingRet escape without awards", Dec<fishing.GoFishingRet>("08 00 10 01", m =>
        {
            // 10 01 is tag 2, the escape flag. No awards record was sent, so awards is null and
            // not an empty bundle.
            Assert.True(m.isEscape);
            Assert.Null(m.awards);
        }) },
        { "delegate.TakeRet keeps a tag 1 value as unknown", Dec<@delegate.TakeRet>("08 07 10 05", m => Assert.Equal(5u, m.taskID), "10 05 08 07") },
        { "achievement.GetInfoRet empty payload", Dec<achievement.GetInfoRet>("", m =>
        {
            // The empty payload decodes without error and both counts read as 0. As optional
            // values at their default they are not written, so the encoding is empty too.
            Assert.Equal(0u, m.totalRoleCount);
            Assert.Equal(0u, m.targetPointRoleCount);
        }) },
        { "monsterWarrant.takeTaskRet fault names in wire order", Dec<monsterWarrant.takeTaskRet>("08 00 12 01 61 12 01 62", m => Assert.Equal(["a", "b"], m.faultNames)) },
        { "monsterManual.GainsNtf mapTypeID before the list", Dec<monsterManual.GainsNtf>("08 01 18 05 12 04 08 01 10 02 12 04 08 03 10 04", m =>
        {
            // Here 18 05, tag 3, comes before the two tag 2 records. A decoder that expected
            // rising tags would lose the list or fail. Encoding puts the list first and 18 05
            // last.
            Assert.Equal(5u, m.mapTypeID);
            Assert.Equal(2, m.recordCountList.Count);
        }, "08 01 12 04 08 01 10 02 12 04 08 03 10 04 18 05") },
        { "monsterManual.CountNtf without isAll", Dec<monsterManual.CountNtf>("", m => Assert.False(m.isAll)) },
        { "drawCard.SetDirectURListRet without entries", Dec<drawCard.SetDirectURListRet>("08 00", m => Assert.Empty(m.directURList)) },
        { "drawCard.DrawCardRet keeps a tag 3 value as unknown", Dec<drawCard.DrawCardRet>("08 00 18 05 20 07", m => Assert.Equal([7u], m.resultID), "08 00 20 07 18 05") },
        { "fashion.ItemGiveSurfaceRet zigzag end time back to -1", Dec<fashion.ItemGiveSurfaceRet>("08 00 10 01 20 01", m => Assert.Equal(-1, m.endTime)) },
        { "development.SyncExpiredSurface without endTime", Dec<development.SyncExpiredSurface>("08 01 10 02", m => Assert.Equal(0, m.endTime)) },
        { "Edata_TimeOutSplitHit accepts packed lists", Dec<PBFightConfig.Edata_TimeOutSplitHit>("0A 08 00 00 00 3F 00 00 80 3F 12 04 00 00 80 3F", m =>
        {
            // Packed form: 0A 08 announces eight bytes, which are the two floats 00 00 00 3F (0.5)
            // and 00 00 80 3F (1), and 12 04 announces one float. Encoding writes the unpacked
            // form, with a key of 0D or 15 before each float, so decoding takes both forms while
            // writing gives one.
            Assert.Equal([0.5f, 1f], m.showTimes);
            Assert.Equal([1f], m.showRatios);
        }, "0D 00 00 00 3F 0D 00 00 80 3F 15 00 00 80 3F") },
        { "PBSkillActInfo absent strings read empty", Dec<PBFightConfig.PBSkillActInfo>("08 05", m =>
        {
            // Only tag 1 is sent. An absent string reads as empty, and Assert.Empty also rules out
            // null for the two members below.
            Assert.Equal("", m.des);
            Assert.Empty(m.preLoadRes);
            Assert.Empty(m.sectionList);
        }) },
        { "PBSkillEventData tags 8 and 19 are unknown", Dec<PBFightConfig.PBSkillEventData>("10 01 40 05 98 01 06", m =>
        {
            // 10 01 sets eventType. 40 05 is tag 8, and 98 01 06 is tag 19, since 0x18 + 1 × 128 =
            // 152 = 19 × 8. Both are unknown and are kept, not dropped. They already stand after
            // the known field, so the payload comes back byte for byte. The hit payload has tag 9,
            // next to the unknown 8, and must stay null.
            Assert.Equal(1, m.eventType);
            Assert.Null(m.data_Hit);
        }) },
        { "FaceProto keeps both rows of one face_key", Dec<com.fenwo.proto.FaceProto>("0A 01 74 12 03 0A 01 6B 12 03 0A 01 6B", m =>
        {
            // 0A 01 74 is the save time "t". The two records that follow are identical, 0A 01 6B,
            // so the list must hold both: rows are not merged by face_key.
            Assert.Equal("t", m.saveTime);
            Assert.Equal(2, m.faces.Count);
            Assert.All(m.faces, f =>
            {
                Assert.Equal("k", f.face_key);
                // Each row holds its key and nothing else. The name and the sizes read as their
                // defaults and are left out on encoding, so each record stays three bytes long.
                Assert.Equal("", f.face_name);
                Assert.Equal(0, f.face_width);
                Assert.Equal(0, f.face_height);
            });
        }) },
        { "DialogProto tag 9 is noFadeIn, tag 8 unknown", Dec<com.fenwo.proto.DialogProto>("08 01 12 00 40 07 48 01", m =>
        {
            // 48 01 is tag 9 and sets the flag; 40 07 is tag 8, which the class does not declare.
            // Reading tag 8 as the flag would still give true here, so the expected encoding is
            // what separates them: 48 01 first, as a known field, then 40 07.
            Assert.True(m.noFadeIn);
            // 12 00 sends the content as a string of length zero, which is empty and not null.
            // With no key for tag 2, as in the last row of this table, the content stays null.
            Assert.Equal("", m.content);
        }, "08 01 12 00 48 01 40 07") },
        { "ExecuteActProto without tag 12 reads -1", Dec<com.fenwo.proto.ExecuteActProto>("08 01 10 02 1A 00", m => Assert.Equal(-1f, m.actionSpeed)) },
        { "DialogProto required content absent stays unset", Dec<com.fenwo.proto.DialogProto>("08 01", m => Assert.Null(m.content)) },
    };

    /// <summary>
    /// Each row breaks one rule of the wire format, and the type is chosen so that the damaged tag
    /// is one it reads or must reject. In the first, 12 05 promises five bytes and two follow. The
    /// packed floats have three bytes where a multiple of four is needed, and 0F is tag 1 with wire
    /// type 7, which does not exist. The last is well formed by itself, but its wire type does not
    /// match the declared field.
    /// </summary>
    public static TheoryData<string, Type, string> BadPayloads => new()
    {
        { "embedded message longer than the payload", typeof(map.MoveToPosNtf), "08 01 12 05 0D 00" },
        { "key without its value", typeof(map.MoveToPosNtf), "08" },
        { "fixed32 cut short", typeof(map.MoveToPosNtf), "08 01 25 00 00" },
        { "fixed64 cut short", typeof(server.sqlData), "08 01 21 00 00 00" },
        { "bytes longer than the payload", typeof(gm.GMCmd), "0A 05 61" },
        { "varint without its last byte", typeof(syncVar.PingPong), "08 FF FF FF" },
        { "varint of eleven bytes", typeof(syncVar.PingPong), "08 FF FF FF FF FF FF FF FF FF FF 01" },
        { "element cut inside a list record", typeof(pet.petOneKeyUpStar), "0A 04 08 01 10" },
        { "node cut inside a story", typeof(com.fenwo.proto.StoryProto), "12 03 08 01 1A" },
        { "packed floats not a multiple of four", typeof(PBFightConfig.Edata_TimeOutSplitHit), "0A 03 00 00 80" },
        { "wire type 7", typeof(drawCard.DrawCardRet), "0F" },
        { "field number 0", typeof(drawCard.DrawCardRet), "00 01" },
        { "string where a varint is declared", typeof(map.MoveToPosNtf), "0A 01 01" },
    };

    [Theory]
    [MemberData(nameof(EncodeCases))]
    public void Encodes_to_its_bytes_and_back(string name, Func<object> build, string hex)
    {
        // The table holds a builder and not a message, so each run works on a fresh instance that
        // no other test can have changed.
        var message = build();
        Assert.True(Norm(hex) == Hex(message), $"{name}: got {Hex(message)}");
        // Decodes the expected bytes, not the message built above, and encodes the result. A field
        // the decoder drops or changes shows up as different bytes, without a check for each
        // field. Decoding uses the message's runtime type, since the table gives it as object.
        Assert.Equal(Norm(hex), Hex(ProtoCodec.Decode(message.GetType(), Bytes(hex))));
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Bad_payload_is_a_decode_error(string name, Type type, string hex)
    {
        // Record.Exception returns null when nothing is thrown, so the failure text can say
        // "decoded" for a payload that was wrongly accepted, or name the wrong exception.
        var e = Record.Exception(() => ProtoCodec.Decode(type, Bytes(hex)));
        Assert.True(e is ProtoDecodeException, $"{name}: {e?.GetType().Name ?? "decoded"}");
        // The error has to name the message type, so that a failure in a log can be traced to its
        // class.
        Assert.Contains(type.FullName!, e!.Message);
    }

    /// <summary>
    /// Every class of these packages, fed a filled payload cut at up to 64 points and a few garbage payloads, either
    /// decodes or fails with the codec's error; nothing else escapes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Packages))]
    public void Cut_or_garbage_payloads_decode_or_fail_cleanly(string package)
    {
        // The seed is the sum of the package name's characters, for example 103 + 109 = 212 for
        // "gm". A failing package therefore gets the same junk on each run, whatever order the
        // packages run in.
        var rng = new Random(package.Sum(c => c));
        foreach (var t in PackageCountTests.MessageTypes(package))
        {
            var full = ProtoCodec.Encode(CrossCheck.Fill(t));
            // The step grows with the length, which keeps the cuts to 64 or fewer. Up to 63 bytes
            // the step is 1 and each length is tried; at 1000 bytes it is 1 + 15 = 16, which makes
            // 63 cuts. The first cut is the empty payload, and the full one is not tried.
            for (int n = 0; n < full.Length; n += 1 + full.Length / 64) Attempt(t, full.AsSpan(0, n).ToArray());
            for (int i = 0; i < 8; i++)
            {
                // Next(40) gives 0 to 39, so the junk is 1 to 40 bytes long and never empty.
                var junk = new byte[1 + rng.Next(40)];
                rng.NextBytes(junk);
                Attempt(t, junk);
            }
        }

        // Passing means returning normally: a successful decode and a ProtoDecodeException are
        // both accepted. Any other exception, such as an index or memory error, is not caught here
        // and fails the test.
        static void Attempt(Type t, byte[] payload)
        {
            try { ProtoCodec.Decode(t, payload); }
            catch (ProtoDecodeException) { }
        }
    }

    /// <summary>
    /// Takes the package names from the first column of the cross-check table, so a package added
    /// there is covered here without a change. The three names filtered out are not run by this
    /// test.
    /// </summary>
    public static TheoryData<string> Packages => new(
        GoogleCrossCheckTests.Packages.Cast<object[]>().Select(row => (string)row[0]).Where(p => p is not ("role" or "ConfigData" or "com.morvo.proto")));

    [Theory]
    [MemberData(nameof(DecodeCases))]
    public void Decodes_to_its_values(string name, Decoded c)
    {
        var message = ProtoCodec.Decode(c.Type, Bytes(c.Hex));
        // The checks run before the encoding is compared, so a wrong value is reported as that
        // value and not as a difference in hex.
        c.Check(message);
        // With no Reencoded given, the payload itself is the expected result. Comparing bytes also
        // covers what the checks cannot see, such as unknown fields that were kept or defaults
        // that were written by mistake.
        Assert.True(Norm(c.Reencoded ?? c.Hex) == Hex(message), $"{name}: re-encoded {Hex(message)}");
    }
}
