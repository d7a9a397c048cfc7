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

    public void SetSectionDone()
    {
        if (shareData != null) shareData.isSectionDone = true;
    }
}
