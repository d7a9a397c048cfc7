using System.Collections;

namespace Client;

/// <summary>Maps sprite names to the interface atlases of the common bundle.</summary>
public static class UIAtlasHelp
{
    static Dictionary<string, object>? spriteToAtlas;

    public static IEnumerator LoadAtlasCoroutine()
    {
        if (spriteToAtlas != null) yield break;
        spriteToAtlas = new Dictionary<string, object>();
        yield return null;
    }

    public static void LoadAtlas() => spriteToAtlas ??= new Dictionary<string, object>();
}
