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
        var c = StoryRoles.Make(go, info);
        c.SetPosition(info.pos.X, info.pos.Z);
        c.LookAtEuler(new Vector3(0, info.angle, 0));
        if (c is FightCharacter f) UpdateState(f);
        dicCharacters[info.id] = c;
        BattleTools.ChangeAllLayer(go.Transform, Layers.NameToLayer(BattleTools.layer_Character) is var l && l >= 0 ? l : 0);
        AddScene(go);
        return c;
    }

    /// <summary>A dead record (state −1 or −2) lies dead, dismounted.</summary>
    public void UpdateState(FightCharacter c) => StoryRoles.UpdateState(c);
}
