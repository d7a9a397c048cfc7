/*
 * Carries out the steps of go-around plots on map characters, effects and sounds. The runner
 * creates a node by its kind and calls SetNodeAndStart, which acts on the matching part of the
 * NodeProto; Dispose later closes the move animations or removes the character the node made.
 * Effects sit in a static pool shared by the plots, where NpcActionNode finds them by id, while
 * characters live in the map module's registry and are reached through GoAroundThings.
 */
using System.Numerics;
using com.fenwo.proto;
using ConfigData;
using Engine;

namespace Client;

/// <summary>The map's characters as go-around plots make and remove them (by id in the map module's registry).</summary>
public static class GoAroundThings
{
    public static BaseCharacter? Get(uint id) => MainCityModule.instance?.thingsContainer.GetCharacter(id);

    /// <summary>Makes the character in the map registry (a living one under the id stays, a dead one is replaced).</summary>
    public static void CreateCharacter(CCharacterInfo info)
    {
        if (MainCityModule.instance is { IsAlive: true } module) module.thingsContainer.CreateCharacter(info);
    }

    /// <summary>Removes the character from the map registry, choosing another target when it was the selected one.</summary>
    public static void DelCharacter(uint id)
    {
        if (MainCityModule.instance is { IsAlive: true } module) module.thingsContainer.DelCharacter(id, true);
    }
}

/// <summary>Kind 1 of go-around plots: a go-around effect or a map character moves, turns and acts.</summary>
public class NpcActionNode : StoryNodeBase
{
    public int playId, moveId;

    public override void SetNodeAndStart(NodeProto node)
    {
        var a = node.executeAct;
        if (a == null) return;
        var facing = new Vector3(a.faceDirX, a.faceDirY, a.faceDirZ);
        if (a.executorType == ActionNode.effectExecutor)
        {
            var ef = NpcOperateObjectNode.GetEffect(a.executorID);
            if (ef != null && facing != Vector3.Zero) ef.Transform.LocalEulerAngles = facing;
            if (ef == null || !a.move) return;
            if (!string.IsNullOrEmpty(a.moveAni)) playId = StoryCameraMoveAniEvent.Play(a.moveAni, ef.Transform);
            else if (Has3(a.movePos) && a.moveSpeed > 0)
            {
                // The time is distance over speed: 10 units at moveSpeed 2 take 5 seconds. The
                // speed test above keeps the divisor from being zero.
                var from = ef.Transform.Position;
                var to = V3(a.movePos);
                moveId = StoryMoveLinerAniEvent.Play(from, to, Vector3.Distance(from, to) / a.moveSpeed, ef.Transform);
            }
            return;
        }
        var c = GoAroundThings.Get((uint)a.executorID);
        if (c == null) return;
        if (a.move)
        {
            if (!string.IsNullOrEmpty(a.moveAni)) playId = StoryCameraMoveAniEvent.Play(a.moveAni, c.Transform);
            else
            {
                // The walk needs a DummyCharacter and a usable movePos; without them the node ends
                // here, before the turn and the action.
                if (c is not DummyCharacter walker || !Has3(a.movePos)) return;
                walker.physicMoveSpeed = a.moveSpeed;
                walker.UpdateMoveSpeed(a.moveSpeed);
                walker.NetGotoPosition(walker.Transform.LocalPosition, V3(a.movePos));
            }
        }
        if (facing != Vector3.Zero) c.LookAtEuler(facing);
        if (c is not FightCharacter f) return;
        if (!string.IsNullOrEmpty(a.actionName))
        {
            var next = a.nextAction;
            f.Play(a.actionName, string.IsNullOrEmpty(next) ? null : () => f.CrossFade(next, 0.15f, null));
        }
        // Zero is a valid speed and is applied; a negative value leaves the current speed.
        if (a.actionSpeed >= 0) f.animationSpeed = a.actionSpeed;
    }

    /// <summary>
    /// Closes only moves started through the two animation events; a walk begun with
    /// NetGotoPosition is not touched. Zeroing the ids makes a second call do nothing.
    /// </summary>
    public override void Dispose()
    {
        if (playId > 0) StoryCameraMoveAniEvent.Close(playId);
        if (moveId > 0) StoryMoveLinerAniEvent.Close(moveId);
        playId = moveId = 0;
    }
}

/// <summary>
/// Kind 2 of go-around plots: go-around effects by id (automatic ids from 2147483647 down), NPCs (1007) and
/// animals (1008) made in the map registry; the node removes what it made when disposed.
/// </summary>
public class NpcOperateObjectNode : StoryNodeBase
{
    /// <summary>
    /// Maps the id of a made NPC to the runner that made it, so that
    /// SceneNpcModule.SetCharacterPause can pause the right plot. Animals are not entered.
    /// </summary>
    public static readonly Dictionary<uint, IStorySceneNpcLogic> dicPool = new();
    public static readonly Dictionary<int, UEffectMovie> pool = new();
    public static int effect_help_id = int.MaxValue;
    public static BindInfo m_bindInfo;
    static readonly List<int> removeList = new();
    /// <summary>
    /// Id of the character this node made. Effect and removal steps leave it at 0, and Dispose then
    /// removes nothing.
    /// </summary>
    public uint characterId;
    IStorySceneNpcLogic? _owner;

