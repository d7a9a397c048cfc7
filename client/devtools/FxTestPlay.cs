using System.Numerics;
using Engine;

namespace Client;

/// <summary>Previews effects: each enabling plays the listed templates at the origin at their start times, then the object switches off.</summary>
public class FxTestPlay : Component
{
    public class FxTestPlayItem
    {
        public GameObject? fx;
        /// <summary>Seconds of real time after the component was enabled.</summary>
        public float startTime;
    }

    public List<FxTestPlayItem> items = new();
    public List<FxTestPlayItem> tmpItems = new();
    public float time;

    protected override void OnEnable()
    {
        tmpItems = items.OrderBy(i => i.startTime).ToList();
        time = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        float elapsed = Time.RealtimeSinceStartup - time;
        for (int i = 0; i < tmpItems.Count; i++)
        {
            var item = tmpItems[i];
            if (elapsed < item.startTime) continue;
            if (item.fx != null && item.fx.IsAlive)
            {
                var go = Instantiate(item.fx, Vector3.Zero, Quaternion.Identity);
                go.Transform.LocalScale = Vector3.One;
                Destroy(go, GetlifeTime(go));
            }
            tmpItems.RemoveAt(i--);
        }
        if (tmpItems.Count == 0) GameObject.SetActive(false);
    }

    /// <summary>The effect's configured life time (its configuration switched off), else the computed one, at least 8 s when above 5 s.</summary>
    public static float GetlifeTime(GameObject effect)
    {
        var config = effect.GetComponent<UEffectConfig>();
        if (config != null)
        {
            config.Enabled = false;
            return config.lifeTime;
        }
        float t = UEffectConfig.CalculateEffectLifeTime(effect);
        if (t > 5)
        {
            Log.Warning("默认特效统计时间Fixed:\t" + t);
            t = MathF.Max(t, 8);
        }
        return t;
    }
}
