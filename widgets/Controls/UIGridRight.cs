using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>A grid whose cells run from the origin toward negative x and downward.</summary>
public class UIGridRight : UIGrid
{
    public override void Reposition()
    {
        var list = new List<Transform>();
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            var c = Transform.GetChild(k);
            if (!hideInactive || c.GameObject.ActiveSelf) list.Add(c);
        }
        ResetPosition(list);
    }

    /// <summary>Places the transforms in order; names of 30 characters or more are skipped and take no cell.</summary>
    public void ResetPosition(List<Transform> list)
    {
        int c = 0, r = 0;
        foreach (var t in list)
        {
            if (t.Name.Length >= 30) continue;
            var z = t.LocalPosition.Z;
            t.LocalPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(-cellWidth * c, -cellHeight * r, z)
                : new Vector3(-cellWidth * r, -cellHeight * c, z);
            if (++c >= maxPerLine && maxPerLine > 0) { c = 0; r++; }
        }
    }
}
