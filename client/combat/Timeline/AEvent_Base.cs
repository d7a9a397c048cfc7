namespace Client;

/// <summary>Base of the action events a timeline starts; pooled per class and not reset on return.</summary>
public class AEvent_Base
{
    public ShareActData? shareData;
    public PBFightConfig.PBSkillEventData? eventData;
    public int type;
    /// <summary>An open-ended section does not wait for this event.</summary>
    public bool ignoreWaitEnd;

    public virtual void Start() { }

    /// <summary>True keeps the event running.</summary>
    public virtual bool Update(float sectionTime, float deltaTime) => false;

    public virtual bool IsDone(float sectionTime) => true;

    public virtual void Done()
    {
        shareData = null;
        eventData = null;
    }

    /// <summary>Moves the owner by v (turned by its rotation when local); through its controller when asked and it has one.</summary>
    public void MoveThing(System.Numerics.Vector3 v, bool useLocalDirection, bool needCollider)
    {
        var o = shareData?.owner;
        if (o == null || v.LengthSquared() < 1e-10f) return;
        var t = o.transform;
        if (useLocalDirection) v = System.Numerics.Vector3.Transform(v, t.Rotation);
        if (needCollider && o.characterController is { } cc) cc.Move(v);
        else t.Position += v;
    }

    public FightData? fightData => shareData?.fightData;

    public void SetSectionDone()
    {
        if (shareData != null) shareData.isSectionDone = true;
    }
}
