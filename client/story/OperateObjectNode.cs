using System.Numerics;
using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>
/// Node kind 2: story effects made and removed here and kept by id (automatic ids count down from 2147483647);
/// story characters are handed to the story city module on the bus.
/// </summary>
public class OperateObjectNode : StoryNodeBase
{
    public static readonly Dictionary<int, UEffectMovie> pool = new();
    public static int effect_help_id = int.MaxValue;
    public static BindInfo m_bindInfo = new() { scale = Vector3.Zero };
    static readonly List<int> removeList = new();

    public override void SetNodeAndStart(NodeProto node)
    {
        var op = node.operateObject;
        if (op == null) return;
        if (op.objectType == 101) OnOperateEffect(op);
        else Bus.DispatcherEvent(StoryEventConst.OPERATE_CREATE_ONE_OBJECT, op);
    }

    public static UEffectMovie? GetEffect(int effId) => pool.TryGetValue(effId, out var ef) ? ef : null;

    static void OnOperateEffect(OperateObjectProto op)
    {
        if (op.operateType != 1)
        {
            if (pool.Remove(op.objectID, out var gone)) End(gone);
            return;
        }
        EffectThing? ef = op.bindBodyId > 0 && CreateBindInfo(op)
            ? EffectManager.ins.CreateEffectCommon(op.objectName, m_bindInfo, StoryCityModule.ins?.GetObject(op.bindBodyId), SeatType.Scene)
            : EffectManager.ins.CreateEffectByName(op.objectName);
        if (ef == null) return;
        int key = op.objectID;
        if (key == 0) key = effect_help_id--;
        var t = ef.Transform;
        if (op.bornPos.Count >= 3) t.LocalPosition = V3(op.bornPos);
        if (op.bornDirX != 0 || op.bornDirY != 0 || op.bornDirZ != 0) t.LocalEulerAngles = new Vector3(op.bornDirX, op.bornDirY, op.bornDirZ);
        if (op.baseScale != 0) t.LocalScale = new Vector3(op.baseScale);
        ef.fnPlayEnd = OnPlayerEnd;
        // a second effect under a key in use replaces the first: the first would play on unreachable (for ever, looping)
        if (pool.Remove(key, out var old) && old != ef) End(old);
        pool[key] = ef;
        if (op.bindBodyId <= 0 && StoryCityModule.ins?.ThingsContainer.thingContainer is { } things) t.SetParent(things, true);
        int layer = Layers.NameToLayer(BattleTools.layer_Story);
        if (layer >= 0) ef.GameObject.Layer = layer;
        if (op.lifeTime > 0) ef.maxLifeTime = op.lifeTime / 1000f;
        ef.Play();
        if (layer >= 0) BattleTools.ChangeAllLayer(t, layer);
    }

    /// <summary>Ties the effect to a story character at its bone, when the character exists.</summary>
    public static bool CreateBindInfo(OperateObjectProto op)
    {
        if (StoryCityModule.ins?.GetObject(op.bindBodyId) == null) return false;
        m_bindInfo = new BindInfo { position = Vector3.Zero, scale = Vector3.One, boneName = op.bindBoneName };
        return true;
    }

    static void End(UEffectMovie ef)
    {
        if (!ef.IsAlive) return;
        ef.Stop();
        ef.Dispose();
    }

    /// <summary>Stops and disposes every story effect (the end of story mode).</summary>
    public static void RemoveAll()
    {
        foreach (var ef in pool.Values) End(ef);
        pool.Clear();
    }

    /// <summary>A story effect ended by itself: it leaves the pool under every key it had.</summary>
    public static void OnPlayerEnd(UEffectMovie effect)
    {
        foreach (var (key, ef) in pool) if (ef == effect) removeList.Add(key);
        End(effect);
        foreach (var key in removeList) pool.Remove(key);
        removeList.Clear();
    }
}
