using Engine;

namespace Client;

/// <summary>An afterimage: model copies under this object that fade out over <see cref="lifeTime"/> (scaled time).</summary>
public class ShadowThing : Component
{
    public float lifeTime;
    public float time;
    public List<ShadowItem> list = new();
    public bool isRecover;

    public static ShadowThing Create() => FightFactory.ins.CreateShadowThing();

    public void Reset()
    {
        time = 0f;
        GameObject.SetActive(true);
    }

    /// <summary>Takes the copy under this object at zero local placement.</summary>
    public void AddItem(ShadowItem item)
    {
        if (item.gameObject != null) BattleTools.SetTransformParent(item.gameObject.Transform, Transform, true);
        list.Add(item);
    }

    /// <summary>1 − time / lifeTime, limited to 0..1 (a negative ratio counts as 1).</summary>
    public float alpha
    {
        get
        {
            float ratio = lifeTime > 0f ? time / lifeTime : 1f;
            return ratio < 0f ? 1f : 1f - MathF.Min(ratio, 1f);
        }
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        float a = alpha;
        if (a <= 0f)
        {
            if (isRecover) Recover();
            else Dispose();
            return;
        }
        foreach (var item in list) item.UpdatePer(a);
    }

    public void Recover()
    {
        foreach (var item in list) item.Recover();
        list.Clear();
        GameObject.SetActive(false);
        FightFactory.ins.RecoverShadowThing(this);
    }

    public void Dispose() => EngineObject.Destroy(GameObject);
}
