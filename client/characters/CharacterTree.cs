/*
 * Gives each kind of character a class of its own, so that code can tell kinds apart by type.
 * Several classes also count their instances: Start adds one and OnDestroy takes one away, so the
 * number covers objects that have started and are not yet destroyed. The empty classes take all
 * their behaviour from their base.
 */
namespace Client;

// The kinds of the character tree; each grows with its own behaviour. Counters track live instances.

public class FortCharacter : FightCharacter
{
    public static int fortCount;
    protected override void Start() => fortCount++;
    protected override void OnDestroy() => fortCount--;
}

public class MonsterTransCharater : FightCharacter
{
    /// <summary>
    /// PetClientCharacter has a counter of the same name, but the two are separate static fields.
    /// </summary>
    public static int characterCount;
    protected override void Start() => characterCount++;
    protected override void OnDestroy() => characterCount--;
}

/// <summary>A client pet: never has a blob shadow.</summary>
public class PetClientCharacter : FightCharacter
{
    public static int characterCount;
    public override bool canHaveShadow => false;
    protected override void Start() => characterCount++;
    protected override void OnDestroy() => characterCount--;
}

public class BuffCharacter : PhysicCharacter { }

public class NpcPhysicCharacter : PhysicCharacter { }

public class NpcCharacter : SimpleCharacter
{
    /// <summary>
    /// A subclass that overrides Start or OnDestroy must call the base version to stay counted
    /// correctly.
    /// </summary>
    public static int npcCount;
    protected override void Start() => npcCount++;
    protected override void OnDestroy() => npcCount--;
}

public class ResourceCharacter : SimpleCharacter
{
    public static int resourceCount;
    protected override void Start() => resourceCount++;
    protected override void OnDestroy() => resourceCount--;
}

public class DropItemModelCharacter : SimpleCharacter
{
    /// <summary>
    /// Despite the general name, this counts drop item models only, not other SimpleCharacter
    /// kinds.
    /// </summary>
    public static int simpleModelCount;
    protected override void Start() => simpleModelCount++;
    protected override void OnDestroy() => simpleModelCount--;
}

public class BombCharacter : SimpleCharacter { }

public class PortalCharacter : BaseCharacter { }

public class JumpPosCharacter : BaseCharacter { }

public class TrapClientCharacter : BaseCharacter { }

public class TombStoneCharacter : BaseCharacter { }

public class AoeCharacter : BaseCharacter { }

public class ClientThingCharacter : BaseCharacter { }
