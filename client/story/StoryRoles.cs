using Engine;

namespace Client;

/// <summary>The story characters both story registries make from a record: an NPC or a player-like figure, standing.</summary>
static class StoryRoles
{
    public static BaseCharacter Make(GameObject go, CCharacterInfo info)
    {
        if (info.type == CharacterType.Npc)
        {
            var npc = go.AddComponent<NpcCharacter>();
            npc.info = info;
            npc.Init();
            npc.CreateModel(info.modelID, info.anID, 0);
            npc.Play(ActionType.Stand, null);
            return npc;
        }
        var role = go.AddComponent<DummyCharacter>();
        role.info = info;
        role.Init();
        var (model, ani) = ModelKeys(info);
        role.CreateModel(model ?? "", ani);
        role.PlayAction(ActionType.Stand);
        return role;
    }

    /// <summary>A player record with a body cell shows that cell's model and clips; others their own keys.</summary>
    public static (string? model, string? ani) ModelKeys(CCharacterInfo info)
    {
        if (info is CCharacterInfo_Fight_Hero hero && hero.m_body != -1 && Config_AvatarCellInfo.GetAvatarCellInfo(hero.m_body) is { modelId: { } m } cell)
            return (m, cell.aniId);
        return (info.modelID, info.anID);
    }

    /// <summary>A dead record (state −1 or −2) lies dead, dismounted.</summary>
    public static void UpdateState(FightCharacter c)
    {
        if (c.characterInfo is not { state: -1 or -2 }) return;
        c.isDead = true;
        c.moveControl.Stop();
        c.SetAvatarCell(AvatarCellType.mounts, -1);
        c.PlayAction(ActionType.DeadPose);
    }
}
