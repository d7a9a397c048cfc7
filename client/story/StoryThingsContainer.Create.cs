using System.Numerics;
using Engine;

namespace Client;

// Story characters made from records: NPCs, and fighters driven by the plot.
public partial class StoryThingsContainer
{
    /// <summary>Makes the character unless a living one has the id; a dead one of the id is replaced.</summary>
    public void CreateCharacter(CCharacterInfo info)
    {
        if (GetCharacter(info.id) is { } old)
        {
            if (old is not FightCharacter { isDead: true }) return;
            DelCharacter(info.id);
        }
        CreateNetRole(info);
    }

    public BaseCharacter CreateNetRole(CCharacterInfo info)
    {
        var go = new GameObject("StoryRole_" + info.id);
        BaseCharacter c;
        if (info.type == CharacterType.Npc)
        {
            var npc = go.AddComponent<NpcCharacter>();
            npc.info = info;
            npc.Init();
            npc.CreateModel(info.modelID, info.anID, 0);
            npc.Play(ActionType.Stand, null);
            c = npc;
        }
        else
        {
            var role = go.AddComponent<DummyCharacter>();
            role.info = info;
            role.Init();
            var (model, ani) = ModelKeys(info);
            role.CreateModel(model ?? "", ani);
            role.PlayAction(ActionType.Stand);
            c = role;
        }
        c.SetPosition(info.pos.X, info.pos.Z);
        c.LookAtEuler(new Vector3(0, info.angle, 0));
        if (c is FightCharacter f) UpdateState(f);
        dicCharacters[info.id] = c;
        BattleTools.ChangeAllLayer(go.Transform, Layers.NameToLayer(BattleTools.layer_Character) is var l && l >= 0 ? l : 0);
        AddScene(go);
        return c;
    }

    /// <summary>A player record with a body cell shows that cell's model and clips; others their own keys.</summary>
    static (string? model, string? ani) ModelKeys(CCharacterInfo info)
    {
        if (info is CCharacterInfo_Fight_Hero hero && hero.m_body != -1 && Config_AvatarCellInfo.GetAvatarCellInfo(hero.m_body) is { modelId: { } m } cell)
            return (m, cell.aniId);
        return (info.modelID, info.anID);
    }

    /// <summary>A dead record (state −1 or −2) lies dead, dismounted.</summary>
    public void UpdateState(FightCharacter c)
    {
        if (c.characterInfo is not { state: -1 or -2 }) return;
        c.isDead = true;
        c.moveControl.Stop();
        c.SetAvatarCell(AvatarCellType.mounts, -1);
        c.PlayAction(ActionType.DeadPose);
    }
}
