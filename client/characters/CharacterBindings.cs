/*
 * Registers the character layer's types with the script state in one chained expression, where
 * each Register call returns the object the next one is called on. Static classes have to go in
 * through typeof, because C# does not accept them as type arguments; enums and ordinary classes
 * can use the generic form. Scripts find the types by their C# names, so renaming a class or
 * public member can break a script without any compile error.
 */
using Scripting;

namespace Client;

/// <summary>The character layer's classes the scripts see, under their own names with all public members.</summary>
public static class CharacterBindings
{
    /// <summary>
    /// CharacterType is static and needs typeof, while the enum EnumBuffShowPos takes the generic
    /// form. In the class tree a base comes before the classes derived from it, such as
    /// SimpleCharacter before NpcCharacter; keep to that when adding one. The semicolon belongs
    /// after the last call only.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        // records and their constants
        .Register<CCharacterInfo>()
        .Register<CCharacterInfo_Fight>()
        .Register<CCharacterInfo_Fight_Hero>()
        .Register<CCharacterInfo_Bomb>()
        .Register<CCharacterInfo_BuffData>()
        .Register(typeof(CharacterType))
        .Register(typeof(CCharacterInfo_State))
        .Register(typeof(MONSTER_GRADE))
        .Register(typeof(SexType))
        .Register(typeof(CollectState))
        .Register<EnumBuffShowPos>()
        .Register(typeof(ValueListUpdateType))
        .Register(typeof(EnumPlayerValueList))
        .Register(typeof(CCharacterUtil))
        .Register(typeof(ScenePetUtil))
        // control components and movers
        .Register<BaseComControl>()
        .Register<StateControl>()
        .Register<EnumState>()
        .Register<BaseMoveControl>()
        .Register<MoveControl>()
        .Register<MotionUtils>()
        // the class tree
        .Register<BaseCharacter>()
        .Register<PhysicCharacter>()
        .Register<FightCharacter>()
        .Register<HeroCharacter>()
        .Register<DummyCharacter>()
        .Register<FortCharacter>()
        .Register<MonsterTransCharater>()
        .Register<PetClientCharacter>()
        .Register<BuffCharacter>()
        .Register<NpcPhysicCharacter>()
        .Register<SimpleCharacter>()
        .Register<NpcCharacter>()
        .Register<ResourceCharacter>()
        .Register<DropItemModelCharacter>()
        .Register<BombCharacter>()
        .Register<ModelRenderCharacter>()
        .Register<PortalCharacter>()
        .Register<JumpPosCharacter>()
        .Register<TrapClientCharacter>()
        .Register<TombStoneCharacter>()
        .Register<AoeCharacter>()
        .Register<ClientThingCharacter>()
        // avatars
        .Register(typeof(Config_AvatarCellInfo))
        .Register<SkeletonMovie>()
        .Register(typeof(ActionType))
        .Register(typeof(SkeletonMovieType))
        .Register<AvatarMaterial>()
        .Register(typeof(LODMaterial_Level))
        .Register<AvatarControl>()
        .Register<AvatarControlComplex>()
        .Register<AvatarControlLite>()
        .Register<AvatarCell>()
        .Register<ShadowThing>()
        .Register<AvatarControlUI>()
        .Register<AvatarCellDisplay>();
}
