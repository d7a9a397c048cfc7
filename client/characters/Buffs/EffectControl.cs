using Engine;
using Scripting;

namespace Client;

/// <summary>
/// Hands the effects of buffs with a known end time to a script object (of the class the scripts name through
/// "LuaPort_EffectControlName") that shows their countdown.
/// </summary>
public class EffectControl : Component
{
    public FightCharacter? owner;
    public string? luaClassName;
    public LuaTable? luaObj;
    public LuaFunction? fnAddEndTimeEffect, fnRemoveEndTimeEffect;
    static LuaFunction? _funcGetEffectControlName;

    /// <summary>The scripts' profile name, or null while they define no such port (looked up until found).</summary>
    public static string? GetEffectControlName()
    {
        if (!LuaRef.IsPresent(_funcGetEffectControlName)) _funcGetEffectControlName = LuaPort.GetLuaFun("LuaPort_EffectControlName");
        return CharacterPorts.First(_funcGetEffectControlName) as string;
    }

    internal static void Reset() => _funcGetEffectControlName = null;

    protected override void Awake()
    {
        var name = GetEffectControlName();
        if (string.IsNullOrEmpty(name)) return;
        var proxy = LuaBehaviourProxy.CreateLuaProxy(GameObject, name);
        if (proxy == null) return;
        luaObj = proxy.luaObj;
        if (luaObj == null) return;
        fnAddEndTimeEffect = Field(luaObj, "AddEndTimeEffect") as LuaFunction;
        fnRemoveEndTimeEffect = Field(luaObj, "RemoveEndTimeEffect") as LuaFunction;
    }

    /// <summary>A field as the scripts read it (class fields through the metatable).</summary>
    static object? Field(LuaTable obj, string key) => obj.State is LuaMainState main ? main.GetField(obj, key) : obj[key];

    /// <summary>Tells the script object of a new end-time effect; the end time goes as a decimal text (exact for any value).</summary>
    public void AddEndTimeEffect(int buffId, EffectThing? effectThing, int effectId, uint playerId, ulong effectEndTime)
    {
        if (luaObj == null || effectThing == null || !LuaRef.IsPresent(fnAddEndTimeEffect)) return;
        DisposeAll(fnAddEndTimeEffect!.Invoke(luaObj, buffId, effectThing, effectId, playerId,
            effectEndTime.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void RemoveEndTimeEffect(int buffId, uint playerId)
    {
        if (luaObj == null || !LuaRef.IsPresent(fnRemoveEndTimeEffect)) return;
        DisposeAll(fnRemoveEndTimeEffect!.Invoke(luaObj, buffId, playerId));
    }

    static void DisposeAll(object?[] results)
    {
        foreach (var r in results) (r as IDisposable)?.Dispose();
    }

    protected override void OnDestroy()
    {
        fnAddEndTimeEffect?.Dispose();
        fnAddEndTimeEffect = null;
        luaObj = null;
    }
}
