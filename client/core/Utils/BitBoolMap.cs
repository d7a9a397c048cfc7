namespace Client;

/// <summary>32 flags packed in one integer; index i names bit (i mod 32).</summary>
public struct BitBoolMap
{
    public int value;

    public void SetBitValue(int index, bool boolValue)
    {
        int mask = 1 << (index & 31);
        value = boolValue ? value | mask : value & ~mask;
    }

    public readonly bool GetBitValue(int index) => (value & (1 << (index & 31))) != 0;

    /// <summary>The value in base 2 without leading zeros ("0" when no flag is set).</summary>
    public override readonly string ToString() => Convert.ToString(value, 2);
}
