/*
 * Builds two windows over existing layouts: the tabbed settings window and the lock screen. The
 * first attaches a page component to each named page object, and the pages do the rest themselves.
 * Neither window closes itself directly; both send a HANDLE_MODULE notification with act_Close.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>The settings window: four pages on a tab panel (the system page first) and a close button.</summary>
public class GameQualitySetUI : UIWindow
{
    public UITabPanel? m_tabPanel;
    public GameObject? m_btnClose;

    public override void ModuleAwake()
    {
        m_tabPanel = Transform.FindDeep("TabPanel")?.GameObject.GetComponent<UITabPanel>();
        m_btnClose = Transform.FindDeep("Button_Close")?.GameObject;
        Attach<GameQualitySystemSetWidget>("SystemPage");
        Attach<GameQualityCellSetWidght>("DisplayPage");
        Attach<GameQualitySoundSetWidght>("SoundPage");
        Attach<GameQualityPlayerInfoWidget>("PlayerPage");
        // Parts absent from the layout are skipped here, whereas the attached pages throw for a
        // missing control.
        if (m_btnClose != null)
        {
            UIEventListener.Get(m_btnClose).onClick += _ => AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE,
                new ModuleParams(ModuleName.GameQualitySetUI, ModuleParams.act_Close, ""));
            UIEventListener.SetSoundUrl(m_btnClose, UIEventListener.DefaultSoundUrl);
        }
        // Selected after the pages are attached, so the first tab already has its component.
        if (m_tabPanel != null) m_tabPanel.selectedIndex = 0;
    }

    /// <summary>
    /// Skips a page that already carries the component, since a second copy would connect every
    /// control twice.
    /// </summary>
    void Attach<T>(string page) where T : Component
    {
        var go = Transform.FindDeep(page)?.GameObject;
        if (go != null && go.GetComponent<T>() == null) go.AddComponent<T>();
    }
}

/// <summary>The low-power lock screen: releasing the unlock slider at 0.9 or more closes it, below snaps it back to 0.</summary>
public class GameLockScreenUI : UIWindow
{
    public UISlider? m_unLockSlider;

    public override void ModuleAwake()
    {
        m_unLockSlider = Transform.FindDeep("Slider_UnLock")?.GameObject.GetComponent<UISlider>();
        if (m_unLockSlider == null) return;
        m_unLockSlider.value = 0;
        UIEventListener.Get(m_unLockSlider.GameObject).onPress += (_, pressed) => { if (!pressed) OnRelease(); };
    }

    public override void Show(object? data)
    {
        // A successful unlock leaves the slider at 0.9 or above, so each showing has to start it
        // at 0 again.
        if (m_unLockSlider != null) m_unLockSlider.value = 0;
    }

    public void OnRelease()
    {
        if (m_unLockSlider == null) return;
        if (m_unLockSlider.value < 0.9f) { m_unLockSlider.value = 0; return; }
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(ModuleName.GameLockScreenUI, ModuleParams.act_Close, ""));
    }
}