    public void SetOwner(IStorySceneNpcLogic owner) => _owner = owner;

    public static UEffectMovie? GetEffect(int effId) => pool.TryGetValue(effId, out var ef) && ef.IsAlive ? ef : null;

    public override void SetNodeAndStart(NodeProto node)
    {
        var o = node.operateObject;
        if (o == null) return;
        if (o.objectType == ActionNode.effectExecutor) OnOperateEffect(o);
        else OperateCharacter(o);
    }

    void OnOperateEffect(OperateObjectProto o)
    {
        if (o.operateType != 1)
        {
            if (pool.Remove(o.objectID, out var gone)) End(gone);
            return;
        }
        var things = StoryCityModule.ins?.ThingsContainer;
        var body = o.bindBodyId > 0 ? things?.GetCharacter(o.bindBodyId) : null;
        EffectThing? ef;
        if (body != null)
        {
            CreateBindInfo(o);
            ef = EffectManager.ins.CreateEffectCommon(o.objectName, m_bindInfo, body, SeatType.Scene);
        }
        else ef = EffectManager.ins.CreateEffectByName(o.objectName);
        if (ef == null) return;
        int key = o.objectID;
        // An objectID of 0 asks for an automatic id: the first such effect gets 2147483647, the
        // next 2147483646.
        if (key == 0) key = effect_help_id--;
        var t = ef.Transform;
        if (Has3(o.bornPos)) t.LocalPosition = V3(o.bornPos);
        if (o.bornDirX != 0 || o.bornDirY != 0 || o.bornDirZ != 0) t.LocalEulerAngles = new Vector3(o.bornDirX, o.bornDirY, o.bornDirZ);
        if (o.baseScale != 0) t.LocalScale = new Vector3(o.baseScale);
        // Set before Play, so that an effect ending by itself is disposed and leaves the pool.
        ef.fnPlayEnd = OnPlayerEnd;
        pool.TryAdd(key, ef);
        if (o.bindBodyId <= 0 && things?.thingContainer is { } root) t.SetParent(root, true);
        int layer = Layers.NameToLayer(BattleTools.layer_Story);
        if (layer >= 0) ef.GameObject.Layer = layer;
        // lifeTime is in milliseconds, so 2500 becomes 2.5 seconds; 0 or less leaves the effect's
        // own limit.
        if (o.lifeTime > 0) ef.maxLifeTime = o.lifeTime / 1000f;
        ef.Play();
        if (layer >= 0) BattleTools.ChangeAllLayer(t, layer);
    }

    /// <summary>
    /// Position and scale are reset for each bound effect, while eulerAngle is carried over from
    /// the previous m_bindInfo.
    /// </summary>
    public static void CreateBindInfo(OperateObjectProto proto) =>
        m_bindInfo = new BindInfo { position = Vector3.Zero, scale = Vector3.One, eulerAngle = m_bindInfo.eulerAngle, boneName = proto.bindBoneName };

    /// <summary>
    /// Removal goes by objectID whatever the object type; creation depends on type 1007 or 1008,
    /// and other combinations do nothing.
    /// </summary>
    void OperateCharacter(OperateObjectProto o)
    {
        if (o.operateType == 2) GoAroundThings.DelCharacter((uint)o.objectID);
        else if (o.operateType == 1 && o.objectType == 1007) CreateNpcObject(o);
        else if (o.operateType == 1 && o.objectType == 1008) CreateAnimalObject(o);
    }

    /// <summary>
    /// The look is found in two steps: tempID picks the NPC row, and its herotmpId picks the
    /// herotemplate row. When either step yields nothing, that is logged and no character is made.
    /// </summary>
    public void CreateNpcObject(OperateObjectProto o)
    {
        int heroId = NpcConfigUtil.GetNpcItemCfg(o.tempID).herotmpId;
        if (heroId <= 0)
        {
            Log.Warning(string.Format("CreateNpcObject Can't find monster herotempinfo with monsterid: {0}", o.tempID));
            return;
        }
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(heroId);
        if (row == null)
        {
            Log.Error("[CreateNpcObject CreateViewNpcRole Error HeroId] HeroId can't find herotemplate config with : " + heroId);
            return;
        }
        Create(o, row, o.tempID);
        // Has to follow Create, which sets characterId. TryAdd keeps the first runner entered for
        // an id until dicPool is cleared.
        if (_owner != null) dicPool.TryAdd(characterId, _owner);
    }

    /// <summary>
    /// Here tempID is the herotemplate id itself; a missing row makes nothing and logs nothing.
    /// </summary>
    public void CreateAnimalObject(OperateObjectProto o)
    {
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(o.tempID);
        if (row != null) Create(o, row, row.id);
    }

