using System.Globalization;
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// Client-only test robots: fighting characters made next to the hero with random looks, each driven by a
/// <see cref="RobotControl"/>. The server knows nothing of them.
/// </summary>
public static class TestClientRoleLogic
{
    public const uint FirstRobotId = 1230000;

    /// <summary>Robots added so far.</summary>
    public static int index;

    public static readonly int[] wingsArray =
        [0, 1200, 1205, 1210, 1215, 1220, 1225, 1230, 1235, 1240, 1245, 1250, 1255, 1260, 1265, 1270, 1280, 1285, 1290, 1295];
    public static readonly int[] suitArray = [0, .. Enumerable.Range(6062, 20)];
    public static readonly int[] hairArray = [0, .. Enumerable.Range(10001, 20)];

    /// <summary>The draws of looks, run points and behaviour; a test may seed it.</summary>
    public static Random random = new();

    public static void AddRolesToScene(uint count)
    {
        for (uint i = 0; i < count; i++)
            if (!AddRoleToScene()) return;
    }

    /// <summary>Adds one robot beside the hero; with no map or no hero there is nowhere to put it and nothing is added.</summary>
    public static bool AddRoleToScene()
    {
        var things = MainCityModule.instance is { IsAlive: true } m ? m.thingsContainer : null;
        if (things == null || MainCityModule.GetHero() == null)
        {
            Log.Warning("AddRoleToScene: no hero on a map, no robot added");
            return false;
        }
        int n = index;
        index = n + 1;
        var info = NewRecord(n);
        things.CreateNetRole(info);
        if (things.GetFightRole(info.id) is { } role)
        {
            var control = role.GetComponent<RobotControl>() ?? role.AddComponent<RobotControl>();
            control.InitRotot(role);
        }
        FPSText.robotText = string.Format(CultureInfo.InvariantCulture, "Robot Count : {0}\nGameVars.isDebug : {1}", index, GameVars.isDebug);
        return true;
    }

    /// <summary>The record of robot number <paramref name="n"/>: id 1230000 + n, jobs 2, 3, 1 in turn, a hundred million hit points.</summary>
    static CCharacterInfo_Fight_Hero NewRecord(int n)
    {
        int job = index % 3 + 1;
        var info = new CCharacterInfo_Fight_Hero
        {
            id = FirstRobotId + (uint)n,
            type = CharacterType.Client_Fight_Robot,
            grade = 1,
            job = job,
            pos = RobotControl.GetRandomRunPos(MainCityModule.GetHero(), 15f),
            hp = 1e8,
            maxHp = 1e8,
            sex = GetRandomSex(job),
            moveSpeed = 5,
        };
        info.name = info.id.ToString(CultureInfo.InvariantCulture);
        int tmp = job switch { 3 => 18, 2 => 10, _ => 14 };
        info.heroTmpId = tmp;
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(tmp);
        info.anID = row?.aniId;
        info.modelID = row?.modelId;
        info.ResetEquip();
        info.m_body = Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(job, info.sex, GetRandomSuit(), 0);
        info.m_wing = GetRandomWing();
        info.m_weapon = Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(job, info.sex, 0, 0, 0, 0);
        info.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(job, info.sex, GetRandomHair());
        return info;
    }

    public static int GetRandomSex(int job) => random.Next(2);
    public static int GetRandomSuit() => suitArray[random.Next(suitArray.Length)];
    public static int GetRandomWing() => wingsArray[random.Next(wingsArray.Length)];
    public static int GetRandomHair() => hairArray[random.Next(hairArray.Length)];
}
