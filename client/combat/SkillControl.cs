using Engine;
using PBFightConfig;

namespace Client;

/// <summary>
/// A fighter's skill casting: one action timeline at a time, stepped each frame unless paused. Server casts play
/// their "SkillActInfo" row; a cast without a row ends at once.
/// </summary>
public class SkillControl
{
    /// <summary>Draws skill damage boxes when set.</summary>
    public static bool showSkillDamageBox;

    public FightCharacter? owner;
    public readonly ActionTimeLine timeLine = new();
    public readonly FightData fightData = new();
    bool _isRuning, _isPause;

    public SkillControl(FightCharacter? owner = null) => this.owner = owner;

    public bool isRuning => _isRuning;
    public int CurRuningSkillId => _isRuning ? fightData.skillId : 0;
    public PBSkillActInfo? CurRuningSkill => _isRuning ? timeLine.skActData : null;

    public void Update()
    {
        if (_isRuning && !_isPause) timeLine.Update(Time.DeltaTime);
    }

    public void UpdatePause(bool isPause) => _isPause = isPause;

    /// <summary>Plays a cast received from the server: its row from the start, else nothing runs.</summary>
    public void NetUseSkill(FightData data)
    {
        TryInterruptSkill(true);
        var row = ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(data.skillId);
        if (row == null) return;
        data.CopyTo(fightData);
        timeLine.skActData = row;
        timeLine.shareActData.owner = owner;
        timeLine.shareActData.fightData = fightData;
        timeLine.fnSkillFinish = SkillFinish;
        _isRuning = true;
        timeLine.Start();
    }

    public void ResetSkillToTime(float seconds) => timeLine.resetToTime(seconds);

    /// <summary>Stops the running skill; true when one ran.</summary>
    public bool TryInterruptSkill(bool force)
    {
        if (!_isRuning) return false;
        timeLine.Stop();
        SkillFinish();
        return true;
    }

    public void SkillFinish()
    {
        if (!_isRuning) return;
        _isRuning = false;
        if (owner != null)
        {
            owner.isFreeMoveBySkill = false;
            owner.isLockLookBySkill = false;
            owner.SkillFinish();
        }
    }
}
