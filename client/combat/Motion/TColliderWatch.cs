using Engine;

namespace Client;

/// <summary>Makes the collider on its object a trigger and forwards its contacts to the callbacks.</summary>
public class TColliderWatch : Component, ITriggerListener
{
    public Action<Collider>? eventTriggerEnter, eventTriggerExit, eventTriggerStay;

    protected override void Awake()
    {
        if (GetComponent<Collider>() is { } c) c.isTrigger = true;
    }

    public void OnTriggerEnter(Collider other) => eventTriggerEnter?.Invoke(other);
    public void OnTriggerStay(Collider other) => eventTriggerStay?.Invoke(other);
    public void OnTriggerExit(Collider other) => eventTriggerExit?.Invoke(other);

    /// <summary>Drops the enter and exit callbacks (the stay callback is kept).</summary>
    public void Clear()
    {
        eventTriggerEnter = null;
        eventTriggerExit = null;
    }

    protected override void OnDestroy() => Clear();
}
