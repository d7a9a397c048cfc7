using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The loading screen's prompt: a text and one or two buttons (download prompt, download error, forced update).
/// Its button texts come from the local configuration; the buttons' click listeners call
/// <see cref="OnCancelClick"/> and <see cref="OnSureClick"/>.
/// </summary>
public class LoadingTipPanel : Component
{
    public Action? m_cancelFun, m_okFun;
    public GameObject? cancelBtn, sureBtnBtn, forceUpdatePanel, otherPanel;
    public UILabel? descLabel, cancelBtnLabel, sureBtnLabel;
    public LoadingTipType m_tipType;

    protected override void Awake()
    {
        otherPanel ??= Transform.Find("otherPanel")?.GameObject;
        forceUpdatePanel ??= Transform.Find("forceUpdatePanel")?.GameObject;
        cancelBtn ??= Transform.Find("otherPanel/cancelBtn")?.GameObject;
        sureBtnBtn ??= Transform.Find("otherPanel/sureBtn")?.GameObject;
        descLabel ??= Transform.Find("otherPanel/descLabel")?.GameObject.GetComponent<UILabel>();
        cancelBtnLabel ??= cancelBtn?.GetComponentInChildren<UILabel>();
        sureBtnLabel ??= sureBtnBtn?.GetComponentInChildren<UILabel>();
        if (cancelBtnLabel != null) cancelBtnLabel.text = LocalGameConfig.GetValue("loadingTipCancelBtnLabel") ?? "";
        if (sureBtnLabel != null) sureBtnLabel.text = LocalGameConfig.GetValue("loadingTipSureBtnLabel") ?? "";
        Listen(cancelBtn, _ => OnCancelClick());
        Listen(sureBtnBtn, _ => OnSureClick());
    }

    /// <summary>A click listener on a button that has a collider (added when the template gave none).</summary>
    static void Listen(GameObject? button, UIEventListener.VoidDelegate onClick)
    {
        if (button == null) return;
        if (button.GetComponent<UIBoxCollider>() == null) button.AddComponent<UIBoxCollider>();
        UIEventListener.Get(button).onClick += onClick;
    }

    /// <summary>Labels without a font of their own take the loading screen's face.</summary>
    protected override void OnEnable()
    {
        var font = LoadingUI.DefaultFont();
        if (font == null) return;
        foreach (var l in new[] { cancelBtnLabel, descLabel, sureBtnLabel })
            if (l != null && l.font == null) l.font = font;
    }

    public void Show(Action? cancelFun, Action? okFun, string label, LoadingTipType tipType)
    {
        if (descLabel != null) descLabel.text = label;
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
        // a forced update without an install page to open (no address, or the switches off) quits rather than
        // leave the only button without effect
        if (m_tipType == LoadingTipType.FORCE_UPDATE && (InstallPage.JumpToInstallUI() || Application.IsQuitRequested)) return;
        BridgeControl.Quit(false);
    }

    /// <summary>Removes the panel and tells the mediator.</summary>
    public void Hide()
    {
        Destroy(GameObject);
        AppFacade.instance?.SendNotification(NoticeConst.HIDE_LOADING_TIP_PANEL);
    }
}
