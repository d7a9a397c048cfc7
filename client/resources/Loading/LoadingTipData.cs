/*
 * Holds a loading prompt's text, button callbacks and kind, the four values LoadingTipPanel.Show
 * takes.
 */
namespace Client;

public enum LoadingTipType { SINGLE_BTN = 0, DOUBLE_BTN = 1, FORCE_UPDATE = 2 }

/// <summary>The body of "OPEN_LOADING_TIP_PANEL".</summary>
public class LoadingTipData
{
    public LoadingTipType tipType;
    public Action? cancelFun;
    public Action? okFun;
    public string label = "";
}
