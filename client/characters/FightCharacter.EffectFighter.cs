using Engine;

namespace Client;

/// <summary>What the effect registry reads of a fight character: its model container gives the root, layer and scale.</summary>
public partial class FightCharacter : IEffectFighter
{
    uint IEffectFighter.characterId => id;
    Transform? IEffectFighter.modelContainer => container?.Transform;
    int IEffectFighter.heroTemplateId => info?.heroTmpId ?? 0;
    float IEffectFighter.headY => info?.headY ?? 0f;
}
