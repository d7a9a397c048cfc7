using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>One entry of the game-master avatar list: the page's avatar cell type and an equipment display row.</summary>
public class GMChangeAvatarData
{
    public int avatarType;
    public EquipDisplayInfo? info;
}

/// <summary>
/// The game-master list of every display model of one avatar part type (mount, wing, weapon, body or hair); a
/// picked entry goes on the hero at once, on this client only.
/// </summary>
public class GMChangeAvatarWidget : Component
{
    public UIScrollView? scrollView;
    public UIListView? listView;

    /// <summary>Bound by the template to its page control: lists the display rows of the page's cell type by id.</summary>
    public void OnPageSelect(int cellType)
    {
        var rows = ConfigManager.GetConfigData_Dic_EquipDisplayInfo()?.Values.Where(r => r.cellType == cellType) ?? [];
        listView?.ClearAll();
        foreach (var row in rows.OrderBy(r => r.id))
            listView?.AddData(new GMChangeAvatarData { avatarType = cellType, info = row });
        listView?.UpdateNow();
        scrollView?.ResetPosition();
    }
}
