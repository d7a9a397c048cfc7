/*
 * Shows speech bubbles over players and monsters, taken from a shared pool and hung under one
 * world-space panel that survives scene loads. Each bubble has a run record with its show end and
 * hide end in real time, and the logic compares these with the clock instead of using timers.
 * Player bubbles start from a talk message and are swept in Update at the shared stride. Monster
 * chatter instead cycles per placement through waiting, speaking and waiting again, driven by
 * CheckAndAddNewDialogMonster and then CheckAndDealDialogState. Both empty their records on
 * entering a scene, handing live bubbles back to the pool.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>Shared by the bubble parts: the world-space bubble panel, the bubble pool and the 0.5 s check stride.</summary>
public abstract class SceneDialogLogic : SceneLogicPart
{
    public const float CHECK_DIALOG_TIME_STRIDE = 0.5f;
    /// <summary>
    /// Added to a bubble's show end to get its hide end. At 0 the two moments coincide, so a bubble
    /// goes at the first check after its show end, with no time left for a fade.
    /// </summary>
    public const float DIALOG_BUBBLE_HIDE_TIME = 0.0f;
    static GameObject? goDialogPanel;
    static PrefabPoolUtil? pool;
    /// <summary>
    /// Minus infinity makes the elapsed time infinite on the first check, so that one passes at
    /// once.
    /// </summary>
    public float m_lastDetectTime = float.NegativeInfinity;

    /// <summary>"UIDialogPanel": an interface panel of depth 10 (queues from 2500) at scale 1/360, kept across scene loads.</summary>
    public static GameObject GoDialogPanel
    {
        get
        {
            if (goDialogPanel != null && goDialogPanel.IsAlive) return goDialogPanel;
            goDialogPanel = new GameObject("UIDialogPanel") { Layer = GameLayer.PLAYER_NAME };
            var p = goDialogPanel.AddComponent<UIPanel>();
            p.depth = 10;
            p.renderQueue = UIPanel.RenderQueue.StartAt;
            p.startingRenderQueue = 2500;
            goDialogPanel.Transform.LocalScale = new Vector3(1f / 360, 1f / 360, 1f / 360);
            goDialogPanel.AddComponent<WorldSpacePanelDrawer>();
            EngineObject.DontDestroyOnLoad(goDialogPanel);
            return goDialogPanel;
        }
    }

    /// <summary>
    /// Forgets the panel and pool without destroying them; the next read of either property builds
    /// a new one.
    /// </summary>
    public static void ResetShared() { goDialogPanel = null; pool = null; }

    public static PrefabPoolUtil Pool => pool != null && pool.cacheRoot != null && pool.cacheRoot.IsAlive ? pool : pool = MakePool("DialogBubblePool");

    public override void Init(BaseSceneLogic? sceneLogic)
    {
        base.Init(sceneLogic);
        // The method is virtual, so the bus reaches the override of the concrete part. The base
        // version does nothing.
        BaseSceneLogic.sceneEventDispatcher.AddEventListener("SceneLogic_Event_RemoveCharacter", HandlerRemoveCharacter);
    }

    public virtual void HandlerRemoveCharacter(UEventData e) { }

    /// <summary>True at most once per 0.5 s of real time.</summary>
    public bool IsDetechTime()
    {
        // A passing call uses up the stride: after true at 10.0 s, calls before 10.5 s get false.
        // Two callers sharing one instance would therefore take turns away from each other.
        float now = Time.RealtimeSinceStartup;
        if (now - m_lastDetectTime < CHECK_DIALOG_TIME_STRIDE) return false;
        m_lastDetectTime = now;
        return true;
    }

    protected static T? TakeBubble<T>(string template, BaseCharacter character) where T : UIDialogBubble =>
        TakeBubble<T>(Pool, GoDialogPanel, template, character);

    /// <summary>A bubble of the scene bundle's template from a pool, under a panel at scale 1, bound and readied, on the panel's layer.</summary>
    public static T? TakeBubble<T>(PrefabPoolUtil pool, GameObject panel, string template, BaseCharacter character) where T : UIDialogBubble
    {
        var go = pool.LoadGameObject(SceneCharacterHead3DLogic.SceneUIBundle, template);
        go.Transform.SetParent(panel.Transform, false);
        go.Transform.LocalScale = Vector3.One;
        var b = go.GetComponent<T>();
        // A template without the wanted component goes straight back to the pool and the caller
        // gets null. Otherwise the caller owns the bubble and has to recover it into the same
        // pool.
        if (b == null) { pool.RecoverObj(go); return null; }
        // Bound before Ready, so Ready already finds the character in place.
        b.BinderCharacter(character);
        b.Ready();
        SetLayerDeep(go, panel.Layer);
        return b;
    }

    /// <summary>
    /// One sweep over shown bubbles: past its hide end a bubble is dropped (<paramref name="drop"/>) with its record;
    /// at its show end it starts fading towards the hide end.
    /// </summary>
    public static void SweepBubbles<TKey>(Dictionary<TKey, PlayerDialogRunData> shown, Queue<TKey> gone, Action<GameObject> drop) where TKey : notnull
    {
        float now = Time.RealtimeSinceStartup;
        foreach (var (id, d) in shown)
        {
            // Ids are only queued here and removed after the loop, which keeps the dictionary
            // unchanged while it is enumerated. With show end 14 and hide end 15, a sweep at 14.3
            // starts the fade and one at 15.2 queues the id; the flag keeps sweeps in between from
            // starting the fade again.
            if (d.m_hideEndTime < now && d.m_dialogBubble != null) gone.Enqueue(id);
            else if (now >= d.m_endTime && d.m_dialogBubble != null && !d.m_isInAlphaAni)
            {
                d.m_isInAlphaAni = true;
                d.m_dialogBubble.StartAlpha(d.m_hideEndTime);
            }
        }
        // Drains the queue fully, so the caller can reuse it for the next sweep. The record goes
        // even if its bubble has died; only a living bubble is passed to drop.
        while (gone.Count > 0)
            if (shown.Remove(gone.Dequeue(), out var d) && d.m_dialogBubble != null && d.m_dialogBubble.IsAlive) drop(d.m_dialogBubble.GameObject);
    }

    protected static BaseCharacter? Character(uint id) => MainCityModule.instance is { } m && m.IsAlive ? m.thingsContainer.GetCharacter(id) : null;
}

/// <summary>One bubble per talking player for 4 s; times checked twice a second.</summary>
public class ScenePlayerDialogLogic : SceneDialogLogic
{
    public const float SHOW_TIME = 4f;
    public readonly Dictionary<ulong, PlayerDialogRunData> m_dicDialogData = new();
    public readonly Queue<ulong> m_tmpQueIdNeedDestroy = new();

    /// <summary>[speaker id, text (null: a voice message), voice seconds].</summary>
    public void Handle_PLAYER_TALKING(object?[] body)
    {
        if (body == null || body.Length != 3 || body[0] == null) return;
        uint id;
        float seconds;
        // An id or time that cannot be converted, such as a negative id or a text that is no
        // number, drops the message instead of throwing into the sender. Missing seconds count as
        // 0.
        try { id = Convert.ToUInt32(body[0]); seconds = Convert.ToSingle(body[2] ?? 0f); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return; }
        var c = Character(id);
        if (c == null) return;
        // Voice time is rounded up to whole seconds, so 2.3 becomes 3. An item that is not a
        // string becomes null, which stands for a voice message.
        CreateDialog(c, body[1] as string, (int)MathF.Ceiling(seconds));
    }

    public void CreateDialog(BaseCharacter character, string? content, int during)
    {
        // One record per speaker: if the bubble is still up, a new message replaces its text and
        // starts the 4 s again, without taking a second bubble.
        if (!m_dicDialogData.TryGetValue(character.id, out var d)) m_dicDialogData[character.id] = d = new PlayerDialogRunData();
        if (d.m_dialogBubble == null || !d.m_dialogBubble.IsAlive)
        {
            d.m_dialogBubble = TakeBubble<UIPlayerDialogBubble>("PlayerDialogBubble", character);
            // Without a bubble the record is removed too, so no entry is left behind that the
            // sweep would skip for good.
            if (d.m_dialogBubble == null) { m_dicDialogData.Remove(character.id); return; }
            d.m_dialogBubble.during = during;
        }
        d.m_dialogBubble.UpdateContent(content);
        d.m_endTime = Time.RealtimeSinceStartup + SHOW_TIME;
        // Cleared so that a bubble already fading can fade again at its new end.
        d.m_isInAlphaAni = false;
        d.m_hideEndTime = d.m_endTime + DIALOG_BUBBLE_HIDE_TIME;
    }

    public override void Update()
    {
        // IsDetechTime stands last because it uses up the stride; while no living city module
        // exists, it is not called.
        if (MainCityModule.instance == null || !MainCityModule.instance.IsAlive || !IsDetechTime()) return;
        SweepBubbles(m_dicDialogData, m_tmpQueIdNeedDestroy, Pool.RecoverObj);
    }

    public override void Clear()
    {
        foreach (var d in m_dicDialogData.Values)
            if (d.m_dialogBubble != null && d.m_dialogBubble.IsAlive) Pool.RecoverObj(d.m_dialogBubble.GameObject);
        m_dicDialogData.Clear();
    }

    /// <summary>
    /// The bubble panel is kept across scene loads, so bubbles of the previous scene would stay up
    /// if they were not cleared here.
    /// </summary>
    public override void EnterScene() => Clear();
}

/// <summary>Monster chatter by placement id: after a delay one monster of the placement says one of its lines for 5 s.</summary>
public class SceneMonsterDialogLogic : SceneDialogLogic
{
    public const float DIALOG_BUBBLE_LIVE_TIME = 5.0f;
    public const float DefaultDelay = 30f;
    /// <summary>
    /// Keyed by placement id, which is a monster's tmpId; m_dicMonsterId leads from a speaking
    /// character's id back to this key.
    /// </summary>
    public readonly Dictionary<int, MonsterDialogRunData> m_dicDialogRunData = new();
    public readonly Dictionary<ulong, int> m_dicMonsterId = new();
    readonly List<int> helpCfgIds = new();
    readonly List<BaseCharacter> helpCharacters = new();
    public Random random = new();

    /// <summary>The delay and lines of a "npcdialogue" text ("delay|line|line…"); null when it has fewer than two items.</summary>
    public static (float delay, string[] lines)? ParseLines(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var items = text.Split('|');
        if (items.Length < 2) return null;
        // Parsed culture-independently, so "1.5" means the same on any system. "5|a|b" gives 5 s
        // and two lines; "x|a" gives the default 30 s and one line.
        float delay = float.TryParse(items[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : DefaultDelay;
        return (delay, items[1..]);
    }

    /// <summary>Resets the record of a placement id; null when the placement has no chatter.</summary>
    MonsterDialogRunData? Reset(int cfgId, bool first, MonsterDialogRunData? d)
    {
        var parsed = ParseLines(ConfigManager.GetConfigData_ItemById<MapData>(cfgId)?.npcdialogue);
        if (parsed is not { } p) return null;
        // The first wait is drawn at random so that placements found together do not all speak at
        // once: a delay of 30 gives between 1 and 30 s, a delay of 1 or less gives 1 s. Later
        // rounds wait the full delay.
        float delay = first ? 1 + (float)random.NextDouble() * Math.Max(0, p.delay - 1) : p.delay;
        d ??= new MonsterDialogRunData();
        // A bubble still showing is handed back before the reference is cleared below, or it would
        // stay on screen with nothing pointing to it.
        if (d.m_dialogBubble != null && d.m_dialogBubble.IsAlive) Pool.RecoverObj(d.m_dialogBubble.GameObject);
        float now = Time.RealtimeSinceStartup;
        d.m_startTime = now + delay;
        d.m_endTime = d.m_startTime + DIALOG_BUBBLE_LIVE_TIME;
        d.m_hideEndTime = d.m_endTime + DIALOG_BUBBLE_HIDE_TIME;
        // ParseLines returns at least one line, so the draw has something to choose from.
        d.m_content = p.lines[random.Next(p.lines.Length)];
        d.m_dialogBubble = null;
        d.m_monsterId = 0;
        d.m_cfgId = cfgId;
        d.m_isInAlphaAni = false;
        return d;
    }

    /// <summary>
    /// A lazy query, run anew at each enumeration. It lets through only entries whose info exists,
    /// which is what the callers' info! relies on.
    /// </summary>
    IEnumerable<BaseCharacter> Monsters() =>
        MainCityModule.instance is { } m && m.IsAlive ? m.things.Values.Where(c => c != null && c.IsAlive && c.info?.type == 3) : [];

    public void CheckAndAddNewDialogMonster()
    {
        helpCfgIds.Clear();
        // Several monsters can share a placement, so ids are gathered once each: three monsters
        // with tmpId 7 lead to one record.
        foreach (var c in Monsters()) if (!helpCfgIds.Contains(c.info!.tmpId)) helpCfgIds.Add(c.info.tmpId);
        foreach (var id in helpCfgIds)
        {
            if (m_dicDialogRunData.ContainsKey(id)) continue;
            var d = Reset(id, true, null);
            if (d == null) continue;
            m_dicDialogRunData[id] = d;
            m_dicMonsterId[d.m_monsterId] = id;
        }
    }

    /// <summary>
    /// Moves each record one step per call. Reset at 100 s with a delay of 30, it speaks at the
    /// first call after 130 s and ends at the first call after 135 s, when Reset starts the next
    /// wait from that moment.
    /// </summary>
    public void CheckAndDealDialogState()
    {
        float now = Time.RealtimeSinceStartup;
        foreach (var d in m_dicDialogRunData.Values.ToList())
        {
            if (now > d.m_hideEndTime && d.m_dialogBubble != null)
            {
                // The link has to go before Reset, which sets m_monsterId to 0 and so loses the
                // key.
                m_dicMonsterId.Remove(d.m_monsterId);
                Reset(d.m_cfgId, false, d);
            }
            else if (now > d.m_endTime && d.m_dialogBubble != null && !d.m_isInAlphaAni) d.m_isInAlphaAni = true;
            else if (now > d.m_startTime && d.m_dialogBubble == null)
            {
                helpCharacters.Clear();
                helpCharacters.AddRange(Monsters().Where(c => c.info!.tmpId == d.m_cfgId));
                // With no monster of the placement present the record stays due, so the next call
                // tries again and the line comes as soon as one appears.
                if (helpCharacters.Count == 0) continue;
                var who = helpCharacters[random.Next(helpCharacters.Count)];
                var b = TakeBubble<UIMonsterDialogBubble>("MonsterDialogBubble", who);
                if (b == null) continue;
                b.UpdateContent(d.m_content);
                d.m_dialogBubble = b;
                d.m_monsterId = who.id;
                // Links the speaker to the placement, so that its removal can end the line early.
                m_dicMonsterId[who.id] = d.m_cfgId;
            }
        }
    }

    public override void HandlerRemoveCharacter(UEventData e)
    {
        if (e.data == null) return;
        ulong id = Convert.ToUInt64(e.data);
        // Only a speaking monster matters here: its bubble is recovered and the placement waits
        // its full delay again, after which another monster may speak.
        if (m_dicMonsterId.Remove(id, out int cfg) && m_dicDialogRunData.TryGetValue(cfg, out var d)) Reset(cfg, false, d);
    }

    public override void Clear()
    {
        // Bubbles go back to the pool before the records are dropped, as the records hold the only
        // references to them here.
        foreach (var d in m_dicDialogRunData.Values)
            if (d.m_dialogBubble != null && d.m_dialogBubble.IsAlive) Pool.RecoverObj(d.m_dialogBubble.GameObject);
        m_dicDialogRunData.Clear();
        m_dicMonsterId.Clear();
    }

    public override void EnterScene() => Clear();
}
