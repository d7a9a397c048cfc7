using Engine;
using Widgets;

namespace Client;

/// <summary>The game-master bloom window: kept for reuse when closed; its close button closes it through "HANDLE_MODULE".</summary>
public class GMBloomUI : UIWindow
{
    public GameObject? m_btnClose;

    public override void ModuleAwake()
    {
        isCache = true;
        m_btnClose = GetComponent<UIStorage>()?.GetObject("btnClose") as GameObject;
        if (m_btnClose == null) { Log.Warning("GMBloomUI: no btnClose"); return; }
        UIEventListener.Get(m_btnClose).onClick += OnClickBtnCLose;
        UIEventListener.SetSoundUrl(m_btnClose, UIEventListener.DefaultSoundUrl);
    }

    public void OnClickBtnCLose(GameObject? go) =>
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(Client.ModuleName.GMBloomUI, ModuleParams.act_Close));
}
