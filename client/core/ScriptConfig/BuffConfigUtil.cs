/*
 * Loads buff records from the "buff" script table and keeps them by id. GetBuffData constructs a
 * record on the first request and returns the same object afterwards, so a change made to it
 * reaches all its holders. Script changes show only after Reset, and records handed out earlier
 * keep their old values.
 */
namespace Client;

/// <summary>
/// The numbers are the type digits inside buff ids, so they must match the ids in the data. Some,
/// such as 32, have no name here.
/// </summary>
public enum BuffType
{
    Shang_Hai = 1, Buff_None_1 = 2, ShangHai_FanTan = 3, ShangHai_Numebr = 4, Chao_Feng = 5, Change_Target = 6, Liu_Xue = 7,
    Bing_Shuang = 8, Bing_Shuang_Bao_Zha = 9, Buff_None_2 = 10, Buff_None_3 = 11, Shu_Xing = 12, SiLie_YinJi = 13, Si_Lie = 14,
    Buff_None_4 = 15, Xi_Xue = 16, FanTan_MaShang = 17, ShangHai_JiaJian = 18, HuDun_MoFa = 19, Buff_None_5 = 20,
    ShangHai_ZhuanHuan = 21, QingChu_Buff = 22, Xue_Liang = 23, MianYi_ShangHai = 24, ShenQi_BianShen = 25, Buff_None_6 = 26,
    YiDong_SuDu_ShenQi = 27, Add_Scort = 28, Vip_Buff = 29, Xuan_Yun = 30, LingYu_Buff = 31, Jiao_Ben = 33, MianYi_KongZhi = 34,
    MianYi_DingShen = 35, MianYi_ChenMo = 36, MianYi_YiDong_JianSu = 37, MianYi_XuanYun = 38, DingShen = 39, ChenMo = 40,
    YiDong_JianSu = 41, Yin_Shen = 42, Guang_Huan = 60,
}

public enum BuffAffectType
{
    AFFECT_HELPFUL = 1,
    AFFECT_HARMFUL = 2,
    AFFECT_SYSTEM = 100,
}

/// <summary>A buff ("buff" row).</summary>
public class BuffItemData
{
    public int id;
    public BuffType type;
    public string name = "";
    /// <summary>
    /// Codes other than 1 and 2 in the row's "buffType" also end up as AFFECT_SYSTEM.
    /// </summary>
    public BuffAffectType affectType = BuffAffectType.AFFECT_SYSTEM;
    public List<int>? startEffectIds;
    public List<int>? endEffectIds;
    public bool isNeedEndTimeControl;

    public BuffItemData(int id)
    {
        const string db = "buff";
        this.id = id;
        // The type comes from the id alone, so it is set even without a row: 12,000,305 gives 12,
        // Shu_Xing.
        type = (BuffType)(id / 1_000_000 % 100);
        name = ScriptConfig.Text(ScriptConfig.Value(db, id, "name"));
        affectType = ScriptConfig.ToInt(ScriptConfig.Value(db, id, "buffType")) switch
        {
            1 => BuffAffectType.AFFECT_HELPFUL,
            2 => BuffAffectType.AFFECT_HARMFUL,
            _ => BuffAffectType.AFFECT_SYSTEM,
        };
        startEffectIds = ScriptConfig.IntList(ScriptConfig.Value(db, id, "addEffectIds"));
        endEffectIds = ScriptConfig.IntList(ScriptConfig.Value(db, id, "removeEffectIds"));
        isNeedEndTimeControl = ScriptConfig.ToFlag(ScriptConfig.Value(db, id, "isNeedEndTimeControl"));
    }
}

public static class BuffConfigUtil
{
    static readonly Dictionary<int, BuffItemData> dic = new();

    /// <summary>The cached record; a missing row gives (and caches) a record of defaults.</summary>
    public static BuffItemData GetBuffData(int buffId)
    {
        if (!dic.TryGetValue(buffId, out var d)) dic[buffId] = d = new BuffItemData(buffId);
        return d;
    }

    public static void Reset() => dic.Clear();
}
