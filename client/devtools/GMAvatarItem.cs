using Engine;
using Widgets;

namespace Client;

/// <summary>An item of the game-master avatar list: shows the row's model id; its button puts the row on the hero.</summary>
public class GMAvatarItem : UIItemRender
{
    public UIButton? btnSelect;
    public UISprite? spriteSelect;
    public UILabel? labInfo;
    public GMChangeAvatarData? mData;

    protected override void Start()
    {
        if (btnSelect != null)
        {
            UIEventListener.Get(btnSelect.GameObject).onClick += OnClockSelect;
            UIEventListener.SetSoundUrl(btnSelect.GameObject, UIEventListener.DefaultSoundUrl);
        }
        spriteSelect?.GameObject.SetActive(false);
    }

    public override void SetData(object? data)
    {
        base.SetData(data);
        mData = data as GMChangeAvatarData;
        if (labInfo != null) labInfo.text = mData?.info?.modelId ?? "";
    }

    public override void SetSelected(bool value)
    {
        base.SetSelected(value);
        spriteSelect?.GameObject.SetActive(value);
    }

    /// <summary>Stores the row's id in the hero record's field of the entry's cell type and rebuilds that cell.</summary>
    public void OnClockSelect(GameObject? button)
    {
        if (mData?.info is not { } row || MainCityModule.GetHero() is not { info: CCharacterInfo_Fight_Hero record } hero) return;
        int id = row.id;
        switch ((AvatarCellType)mData.avatarType)
        {
            case AvatarCellType.mounts: record.m_mounts = id; break;
            case AvatarCellType.wing: record.m_wing = id; break;
            case AvatarCellType.weapon: record.m_weapon = id; break;
            case AvatarCellType.body: record.m_body = id; break;
            case AvatarCellType.hair: record.m_hair = id; break;
            default: return;
        }
        hero.SetAvatarCell((AvatarCellType)mData.avatarType, id);
    }
}
