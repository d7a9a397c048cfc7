/*
 * Tracks the effects tied to one owner, so they can be replaced by status id, rebound after a
 * model change and recovered together. Attached effects are stored with their placement and
 * parented to a bone; following ones are only registered, because EffectThing.LateUpdate moves
 * them. EffectManager adds the entries, and recovering an effect calls back into RemoveEffect
 * here. owner and rootTrans are set from outside; without them bone lookups give null.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// The effects hanging on one character or bullet: attached ones with their placement, following ones, and the
/// effect of each status id. Resolves the virtual bones "__FootBone" and "__HeartBone".
/// </summary>
public class EffectLogic
{
    public const string FootBoneName = "__FootBone";
    public const string HeartBoneName = "__HeartBone";

    public Dictionary<int, EffectThing> dicStatus = new();
    public Dictionary<EffectThing, BindInfo> dicEffect = new();
    public Dictionary<EffectThing, bool> dicNoAttachEffect = new();
    /// <summary>The looping model effects a character's template names, by effect id.</summary>
    public readonly List<int> loopEffects = new();
    static readonly List<EffectThing> helpList = new();
    public Transform? rootTrans;
    public IBaseThing? owner;
    /// <summary>Where attached effects wait while the owner's model is rebuilt (kept across scene loads).</summary>
    public static Func<Transform?>? fnParkingRoot;

    public void AddLoopEffect(int effectId) => loopEffects.Add(effectId);

    /// <summary>
    /// A status id holds one effect, so the previous one is recovered first. Id -1 means no status:
    /// such effects replace nothing and can only be removed by reference.
    /// </summary>
    public void AddEffect(EffectThing efMovie, int statusId, BindInfo bindInfo)
    {
        RemoveEffect(statusId);
        if (statusId != -1) dicStatus[statusId] = efMovie;
        dicEffect[efMovie] = bindInfo;
        UpdateEffectLayer(efMovie);
        BindEffect(efMovie, bindInfo);
    }

    public void AddEffectNoAttach(EffectThing efMovie, int statusId)
    {
        RemoveEffect(statusId);
        dicNoAttachEffect[efMovie] = true;
        if (statusId != -1) dicStatus[statusId] = efMovie;
    }

    public void RemoveEffect(int statusId)
    {
        if (!dicStatus.TryGetValue(statusId, out var ef) || ef == null) return;
        // The entries go before Recover, which leads through EffectThing.Clear to the other
        // RemoveEffect on the owner's logic; by then it finds nothing left to do.
        dicEffect.Remove(ef);
        dicNoAttachEffect.Remove(ef);
        dicStatus.Remove(statusId);
        ef.Recover();
    }

    public void RemoveEffect(UEffectMovie efMovie, bool isRecover)
    {
        if (efMovie is not EffectThing ef) return;
        dicEffect.Remove(ef);
        dicNoAttachEffect.Remove(ef);
        foreach (var (id, e) in dicStatus)
            if (ReferenceEquals(e, ef)) { dicStatus.Remove(id); break; }
        if (isRecover) ef.Recover();
    }

    /// <summary>
    /// Changes only the stored placement of an attached effect; it shows at the next BindEffect or
    /// BindAll. Unregistered effects are ignored.
    /// </summary>
    public void UpdateEffectBindInfo(EffectThing efMovie, BindInfo bindInfo)
    {
        if (dicEffect.ContainsKey(efMovie)) dicEffect[efMovie] = bindInfo;
    }

    public void UpdateAllEffectLayer()
    {
        foreach (var ef in dicEffect.Keys) UpdateEffectLayer(ef);
    }

    public void UpdateEffectLayer(EffectThing effect)
    {
        if (EffectOwner.IsFighter(owner) && EffectOwner.Model(owner!) is { } model && effect != null)
            UITools.SetAllLayerCheck(effect.Transform, model.GameObject.Layer);
    }

    public void BindEffect(EffectThing efMovie, BindInfo bindInfo) => EffectManager.BindTo(efMovie, FindBone(bindInfo.boneName ?? ""), bindInfo);

    public void BindAll()
    {
        foreach (var (ef, bind) in dicEffect) if (ef != null) BindEffect(ef, bind);
    }

    /// <summary>
    /// Moves attached effects off the model but keeps their entries, so BindAll can later put them
    /// on the new bones from the stored BindInfo. With no parking root they end up without a
    /// parent.
    /// </summary>
    public void UnBindAll()
    {
        var park = fnParkingRoot?.Invoke();
        foreach (var ef in dicEffect.Keys) if (ef != null) ef.Transform.SetParent(park, false);
    }

    public Transform? FindBone(string name)
    {
        if (name == FootBoneName) return rootTrans;
        return owner?.FindBone(name) ?? rootTrans;
    }

    /// <summary>
    /// "__HeartBone" is special only here, as a position: the root raised by HeartHeight. FindBone
    /// has no case for it and asks the owner, then falls back to the root.
    /// </summary>
    public Vector3 GetBonePos(string name)
    {
        if (name == HeartBoneName && EffectOwner.IsFighter(owner) && rootTrans != null)
            return rootTrans.Position + new Vector3(0, HeartHeight(owner!), 0);
        return FindBone(name)?.Position ?? Vector3.Zero;
    }

    /// <summary>Model scale × the template's heartY, or × 0.7 of the head height when the template gives none.</summary>
    public static float HeartHeight(IBaseThing fight)
    {
        // With a scale of 1.2, a heartY of 1.5 gives 1.8; with no heartY and a head height of 2
        // the result is 1.2 × 2 × 0.7 = 1.68.
        float scale = EffectOwner.Model(fight)?.LocalScale.Y ?? 1f;
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(EffectOwner.TemplateId(fight));
        return row != null && row.heartY > 0 ? scale * row.heartY : scale * EffectOwner.HeadY(fight) * 0.7f;
    }

    public void ClearAllEffect()
    {
        // Works on a copy, because each Recover can lead back to RemoveEffect, which would change
        // the dictionaries while they are enumerated.
        helpList.AddRange(dicEffect.Keys);
        helpList.AddRange(dicNoAttachEffect.Keys);
        foreach (var ef in helpList) if (ef != null) ef.Recover();
        dicEffect.Clear();
        dicNoAttachEffect.Clear();
        dicStatus.Clear();
        helpList.Clear();
    }

    public void Clear()
    {
        ClearAllEffect();
        loopEffects.Clear();
        owner = null;
        rootTrans = null;
    }
}
