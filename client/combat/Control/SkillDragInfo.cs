using System.Numerics;

namespace Client;

/// <summary>Body of "PLAYER_PRESS_SKILL" and "PLAYER_DRAG_SKILL": a skill button held or dragged.</summary>
public class SkillDragInfo
{
    public int skillId;
    public bool isPress;
    /// <summary>The drag offset as a fraction of the button's drag range, per axis.</summary>
    public Vector2 pressPoint;
    public bool isCancel;
}

/// <summary>Body of "CONTROL_WANT_USE_SKILL": a skill button released after aiming.</summary>
public class SkillDragReleaseInfo
{
    public int skillId;
    public bool autoTarget;
    public Vector2 pressPoint;

    public SkillDragReleaseInfo Copy() => new() { skillId = skillId, autoTarget = autoTarget, pressPoint = pressPoint };
}

/// <summary>The skill queued on the hero's skill-use control: an id, or an aimed release to send again.</summary>
public class SkillWaitInfo
{
    int _skillId;
    SkillDragReleaseInfo? _dragInfo;

    /// <summary>The stored id when above 0, else the drag record's id, else 0; writing drops the drag record.</summary>
    public int skillId
    {
        get => _skillId > 0 ? _skillId : _dragInfo?.skillId ?? 0;
        set { _skillId = value; _dragInfo = null; }
    }

    /// <summary>
    /// The queued aimed release; writing stores a copy (the buttons reuse one record for every release) and sets
    /// the stored id to 0.
    /// </summary>
    public SkillDragReleaseInfo? dragInfo
    {
        get => _dragInfo;
        set { _dragInfo = value?.Copy(); _skillId = 0; }
    }

    public bool isQueued => skillId > 0;
}
