/*
 * Turns a config row into the record that equipment cells are built from. FromRow works out the
 * bundle urls, the model parts with their bones and the effects with theirs, collecting in allUrl
 * what must be loaded first. Cells read type to choose how parts are made and attachType to choose
 * how they are bound. Empty texts in the row mostly become null, which the cells test for.
 */
using ConfigData;

namespace Client;

/// <summary>
/// Cells cast the row's type number to this enum, so the values must stay as they are. Neither
/// CreateAll has a case for skinMesh, which therefore makes no model part.
/// </summary>
public enum AvatarCell_ObjType { normal = 0, skinMovie = 1, skinMesh = 2, complex = 3 }

public enum AvatarCell_AttachType { append = 0, main = 1, skinMesh = 2 }

/// <summary>One model part of a cell: a thing name (a child of the cell's model for complex cells) and where it binds.</summary>
public sealed class AvatarCell_Thing
{
    public string? name;
    public BindInfo bindInfo = BindInfo.Create();
}

public sealed class AvatarCell_Effect
{
    public BindInfo bindInfo = BindInfo.Create();
    public string resUrl = "";
    public string imgId = "";
}

/// <summary>The cell description of one "EquipDisplayInfo" row.</summary>
public sealed class AvatarCellInfo
{
    public List<string> allUrl = new();
    public string? resUrl, modelId, aniId;
    public AvatarCell_Thing[]? thingList;
    public AvatarCell_Effect[]? effectList;
    public List<float> interfaceposition = new();
    public int type, attachType;
    public float headY;
    public string? body_Stand, body_move;
    public bool hideWing, hideWeapon, needAdaptGround;
    public float scale, uiScale;
    public string body_Stand_guest = "", body_move_guest = "";

    public static string ModelUrl(string key) => "AvatarRes/Model/Model_" + key + ".kbnd";
    public static string EffectUrl(string key) => "Effect/" + key + ".kbnd";

    public static AvatarCellInfo FromRow(EquipDisplayInfo row)
    {
        var c = new AvatarCellInfo
        {
            headY = row.headY, interfaceposition = new List<float>(row.Interfaceposition), type = row.type, attachType = row.attachType,
            scale = row.scale, uiScale = row.uiScale, hideWing = row.hideWing == 1, hideWeapon = row.hideweapon == 1,
            needAdaptGround = row.isAdaptGround == 1, body_Stand = Null(row.body_Stand), body_move = Null(row.body_move),
            body_Stand_guest = row.body_Stand_guest ?? "", body_move_guest = row.body_move_guest ?? "",
        };
        // Without a model id, resUrl and thingList stay null, and CreateAll in both cell classes
        // returns before making parts.
        if (!string.IsNullOrEmpty(row.modelId))
        {
            c.resUrl = ModelUrl(row.modelId);
            c.allUrl.Add(c.resUrl);
            c.modelId = row.modelId;
            if (!string.IsNullOrEmpty(row.aniId))
            {
                c.aniId = row.aniId;
                c.allUrl.Add(SkeletonMoviePath.ClipUrl(row.aniId));
            }
            // A row that names no things still gets one nameless part on the first bone; otherwise
            // part i takes bone i.
            c.thingList = row.thing.Count == 0
                ? [Thing(null, Bone(row.boneName, 0))]
                : row.thing.Select((t, i) => Thing(t, Bone(row.boneName, i))).ToArray();
        }
        if (row.effect.Count > 0)
        {
            c.effectList = new AvatarCell_Effect[row.effect.Count];
            for (int i = 0; i < row.effect.Count; i++)
            {
                var name = row.effect[i];
                // Text from the '@' on is cut for the bundle but kept in imgId: "fire@2" loads
                // Effect/fire.kbnd and is created by the name "fire@2".
                int at = name.IndexOf('@');
                var url = EffectUrl(at < 0 ? name : name[..at]);
                // Effects such as "fire@1" and "fire@2" share a bundle, which is listed once.
                if (!c.allUrl.Contains(url)) c.allUrl.Add(url);
                var e = new AvatarCell_Effect { resUrl = url, imgId = name };
                e.bindInfo.boneName = Bone(row.efBoneName, i);
                c.effectList[i] = e;
            }
        }
        return c;
    }

    static AvatarCell_Thing Thing(string? name, string? bone)
    {
        var t = new AvatarCell_Thing { name = name };
        t.bindInfo.boneName = bone;
        return t;
    }

    // a short bone list leaves the remaining parts without a bone
    static string? Bone(List<string> bones, int i) => i < bones.Count && bones[i] != "" ? bones[i] : null;

    /// <summary>
    /// Makes empty the same as missing, so ChangeBodyAct can tell by a null test whether an action
    /// is replaced.
    /// </summary>
    static string? Null(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
