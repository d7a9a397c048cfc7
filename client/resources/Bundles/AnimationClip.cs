using Engine;

namespace Client;

/// <summary>An animation clip from a bundle: a GLB holding a skeleton and one animation.</summary>
public sealed class AnimationClip(string name, byte[] glb) : Asset
{
    public byte[] Glb { get; } = glb;
    public override string Name { get; set; } = name;
}
