namespace Widgets;

/// <summary>The toolkit's process-wide state back to its start (a new run in one process, tests).</summary>
public static class UIRuntime
{
    public static void Reset()
    {
        UIPanel.list.Clear();
        UIBoxCollider.list.Clear();
        UIRoot.list.Clear();
        UICamera.list.Clear();
        UICamera.ResetState();
        UIToggle.list.Clear();
        UIScreen.Reset();
        UIDrawQueue.Reset();
        TextMeasure.overrideMeasurer = null;
        TextLayout.isIgnoreMarkTheEndOfWord = false;
        TextLayout.isMarkTheEndOfWord = false;
    }
}
