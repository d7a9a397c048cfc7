/*
 * Collects account, role and channel values into one dictionary for analytics events.
 * GetDynamicSuperProperties reads the player data, the scripts and the bridge at the moment of the
 * call, so a level or currency change shows in the next result. Script values pass through ToLong,
 * which turns whatever the scripts return into a whole number.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>The properties every analytics event carries: account, role and its currencies, channels; built fresh per event.</summary>
public sealed class MorvoThinkDataDynamicProp
{
    /// <summary>
    /// Both the logged-in and the logged-out branch walk this table, so the role keys are the same
    /// in either state.
    /// </summary>
    static readonly (string property, string value)[] RoleValues =
    {
        ("role_current_level", "level"), ("role_current_grade", "total_grade"), ("role_current_diamond", "yuanbao"),
        ("role_current_binddiamond", "bangyuan"), ("role_current_goldcoin", "jinbi"), ("role_current_silvercoin", "yinbi"),
        ("role_current_title", "expeditionTitle"),
    };

    public Dictionary<string, object> last = new();

    public Dictionary<string, object> GetDynamicSuperProperties()
    {
        var p = new Dictionary<string, object>();
        var accountId = AccountId();
        // AccountId gives 0 when the script function is missing, fails or returns no number; the
        // key is then left out.
        if (accountId > 0) p["user_id"] = accountId;
        var player = GameDataManager.Inst.playerBaseData;
        if (player.isLoginIn)
        {
            p["role_name"] = player.name ?? "";
            p["server_id"] = player.srcServerID;
            foreach (var (property, value) in RoleValues) p[property] = ToLong(ScriptPlayer.Value(value));
        }
        else
        {
            p["role_name"] = "";
            p["server_id"] = 0;
            foreach (var (property, _) in RoleValues) p[property] = 0;
        }
        p["register_sub_channel"] = LuaMainState.instance != null ? ScriptPlayer.SubChannel() : "";
        var bridge = BridgeControl.Instance?.bridge;
        // Only null becomes "gm"; an empty channel from the bridge stays empty.
        p["main_channel"] = bridge?.getMainChannel("") ?? "gm";
        p["sub_channel"] = bridge?.getSubChannel("") ?? "";
        return last = p;
    }

    static int AccountId()
    {
        using var fn = LuaPort.GetLuaFun("LuaPort_GetAccountId");
        if (fn == null) return 0;
        try { return (int)ToLong(fn.Invoke().FirstOrDefault()); }
        catch (LuaScriptException e)
        {
            Log.Warning("LuaPort_GetAccountId: " + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// The text "12.7" fails as a long, parses as a double and gives 12; null, NaN and other types
    /// give 0.
    /// </summary>
    static long ToLong(object? v) => v switch
    {
        long l => l,
        int i => i,
        double d when double.IsFinite(d) => (long)d,
        string s when long.TryParse(s, out var l) => l,
        string s when double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => (long)d,
        _ => 0,
    };
}
