using System.Collections;
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Switches a prepared part of a scene on after the scene starts: itself, then one child per frame.</summary>
public class SceneCoroutineShowRoot : Component
{
    public int showCount;
    public int maxFrameShowCount = 100;

    protected override void Start() => StartCoroutine(Show());

    IEnumerator Show()
    {
        showCount = 0;
        yield return new WaitForSeconds(0.1f);
        GameObject.SetActive(true);
        showCount++;
        if (showCount > maxFrameShowCount)
        {
            showCount -= maxFrameShowCount;
            yield return null;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(true);
            yield return null;
        }
    }
}

/// <summary>Marks an object that may hide the hero from the camera; its material can be swapped for a see-through one.</summary>
public class SceneTransparentOcclusion : Component
{
    public MeshRenderer? m_meshRender;
    public BoxCollider? m_boxCollider;
    public GameObject? m_trigerObject;

    public GameObject TriggerObject => m_trigerObject ?? GameObject;
    public bool CanBeSet => m_meshRender != null;

    protected override void Start()
    {
        m_trigerObject ??= GameObject;
        m_meshRender = m_trigerObject.GetComponent<MeshRenderer>();
        if (m_meshRender == null) return;
        m_boxCollider = m_trigerObject.GetComponent<BoxCollider>();
        if (m_boxCollider != null) m_boxCollider.isTrigger = true;
    }

    public void SetMat(Material? mat)
    {
        if (m_meshRender == null || mat == null) return;
        m_meshRender.material = mat;
        m_meshRender.sharedMaterial = mat;
    }
}

public enum TweenState { from = 1, to = 2 }

/// <summary>A story plot object that plays its position tween forward when the hero comes near and, when allowed, back when it leaves.</summary>
public class AutoDetectMoveObjectControl : Component
{
    public bool can_reset;
    public Vector3 m_trigger_pos;
    public float m_trigger_dis = 5;
    public TweenState tweenState = TweenState.from;
    public TweenPosition? m_tween;
    public object? m_parentLogic;

    protected override void Start()
    {
        m_tween ??= GameObject.GetComponent<TweenPosition>();
        if (m_tween != null && m_parentLogic != null) tweenState = TweenState.from;
    }

    public void SetParentLogic(object? logic) => m_parentLogic = logic;
    public void RemoveFromScene() { }

    /// <summary>The hero's local position: near the circle triggers the move; away from it the move back (when allowed).</summary>
    public void TestTrigger(Vector3 pos)
    {
        float dx = pos.X - m_trigger_pos.X, dz = pos.Z - m_trigger_pos.Z, d2 = dx * dx + dz * dz, r2 = m_trigger_dis * m_trigger_dis;
        if (tweenState == TweenState.from && d2 <= r2) Trigger();
        if (tweenState == TweenState.to && can_reset && d2 > r2) Trigger();
    }

    public void Trigger()
    {
        if (m_tween == null) return;
        if (tweenState == TweenState.from) { m_tween.PlayForward(); tweenState = TweenState.to; }
        else if (can_reset) { m_tween.PlayReverse(); tweenState = TweenState.from; }
    }
}
