namespace Client;

/// <summary>A progress value from 0 to 1 driven by an eased tween.</summary>
public class TTweenMoveUtil
{
    public float t;
    public CameraTween? tween;

    public void Start(Ease easeType, float duration)
    {
        t = 0f;
        tween?.Kill();
        tween = CameraTween.To(0f, 1f, duration, SetFun, (int)easeType);
        // a zero duration completes inside To
        if (tween.isActive) tween.onComplete = OnComplete;
        else tween = null;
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
