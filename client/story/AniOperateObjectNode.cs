using System.Numerics;
using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>
/// Kind 2 on the stage: effects made and removed here and kept by id (automatic ids count down from 2147483647);
/// characters are handed to the stage module ("ANIMATION_OPERATE_ONE_OBJECT").
/// </summary>
public class AniOperateObjectNode : AniNodeBase
{
    public static readonly Dictionary<int, UEffectMovie> pool = new();
    public static int effect_help_id = int.MaxValue;
    public static BindInfo m_bindInfo = new() { scale = Vector3.Zero };
    static readonly List<int> removeList = new();

    internal static void ResetPool()
    {
        RemoveAllEffect();
        effect_help_id = int.MaxValue;
    }

    public override void SetNodeAndStart(NodeProto node)
    {
        var o = node.operateObject;
        if (o == null) return;
        if (o.objectType == ActionNode.effectExecutor) OnOperateEffect(node);
        else AppFacade.instance?.SendNotification(NoticeConst.ANIMATION_OPERATE_ONE_OBJECT, o);
    }

    public static UEffectMovie? GetEffect(int objId) => pool.TryGetValue(objId, out var ef) && ef.IsAlive ? ef : null;

    public void OnOperateEffect(NodeProto node)
    {
        var o = node.operateObject!;
        if (o.operateType != 1)
        {
            if (pool.Remove(o.objectID, out var gone)) End(gone);
            return;
        }
        var things = AnimationModule.ins?.ThingsContainer;
        var body = o.bindBodyId > 0 ? things?.GetCharacter(o.bindBodyId) : null;
        EffectThing? ef;
        if (body != null)
        {
            CreateBindInfo(o);
            ef = EffectManager.ins.CreateEffectCommon(o.objectName, m_bindInfo, body, SeatType.AttachRole);
        }
        else ef = EffectManager.ins.CreateEffectByName(o.objectName);
        if (ef == null) return;
        int key = o.objectID;
        if (key == 0) key = effect_help_id--;
        var t = ef.Transform;
        if (o.bornPos.Count >= 3) t.LocalPosition = new Vector3(o.bornPos[0], o.bornPos[1], o.bornPos[2]);
        if (o.bornDirX != 0 || o.bornDirY != 0 || o.bornDirZ != 0) t.LocalEulerAngles = new Vector3(o.bornDirX, o.bornDirY, o.bornDirZ);
        if (o.baseScale != 0) t.LocalScale = new Vector3(o.baseScale);
        ef.fnPlayEnd = OnPlayerEnd;
        // a second effect under a key in use replaces the first, which would otherwise play on unreachable
        if (pool.Remove(key, out var old) && old != ef) End(old);
        pool[key] = ef;
        if (o.bindBodyId <= 0 && things?.thingContainer is { } root) t.SetParent(root, true);
        int layer = AnimationThingsContainer.AnimationLayer;
        ef.GameObject.Layer = layer;
        if (o.lifeTime > 0) ef.maxLifeTime = o.lifeTime / 1000f;
        else if (o.lifeTime < 0) ef.isLoop = true;
        ef.Play();
        BattleTools.ChangeAllLayer(t, layer);
    }

    /// <summary>The bind record for an effect on a stage character: no offset, unit scale, the node's bone.</summary>
    public static void CreateBindInfo(OperateObjectProto proto) =>
        m_bindInfo = new BindInfo { position = Vector3.Zero, scale = Vector3.One, eulerAngle = m_bindInfo.eulerAngle, boneName = proto.bindBoneName };

    static void End(UEffectMovie ef)
    {
        if (!ef.IsAlive) return;
        ef.Stop();
        EngineObject.Destroy(ef.GameObject);
    }

    /// <summary>An effect ended by itself: it leaves the pool under every key it had.</summary>
    public static void OnPlayerEnd(UEffectMovie effect)
    {
        foreach (var (key, ef) in pool) if (ef == effect) removeList.Add(key);
        End(effect);
        foreach (var key in removeList) pool.Remove(key);
        removeList.Clear();
    }

    public static void RemoveAllEffect()
    {
        foreach (var ef in pool.Values) End(ef);
        pool.Clear();
    }
}
