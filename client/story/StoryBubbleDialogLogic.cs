using System.Numerics;
using com.fenwo.proto;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A native presenter of story speech bubbles: the player bubble over the speaking story character, from the scene
/// bundle's template, shown for the line's time and faded out; swept twice a second. The story city module's own
/// bubble path goes to the scripts.
/// </summary>
public class StoryBubbleDialogLogic
{
    public const float CHECK_DIALOG_TIME_STRIDE = 0.5f;
    public const float DIALOG_BUBBLE_HIDE_TIME = 0.0f;
    public const int MaxParked = 15;
    public readonly Dictionary<long, PlayerDialogRunData> m_dicDialogData = new();
    public readonly Queue<long> m_tmpQueIdNeedDestroy = new();
    public float m_lastDetectTime = float.NegativeInfinity;
    static GameObject? s_goDialogPanel;
    static PrefabPoolUtil? s_prefabPool;

    /// <summary>"UIStoryDialogPanel": an interface panel of depth 10 at scale 1/360 on the layer "StoryPlot", kept across scene loads.</summary>
    public static GameObject GoDialogPanel
    {
        get
        {
            if (s_goDialogPanel != null && s_goDialogPanel.IsAlive) return s_goDialogPanel;
            int layer = Layers.NameToLayer(BattleTools.layer_Story);
            s_goDialogPanel = new GameObject("UIStoryDialogPanel") { Layer = layer >= 0 ? layer : 0 };
            s_goDialogPanel.AddComponent<UIPanel>().depth = 10;
            s_goDialogPanel.Transform.LocalScale = new Vector3(1f / 360, 1f / 360, 1f / 360);
            s_goDialogPanel.AddComponent<WorldSpacePanelDrawer>();
            EngineObject.DontDestroyOnLoad(s_goDialogPanel);
            return s_goDialogPanel;
        }
    }

    /// <summary>"PrefabCache_StoryDialogLogic", its cache root under the story city module's "Story_Dialog_Cache".</summary>
    public static PrefabPoolUtil PrefabPool
    {
        get
        {
            if (s_prefabPool != null && s_prefabPool.cacheRoot != null && s_prefabPool.cacheRoot.IsAlive) return s_prefabPool;
            s_prefabPool = new PrefabPoolUtil("PrefabCache_StoryDialogLogic");
            if (StoryCityModule.ins?.bubbleDialogCache is { } cache && cache.IsAlive) s_prefabPool.cacheRoot.Transform.SetParent(cache.Transform, false);
            return s_prefabPool;
        }
    }

    public static void ResetShared() { s_goDialogPanel = null; s_prefabPool = null; }

    /// <summary>True at most once per 0.5 s of real time.</summary>
    public bool IsDetechTime()
    {
        float now = Time.RealtimeSinceStartup;
        if (now - m_lastDetectTime < CHECK_DIALOG_TIME_STRIDE) return false;
        m_lastDetectTime = now;
        return true;
    }

    /// <summary>The line over its speaker for <c>speakeTime</c> ms; nothing without the module or the speaking story character.</summary>
    public void ShowBubbleDialog(DialogProto dialog)
    {
        var character = StoryCityModule.ins?.GetObject(dialog.speakerID);
        if (character == null) return;
        if (!m_dicDialogData.TryGetValue(character.id, out var d)) m_dicDialogData[character.id] = d = new PlayerDialogRunData();
        if (d.m_dialogBubble == null || !d.m_dialogBubble.IsAlive)
        {
            d.m_dialogBubble = SceneDialogLogic.TakeBubble<UIPlayerDialogBubble>(PrefabPool, GoDialogPanel, "PlayerDialogBubble", character);
            if (d.m_dialogBubble == null) { m_dicDialogData.Remove(character.id); return; }
        }
        d.m_dialogBubble.UpdateContent(dialog.content);
        d.m_endTime = Time.RealtimeSinceStartup + dialog.speakeTime / 1000f;
        d.m_isInAlphaAni = false;
        d.m_hideEndTime = d.m_endTime + DIALOG_BUBBLE_HIDE_TIME;
    }

    public void Update()
    {
        if (!IsDetechTime()) return;
        SceneDialogLogic.SweepBubbles(m_dicDialogData, m_tmpQueIdNeedDestroy, go => EngineObject.Destroy(go));
    }

    /// <summary>Destroys every bubble and forgets the records.</summary>
    public void Clear()
    {
        foreach (var d in m_dicDialogData.Values)
            if (d.m_dialogBubble != null && d.m_dialogBubble.IsAlive) EngineObject.Destroy(d.m_dialogBubble.GameObject);
        m_dicDialogData.Clear();
    }
}
