namespace Client;

/// <summary>Short tips shown by the system tips module.</summary>
public static class TipCenter
{
    public static void ShowPopTip(string content, bool canRepeat) =>
        AppFacade.instance!.SendNotification(NoticeConst.SHOW_NEW_POP_TIP, new object[] { content, canRepeat });

    public static void ShowSysPopTip(string content) =>
        AppFacade.instance!.SendNotification(NoticeConst.SHOW_NEW_SYS_POP_TIP, content);
}
