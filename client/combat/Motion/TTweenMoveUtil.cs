using Engine;

namespace Client;

/// <summary>A progress value from 0 to 1 driven by an eased tween.</summary>
public class TTweenMoveUtil
{
    public float t;
    public Tween? tween;

    public void Start(Ease easeType, float duration)
    {
        t = 0f;
        tween?.Kill();
        tween = Tween.To(GetFun, SetFun, 1f, duration).SetEase(easeType).OnComplete(OnComplete);
    }

    /// <summary>Kills the running tween without completing it.</summary>
    public void Stop()
    {
        tween?.Kill();
        tween = null;
    }

    public void OnComplete() => tween = null;
    public float GetFun() => t;
    public void SetFun(float v) => t = v;
}
