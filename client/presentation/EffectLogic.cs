namespace Client;

/// <summary>The effects bound to one character: the looping model effects by effect id.</summary>
public class EffectLogic
{
    public readonly List<int> loopEffects = new();

    public void AddLoopEffect(int effectId) => loopEffects.Add(effectId);

    public void Clear() => loopEffects.Clear();
}
