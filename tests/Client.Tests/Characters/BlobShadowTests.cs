/*
 * Checks that a character's ground shadow reacts to a change after frames in which nothing moved.
 * The theory puts a character on a box, steps the host three times so the shadow settles, applies
 * the one change named by the string and steps once more. The same asserts on place, rotation,
 * size and colour then serve all cases, with expected values computed from the objects after the
 * change.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests.Characters;

/// <summary>The round shadow under a character's feet, kept where it lies and as dark as it was while nothing moves.</summary>
public sealed class BlobShadowTests
{
    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("grow")]
    [InlineData("ground")]
    [InlineData("girth")]
    [InlineData("disc")]
    [InlineData("alpha")]
    [InlineData("paint")]
    public void A_shadow_that_lay_still_takes_the_next_change_of_its_character_or_ground(string change)
    {
        using var w = new HeadWorld();
        var ground = new GameObject("ground") { Layer = Layers.NameToLayer(BattleTools.layer_Ground) };
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // The box is 1 high and centred at -0.5, so its upper face lies at y 0, the value top
        // starts from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var c = w.Add<FightCharacter>(3, 3, "Wolf", new Vector3(1, 0, 2));
        c.ShowBottomShadow(true);
        var shadow = c.shadowControl!;
        for (int i = 0; i < 3; i++) w.Fx.Host.Step(1f / 30);
        var disc = shadow.disc!.Transform;
        float top = 0;
        switch (change)
        {
            case "move": c.Transform.Position += new Vector3(1.5f, 0.2f, -0.5f); break;
            case "turn": c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0, 0); break;
            case "grow": c.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "ground": ground.Transform.Position += new Vector3(0, 0.3f, 0); top = 0.3f; break;
            case "girth": shadow.girth = 1.4f; break;
            // This case and "paint" disturb the disc itself while character and ground stay put,
            // so the shadow must also notice changes to its own output.
            case "disc": disc.LocalPosition += new Vector3(0, 1, 0); break;
            case "alpha": shadow.alphaScale = 0.5f; break;
            case "paint": shadow.disc.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor("_Color", new Color(1, 0, 0, 1)); break;
        }
        w.Fx.Host.Step(1f / 30);
        Assert.True(shadow.onGround);
        var feet = c.Transform.Position;
        // Height comes from the ground and not from the feet: the "move" case lifts the character
        // by 0.2, yet the disc stays at hoverHeight above top.
        var want = new Vector3(feet.X, top + shadow.hoverHeight, feet.Z);
        Assert.True(Vector3.Distance(want, disc.Position) < 1e-4f, $"{disc.Position} for {want}");
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, disc.Rotation)) > 0.99999f);
        // World scale must equal girth even in the "grow" case, where the character is scaled by
        // 2.
        Assert.Equal(shadow.girth, disc.LossyScale.X, 4);
        Assert.Equal(shadow.girth, disc.LossyScale.Z, 4);
        Assert.Equal(new Color(0, 0, 0, 0.6f * shadow.alphaScale), shadow.disc.GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_Color"));
    }
}
