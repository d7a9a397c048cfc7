/*
 * Sends tip requests as notifications through AppFacade.instance, which must exist by then;
 * SysTipModuleCommand opens the matching window.
 */
namespace Client;

/// <summary>Turns tip requests into notifications for the system tips module.</summary>
public static class TipCenter
{
    public static void ShowSysTip(string content) =>
        AppFacade.instance!.SendNotification(NoticeConst.SHOW_NEW_SYS_TIP, content);

    public static void ShowSysPopTip(string content) =>
        AppFacade.instance!.SendNotification(NoticeConst.SHOW_NEW_SYS_POP_TIP, content);

    /// <summary>
    /// SystemGotTip.Show casts the body to this array and reads element 0, so the text must stay
    /// first.
    /// </summary>
    public static void ShowPopTip(string content, bool canRepeat) =>
        AppFacade.instance!.SendNotification(NoticeConst.SHOW_NEW_POP_TIP, new object[] { content, canRepeat });

    public static void ClearSystemTip() =>
        AppFacade.instance!.SendNotification(NoticeConst.CLEAR_ALL_SYS_AND_POP_TIP);
}
