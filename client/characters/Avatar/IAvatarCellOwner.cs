using Engine;

namespace Client;

/// <summary>What an avatar cell needs of the avatar that owns it.</summary>
public interface IAvatarCellOwner
{
    /// <summary>The avatar's root object; parts and the riding body are placed under it.</summary>
    Transform objRoot { get; }

    /// <summary>The body's object, or null before the body exists.</summary>
    Transform? bodyObj { get; }

    /// <summary>A bone of the body by name, or null.</summary>
    Transform? FindBone(string boneName);

    /// <summary>The action the avatar plays now, or null.</summary>
    string? curAction { get; }

    /// <summary>Replacement actions (action → what the body plays instead) while a cell is shown.</summary>
    Dictionary<string, string> dicReplaceAct { get; }

    /// <summary>Plays the action again from the start without an end callback.</summary>
    void ReplayAction(string name);

    AvatarMaterial avatarMaterial { get; }
}
