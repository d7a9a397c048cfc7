namespace Client;

public enum TaskStatusType { NONE = 0, UNACCEPT = 1, DOING = 2, FINISH_TARGET = 3, SUBMIT = 4 }

/// <summary>The effect over the hero after a job change; its row id is −1, which no effect row holds.</summary>
public class ChangeJobEffect : CharacterHead3D
{
    public int CHANGE_JOB_HEAD_EFF_ID = -1;

    public ChangeJobEffect() => m_useCodeOffset = true;

    /// <summary>Does nothing: the row stays <see cref="CHANGE_JOB_HEAD_EFF_ID"/>.</summary>
    public void SetEffectId(int id) { }

    public override float GetCodeOffset() => (m_binder?.info?.headY ?? 0f) + 0.6f;
    public override string? GetEffPath() => HeadEffectUtil.EffPathOf(CHANGE_JOB_HEAD_EFF_ID);
}

/// <summary>The mark over a collectable party box (effect row 14).</summary>
public class TaskCollectEffect : CharacterHead3D
{
    public const int EFF_CFG_ID = 14;
    public override string? GetEffPath() => HeadEffectUtil.EffPathOf(EFF_CFG_ID);
}

/// <summary>A task mark over an NPC by task state: rows 10 (not accepted), 11 (doing) and 12 (anything else).</summary>
public class TaskStatusEffect : CharacterHead3D
{
    public const int UNACCEPT_EFF_CFG_ID = 10, DOING_EFF_CFG_ID = 11, FINISH_TARGET_EFF_CFG_ID = 12;
    public TaskStatusType m_status;

    public TaskStatusEffect() => m_useCodeOffset = true;

    public void SetStatus(TaskStatusType status) => m_status = status;

    public static int RowOf(TaskStatusType status) => status switch
    {
        TaskStatusType.UNACCEPT => UNACCEPT_EFF_CFG_ID,
        TaskStatusType.DOING => DOING_EFF_CFG_ID,
        _ => FINISH_TARGET_EFF_CFG_ID,
    };

    public override float GetCodeOffset() => (m_binder?.info?.headY ?? 0f) + 0.9f;
    public override string? GetEffPath() => HeadEffectUtil.EffPathOf(RowOf(m_status));
}
