using System.Collections;
using Engine;

namespace Client;

/// <summary>Throttled creation: five entering characters a frame at once, the rest from a stack, two a pass.</summary>
public partial class MainCityModuleProxy
{
    public static int frameCount = -1, frameCreateCount;

    /// <summary>Whether one more entering character may be created in this frame.</summary>
    public static bool NeedFrameCreate()
    {
        int frame = Time.FrameCount;
        if (frameCount != frame)
        {
            frameCount = frame;
            frameCreateCount = 1;
            return true;
        }
        frameCreateCount++;
        return frameCreateCount < 6;
    }

    public bool UntilCacheHasItem() => cacheEnterNtf.hasListItem;

    /// <summary>The creation task: at the end of a frame, up to two stacked characters, the last announced first.</summary>
    public IEnumerator UpdateCreateCharacter()
    {
        var untilItem = new WaitUntil(UntilCacheHasItem);
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            if (Busy) yield return null;
            if (!cacheEnterNtf.hasListItem) yield return untilItem;
            yield return endOfFrame;
            helpMsg.Reset();
            for (int i = 0; i < 2 && cacheEnterNtf.PopData() is { } r; i++)
                if (Convert(r) is { } rec) helpMsg.listCharacter.Add(rec);
            if (helpMsg.listCharacter.Count > 0) Module?.Handle_SC_ADD_PLAYER_TO_SCENE(helpMsg);
            if (cacheEnterNtf.hasListItem) yield return null;
            else yield return untilItem;
        }
    }
}
