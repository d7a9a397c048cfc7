namespace Widgets;

/// <summary>
/// A process-wide count that moves whenever some label's text or layout settings change: a label laid out under one
/// count is still current while the count, the word switches and the measurer stay.
/// </summary>
public static class LabelLayoutStamp
{
    static int changes;

    public static int Changes => changes;

    internal static void Moved() => changes++;
}
