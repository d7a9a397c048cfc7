using Engine;
using Widgets;

namespace Client;

/// <summary>A clickable map entry of a test scene: selecting it switches the client to its map.</summary>
public class SceneItem : UIItemRender
{
    public int mapId;

    protected override void Start()
    {
        UIEventListener.Get(GameObject).onClick += OnClickItem;
        UIEventListener.SetSoundUrl(GameObject, UIEventListener.DefaultSoundUrl);
    }

    public void OnClickItem(GameObject? go) => SetSelected(true);

    /// <summary>Selecting an entry of another map (id above 0) asks for the switch.</summary>
    public override void SetSelected(bool value)
    {
        if (value && mapId > 0 && mapId != GameDataManager.Inst.playerBaseData.mapId) SureJumpMap();
    }

    public void SureJumpMap() => AppFacade.instance?.SendNotification(NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID, mapId);
}