    /// <summary>
    /// Gaps in the data get defaults: position zero without a usable bornPos, and scale 1 when
    /// baseScale is 0 or less. Of the birth direction only bornDirY is used, as the facing angle.
    /// </summary>
    void Create(OperateObjectProto o, herotemplate row, int tmpId)
    {
        var info = new CCharacterInfo_Fight
        {
            id = (uint)o.objectID, name = o.objectName, tmpId = tmpId, heroTmpId = row.id, hp = 1, maxHp = 1, state = 1,
            pos = Has3(o.bornPos) ? V3(o.bornPos) : Vector3.Zero, type = o.objectType, moveSpeed = o.moveSpeed,
            headY = row.headY, anID = row.aniId, modelID = row.modelId, angle = o.bornDirY, baseScale = o.baseScale > 0 ? o.baseScale : 1,
        };
        characterId = info.id;
        GoAroundThings.CreateCharacter(info);
    }

    /// <summary>
    /// Effects are not removed here: they leave the pool by a removal step, by ending themselves or
    /// through RemoveAll.
    /// </summary>
    public override void Dispose()
    {
        if (characterId != 0) GoAroundThings.DelCharacter(characterId);
    }

    static void End(UEffectMovie ef)
    {
        if (!ef.IsAlive) return;
        ef.Stop();
        ef.Dispose();
    }

    public static void OnPlayerEnd(UEffectMovie effect)
    {
        // The keys are gathered first and removed after the loop, so the pool is not changed while
        // it is enumerated. removeList is shared by the calls and must be empty again afterwards.
        foreach (var (key, ef) in pool) if (ef == effect) removeList.Add(key);
        End(effect);
        foreach (var key in removeList) pool.Remove(key);
        removeList.Clear();
    }

    public static void RemoveAll()
    {
        foreach (var ef in pool.Values) End(ef);
        pool.Clear();
    }

    internal static void ResetStatics()
    {
        RemoveAll();
        dicPool.Clear();
        // Automatic ids can start over only because RemoveAll has emptied the pool, so no old
        // effect still holds one.
        effect_help_id = int.MaxValue;
    }
}

/// <summary>Kind 4 of go-around plots: only bubbles, sent to the scripts with their time in seconds.</summary>
public class NpcDialogNode : StoryNodeBase
{
    /// <summary>
    /// Nothing is said when the speaker is not on the map. Type 3 is sent as speaker id, text and
    /// seconds, in that order, with a null text as an empty string and 3000 ms as 3. Types 2 and 4
    /// to 7 only log an error, and other types do nothing.
    /// </summary>
    public override void SetNodeAndStart(NodeProto node)
    {
        var d = node.dialog;
        if (d == null || GoAroundThings.Get((uint)d.speakerID) == null) return;
        switch (d.dialogType)
        {
            case 3:
                LuaFacade.SendNotification(NoticeConst.SCENE_CHARACTER_WANNA_TALK_FROM_C_SHARP, new object[] { d.speakerID, d.content ?? "", d.speakeTime / 1000f });
                break;
            case 2: Log.Error("NpcDialogNode can't StoryDialogType.DIALOG_CURTAIN_TYPE"); break;
            case 4: Log.Error("NpcDialogNode can't StoryDialogType.DIALOG_BESIDE_UI"); break;
            case 5: Log.Error("NpcDialogNode can't StoryDialogType.DIALOG_WHITE_UI"); break;
            case 6: Log.Error("NpcDialogNode can't StoryDialogType.DIALOG_BLACK_UI"); break;
            case 7: Log.Error("NpcDialogNode can't StoryDialogType.DIALOG_BLINK_UI"); break;
        }
    }
}

/// <summary>Kind 9 of go-around plots: the 2D sound source switched, or a sound played once.</summary>
public class NpcOperateSoundNode : StoryNodeBase
{
    /// <summary>
    /// Type 1 follows openSound and is skipped without a 2D source; type 3 needs a soundUrl that is
    /// not empty; other types are ignored.
    /// </summary>
    public override void SetNodeAndStart(NodeProto node)
    {
        var op = node.operateSound;
        if (op == null) return;
        if (op.operateType == 1 && SoundManager.ins.AudioSource2D is { } source) source.Enabled = op.openSound;
        else if (op.operateType == 3 && !string.IsNullOrEmpty(op.soundUrl)) SoundManager.ins.PlaySound(op.soundUrl, null);
    }
}

/// <summary>
/// Go-around plots do not run this kind: the node only logs an error, and the runner still waits
/// out its executeTime and goes on.
/// </summary>
public class NpcOperateCameraNode : StoryNodeBase
{
    public int playId, moveId;
    public override void SetNodeAndStart(NodeProto node) => Log.Error("NpcOperateCameraNode Can't Run");
}

public class NpcPlayVideoNode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node) => Log.Error("NpcPlayVideoNode Can't Run");
}

public class NpcShakeCameraNode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node) => Log.Error("NpcShakeCameraNode Can't Run");
}

public class NpcOperateUINode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node) => Log.Error("NpcOperateUINode Can't Run");
}
