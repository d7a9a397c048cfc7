namespace Client;

/// <summary>A fight character's state bits.</summary>
public class StateControl
{
    /// <summary>The base state: the bits set by <see cref="SetState"/>.</summary>
    public EnumState baseState;

    /// <summary>Told of every change of the base state, with the bits and whether they were set.</summary>
    public Action<EnumState, bool>? stateCallBack;

    public bool HasState(EnumState state) => (baseState & state) == state;

    /// <summary>Sets (true) or clears (false) the bits; the callback hears of it when the base state changed.</summary>
    public void SetState(EnumState state, bool value)
    {
        var old = baseState;
        baseState = value ? baseState | state : baseState & ~state;
        if (baseState != old) stateCallBack?.Invoke(state, value);
    }
}
