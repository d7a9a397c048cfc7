using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The loading screen's prompt: a text and one or two buttons (download prompt, download error, forced update).
/// The widget layer calls <see cref="OnCancelClick"/> and <see cref="OnSureClick"/> from the buttons' listeners.
/// </summary>
public class LoadingTipPanel : Component
{
    public Action? m_cancelFun, m_okFun;
    public GameObject? cancelBtn, sureBtnBtn, forceUpdatePanel, otherPanel;
    public string descLabel = "", cancelBtnLabel = "", sureBtnLabel = "";
    public LoadingTipType m_tipType;

    protected override void Awake()
    {
        otherPanel ??= Transform.Find("otherPanel")?.GameObject;
        forceUpdatePanel ??= Transform.Find("forceUpdatePanel")?.GameObject;
        cancelBtn ??= Transform.Find("otherPanel/cancelBtn")?.GameObject;
        sureBtnBtn ??= Transform.Find("otherPanel/sureBtn")?.GameObject;
        cancelBtnLabel = LocalGameConfig.GetValue("loadingTipCancelBtnLabel") ?? "";
        sureBtnLabel = LocalGameConfig.GetValue("loadingTipSureBtnLabel") ?? "";
    }

    public void Show(Action? cancelFun, Action? okFun, string label, LoadingTipType tipType)
    {
        descLabel = label;
        m_cancelFun = cancelFun;
        m_okFun = okFun;
        m_tipType = tipType;
        if (forceUpdatePanel != null)
        {
            bool force = tipType == LoadingTipType.FORCE_UPDATE;
            forceUpdatePanel.SetActive(force);
            otherPanel?.SetActive(!force);
            if (force) return;
        }
        bool two = tipType == LoadingTipType.DOUBLE_BTN;
        cancelBtn?.SetActive(two);
        if (sureBtnBtn != null) sureBtnBtn.Transform.LocalPosition = new Vector3(two ? 85 : 0, -82, 0);
    }

    public void OnCancelClick()
    {
        Hide();
        if (m_cancelFun != null) { m_cancelFun(); return; }
        if (m_tipType == LoadingTipType.FORCE_UPDATE) InstallPage.JumpToInstallUI();
        BridgeControl.Quit(false);
    }

    public void OnSureClick()
    {
        if (m_okFun != null) { m_okFun(); Hide(); return; }
        if (m_tipType == LoadingTipType.FORCE_UPDATE) { InstallPage.JumpToInstallUI(); return; }
        BridgeControl.Quit(false);
    }

    /// <summary>Removes the panel and tells the mediator.</summary>
    public void Hide()
    {
        Destroy(GameObject);
        AppFacade.instance?.SendNotification(NoticeConst.HIDE_LOADING_TIP_PANEL);
    }
}
