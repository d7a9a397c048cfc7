/*
 * Looks up message classes by full name across the generated assemblies and checks that each one
 * found carries the ProtoContract attribute, so a renamed or dropped class fails under the id
 * listed beside it.
 */
using ProtoBuf;

namespace Protocol.Tests;

/// <summary>The message types that native code sends or listens to by id are generated classes.</summary>
public class CoreCatalogueNativeIdTests
{
    /// <summary>
    /// The name is the package, used as a namespace, and then the class in its exact case, as in
    /// map.changeAngles, since GetType compares case. The id goes into the failure text and takes
    /// no part in the lookup.
    /// </summary>
    [Theory]
    [InlineData(1002, "login.LoginSubmitRet")]
    [InlineData(1428, "map.RaidQueryTargetPosRet")]
    [InlineData(1504, "skill.SkillResetCDRet")]
    [InlineData(2002, "map.EnterNtf")]
    [InlineData(2003, "map.MoveReq")]
    [InlineData(2005, "map.MoveNtf")]
    [InlineData(2006, "map.QuitNtf")]
    [InlineData(2007, "map.FilterNtf")]
    [InlineData(2013, "map.SelfEnter")]
    [InlineData(2019, "map.StopRunNtf")]
    [InlineData(2029, "map.TouchPowderBarrel")]
    [InlineData(2033, "map.AddBuffNtf")]
    [InlineData(2034, "map.RemoveBuffNtf")]
    [InlineData(2035, "map.BuffOverlapNtf")]
    [InlineData(2036, "map.BuffChangeNtf")]
    [InlineData(2038, "map.MoveToPosNtf")]
    [InlineData(2040, "map.SyncValue")]
    [InlineData(2041, "map.Refresh")]
    [InlineData(2045, "map.JumpNtf")]
    [InlineData(2073, "map.ReviveNtf")]
    [InlineData(2078, "map.ForceStopWalk")]
    [InlineData(2079, "map.ForceSynPos")]
    [InlineData(2092, "map.changeAngles")]
    [InlineData(2098, "role.playAnimation")]
    [InlineData(3413, "map.CommonOP")]
    [InlineData(3450, "map.ReleaseSkillNewReq")]
    [InlineData(3451, "map.ReleaseSkillNewNtf")]
    [InlineData(3452, "map.HpChangeNewNtf")]
    [InlineData(3453, "role.Buffs")]
    [InlineData(3454, "map.StopRunNew")]
    [InlineData(3455, "map.CancelSkillReq")]
    [InlineData(3456, "map.CancelSkillNtf")]
    [InlineData(3459, "map.ReleaseAoeAlert")]
    [InlineData(3460, "map.ReleaseAoeNtf")]
    public void Id_has_a_generated_class(int id, string message)
    {
        // GetType gives null for an assembly without the class, so nulls are passed over.
        // SingleOrDefault gives null when no assembly has it and throws when two do.
        var type = GeneratedAssemblies.All.Select(a => a.GetType(message)).SingleOrDefault(t => t != null);
        Assert.True(type != null, $"{id}: no class {message}");
        Assert.True(Attribute.IsDefined(type, typeof(ProtoContractAttribute)), $"{id}: {message} is not a message");
    }
}
