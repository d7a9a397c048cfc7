/*
 * Tweens an object's scale on press and release between two sizes fixed in Awake. OnPress does
 * nothing while the component is disabled, and OnEnable drops any tween left over from before.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Press feedback: the object shrinks to <see cref="pressScale"/> while pressed and grows back on release.</summary>
public class UIClickScale : Component, IUIEventReceiver
{
    public bool vaild = true;
    public float pressScale = 0.9f;
    public float duration = 0.06f;
    public Vector3 vecOriginalScale;
    public Vector3 vecPressScale;
    public TweenScale? tmp;

    protected override void Awake()
    {
        vecOriginalScale = Transform.LocalScale;
        // Computed once, so changing pressScale after Awake has no effect on the press size.
        vecPressScale = vecOriginalScale * pressScale;
    }

    protected override void OnEnable()
    {
        if (tmp != null)
        {
            tmp.Enabled = false;   // ends where it is
            tmp.from = tmp.value;
            tmp = null;
        }
        vaild = true;
    }

    protected override void OnDisable() => vaild = false;

    public void OnPress(bool isPressed)
    {
        if (!vaild) return;
        // Growing back takes 0.1 longer than shrinking: 0.16 against 0.06 by default.
        tmp = isPressed
            ? TweenScale.Begin(GameObject, duration, vecPressScale)
            : TweenScale.Begin(GameObject, duration + 0.1f, vecOriginalScale);
        tmp.method = UITweener.Method.EaseOut;
    }
}
