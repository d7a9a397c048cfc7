using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

public static partial class UiKitFactory
{
    /// <summary>
    /// A tab strip: a row of tab toggles (width 120 each, titles in <paramref name="titles"/>) above the pages
    /// "Contents/Page1" … of the given size; nothing is selected until the caller sets <c>selectedIndex</c>.
    /// </summary>
    public static UITabPanel AddTabs(GameObject parent, string name, float x, float y, LuaTable titles, int pageWidth, int pageHeight) =>
        AddTabs(parent, name, x, y, titles.Sequence().Select(t => t?.ToString() ?? "").ToArray(), pageWidth, pageHeight);

    public static UITabPanel AddTabs(GameObject parent, string name, float x, float y, IReadOnlyList<string> titles, int pageWidth, int pageHeight)
    {
        var go = UIFactory.AddSprite(parent, name, x, y, 2, 2, "00000000", 1).GameObject;
        go.SetActive(false);   // toggles and pages are in place before the strip wakes
        var toggles = UIFactory.AddSprite(go, "Toggles", 0, 0, 2, 2, "00000000", 1).GameObject;
        var pages = UIFactory.AddSprite(go, "Contents", 0, -22 - pageHeight / 2f, pageWidth, pageHeight, "1b2130ff", 2).GameObject;
        for (int i = 0; i < titles.Count; i++)
        {
            var s = UIFactory.AddSprite(toggles, "Tab" + (i + 1), -pageWidth / 2f + 62 + 124 * i, 0, 120, 36, "2f4158ff", 3);
            var t = s.GameObject;
            t.SetActive(false);
            t.AddComponent<UIBoxCollider>();
            UIEventListener.SetSoundUrl(t, UIEventListener.DefaultSoundUrl);
            var on = UIFactory.AddSprite(t, "On", 0, 0, 120, 36, "4a78c8ff", 4);
            var toggle = t.AddComponent<UIToggleAdv>();
            toggle.group = 1;
            toggle.activeSprite = on;
            toggle.label = UIFactory.AddLabel(t, "Label", titles[i], 0, 0, 112, 30, 20, 5);
            toggle.selectedColor = new Color32(255, 230, 140, 255);
            t.SetActive(true);
            var page = new GameObject("Page" + (i + 1)) { Layer = go.Layer };
            page.Transform.SetParent(pages.Transform, false);
            // one page shows from the first frame; the toggles take over once they start
            page.SetActive(i == 0);
        }
        var tabs = go.AddComponent<UITabPanel>();
        tabs.rootToggle = toggles.Transform;
        tabs.rootContent = pages.Transform;
        go.SetActive(true);
        return tabs;
    }


    /// <summary>
    /// A ring selector of the captions: the selected item stands at the front (big, lit), the others dimmed
    /// around it; a horizontal drag on the 420 × 140 surface turns the ring (the front is slot n/2).
    /// </summary>
    public static CircleDragManager AddCarousel(GameObject parent, string name, float x, float y, LuaTable captions) =>
        AddCarousel(parent, name, x, y, captions.Sequence().Select(t => t?.ToString() ?? "").ToArray());

    public static CircleDragManager AddCarousel(GameObject parent, string name, float x, float y, IReadOnlyList<string> captions)
    {
        var surface = UIFactory.AddSprite(parent, name, x, y, 460, 140, "141a26ff", 2);
        var go = surface.GameObject;
        go.AddComponent<UIBoxCollider>();
        go.SetActive(false);
        int n = captions.Count;
        var items = new List<GameObject>();
        var scales = new List<float>();
        for (int i = 0; i < n; i++)
        {
            // slot n/2 is the front; the ring opens to both sides from there
            int d = Math.Abs(i - n / 2);
            float side = Math.Sign(i - n / 2);
            float scale = 1f - 0.18f * d;
            var item = new GameObject("Item" + (i + 1)) { Layer = go.Layer };
            item.Transform.SetParent(go.Transform, false);
            item.Transform.LocalPosition = new Vector3(side * 95 * d, 12 * d - 6, 0);
            var panel = UIFactory.AddSprite(item, "panel", 0, 0, 90, 90, i % 2 == 0 ? "c8763cff" : "3c8cc8ff", 10 - d);
            UIFactory.AddLabel(panel.GameObject, "Label", captions[i], 0, 0, 84, 40, 20, 12 - d);
            var dark = UIFactory.AddSprite(panel.GameObject, "bgBlack", 0, 0, 90, 90, "00000090", 11 - d).GameObject;
            dark.SetActive(false);
            var glow = UIFactory.AddSprite(panel.GameObject, "effect", 0, -50, 96, 6, "ffe08cff", 11 - d).GameObject;
            glow.SetActive(false);
            items.Add(item);
            scales.Add(scale);
        }
        var ring = go.AddComponent<CircleDragManager>();
        ring.GoDrag = go;
        ring.arryScale.AddRange(scales);
        go.SetActive(true);
        ring.InitCircleDragManager(items, 0);
        return ring;
    }

    /// <summary>A radar chart of the given radius (pixels) with a gradient texture; rates 1 show the full outline.</summary>
    public static WuJiaoXingRender AddRadar(GameObject parent, string name, float x, float y, float radius)
    {
        var back = new GameObject(name + "Outline") { Layer = parent.Layer };
        back.Transform.SetParent(parent.Transform, false);
        back.Transform.LocalPosition = new Vector3(x, y, 0);
        back.Transform.LocalScale = new Vector3(radius, radius, 1);
        var outline = back.AddComponent<WuJiaoXingRender>();
        outline.texture = TextureAsset.Solid("radar_outline", 2, 2, new Color32(70, 80, 100, 255));
        outline.depth = 3;
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.Transform.LocalScale = new Vector3(radius, radius, 1);
        var r = go.AddComponent<WuJiaoXingRender>();
        r.texture = RadarTexture();
        r.depth = 4;
        return r;
    }

    static TextureAsset? radarTexture;

    /// <summary>A 32 × 32 gold-to-red gradient from the centre out.</summary>
    static TextureAsset RadarTexture()
    {
        if (radarTexture is { IsAlive: true }) return radarTexture;
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float d = Math.Min(1f, MathF.Sqrt(MathF.Pow(x - 15.5f, 2) + MathF.Pow(y - 15.5f, 2)) / 16f);
            int i = (y * n + x) * 4;
            px[i] = (byte)(240 - 30 * d); px[i + 1] = (byte)(200 - 150 * d); px[i + 2] = (byte)(60 - 30 * d); px[i + 3] = 220;
        }
        return radarTexture = new TextureAsset("radar_fill", n, n, px);
    }

    /// <summary>An icon sprite (size × size) showing <paramref name="icon"/> through the icon atlas registry.</summary>
    public static UISprite AddIcon(GameObject parent, string name, string icon, float x, float y, int size)
    {
        var s = UIFactory.AddSprite(parent, name, x, y, size, size, "ffffffff", 4);
        UIAtlasHelp.SetItemIcon(s, icon);
        return s;
    }
}
