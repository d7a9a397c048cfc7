using System.Numerics;

namespace Client;

/// <summary>What the events of one timeline run share.</summary>
public class ShareActData
{
    public IFightThing? owner;
    public Vector3 speedVec;
    public float act_startTime;
    public List<ComboInputData> comboList = new();
    public FightData? fightData;
    public List<int> triggerIdList = new();
    public EffectContainer effectContainer = new();
    public bool isSectionDone;
    public bool callDestroyMe;

    public FightCharacter? heroCharacter => owner as FightCharacter;
    public bool isCharacter => owner is FightCharacter;

    /// <summary>The owner as <typeparamref name="T"/>; default without owner, an invalid cast for another type.</summary>
    public T? GetOwner<T>() where T : class => owner == null ? null : (T)(object)owner;

    public void Reset()
    {
        isSectionDone = false;
        callDestroyMe = false;
    }

    /// <summary>Ends the run's data: motion, cast, combo windows, effects and the request flags.</summary>
    public void ClearRun()
    {
        speedVec = Vector3.Zero;
        fightData = null;
        foreach (var c in comboList) SkillManager.ins.RecoverComboInputData(c);
        comboList.Clear();
        effectContainer.Clear();
        Reset();
    }
}

/// <summary>One combo window opened during a run (pooled).</summary>
public class ComboInputData
{
    public float startTime, endTime;
    public int keyID, executeType;
    public float param1, param2;
}
