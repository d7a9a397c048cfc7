/*
 * Shows scene decoration by ground cell instead of testing the distance of single items. Start
 * takes over the cells held in allList or has Build sort the renderers into allDic, switched off,
 * and then lights up the area around the hero if one is set. There is no per-frame update:
 * movement arrives through OnPlayerMove, which compares the hero's cell with the keys stored by
 * the previous call. SceneGrassAutoInstance is a separate, one-time helper that uses only the
 * renderer search from here.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>One cell of the area grid: its items, whether they are on, and shared property blocks per material.</summary>
[Serializable]
public class SceneItemGroup
{
    public bool _isActive;
    /// <summary>
    /// A mark used inside OnPlayerMove: true on a cell of the old area means it has not been found
    /// in the new one and must go off.
    /// </summary>
    public bool needUpdate = true;
    public int key;
    public List<Renderer> items = new();
    public Dictionary<Material, MaterialPropertyBlock> _propertyBlockDic = new();

    public bool isActive
    {
        get => _isActive;
        set
        {
            // Items are touched only on a real change. A new cell starts as off, which matches
            // Build switching its items off.
            if (value == _isActive) return;
            _isActive = value;
            foreach (var r in items)
                if (r != null && r.IsAlive) r.GameObject.SetActive(value);
        }
    }

    public MaterialPropertyBlock GetPropertyBlock(Material mat)
    {
        // The block is created on first request and then reused, so items with the same material
        // in this cell get the same object.
        if (!_propertyBlockDic.TryGetValue(mat, out var block)) _propertyBlockDic[mat] = block = new MaterialPropertyBlock();
        return block;
    }

    /// <summary>Without GPU instancing, the cell's instanced materials draw one by one.</summary>
    public void CheckEnableInstancing()
    {
        if (SystemInfo.supportsInstancing) return;
        // The flag is changed on the shared material itself, so it affects other renderers using
        // that material too.
        foreach (var r in items)
            if (r != null && r.IsAlive && r.sharedMaterial is { enableInstancing: true } m) m.enableInstancing = false;
    }
}

/// <summary>
/// Sorts the decoration items under its object into square ground cells and keeps only the cells around the hero
/// switched on (5 × 5 with the defaults); instanced items share one property block per cell and material.
/// </summary>
public class SceneItemCustomLod : Component
{
    public static SceneItemCustomLod? ins;
    /// <summary>
    /// Being static, the hero can be set before this component starts; Start picks it up at the
    /// end.
    /// </summary>
    public static GameObject? m_lockObj;

    public int areaLenght = 30;
    public int showArea = 2;
    public bool m_isAddToScene;
    public bool m_needUpdate;
    public List<SceneItemGroup> allList = new();
    public Dictionary<int, SceneItemGroup>? allDic = new();
    public bool isInit;
    public int m_oldKeyX, m_oldKeyZ;

    public static void SetLockObj(GameObject? obj) => m_lockObj = obj;

    /// <summary>The cell index of a coordinate: whole units divided by the cell size toward zero, one less below zero (or at zero for the hero).</summary>
    public static int CellIndex(float coordinate, int cellSize, bool hero)
    {
        // With cells of 30, 45 gives 1, 29.9 gives 0, -0.5 gives -1 and -30 gives -2. The extra
        // step below zero keeps -0.5 and 0.5 out of the same cell. At exactly 0 an item gets 0 but
        // the hero gets -1.
        int k = (int)MathF.Truncate(coordinate) / cellSize;
        return coordinate < 0 || (hero && coordinate == 0) ? k - 1 : k;
    }

    /// <summary>
    /// Packs both indices into one number: (1, -1) becomes 9999. Keys stay distinct while kz lies
    /// between -5000 and 4999; beyond that, (0, 9999) would meet (1, -1).
    /// </summary>
    public static int Key(int kx, int kz) => kx * 10000 + kz;

    protected override void Start()
    {
        if (ins != null && ins != this && ins.IsAlive) Log.Error("场景中存在多个GrassCustomLod，请检查此场景!");
        ins = this;
        // CellIndex divides by this size, so zero would throw; a bad value is replaced before any
        // key is computed.
        if (areaLenght <= 0) { Log.Error("SceneItemCustomLod: the cell size must be positive, not " + areaLenght); areaLenght = 30; }
        allDic ??= new();
        // Ready-made cells are used as they are, without collecting again; only their instancing
        // flags are checked against the device.
        if (isInit && allList.Count > 0)
            foreach (var g in allList)
            {
                allDic[g.key] = g;
                g.CheckEnableInstancing();
            }
        else Build();
        allList.Clear();
        if (m_lockObj != null && m_lockObj.IsAlive) OnPlayerAddToScene(m_lockObj);
    }

    void Build()
    {
        allDic!.Clear();
        var renderers = new List<Renderer>();
        Collect(Transform, renderers);
        Log.Info("meshRenderers count : " + renderers.Count);
        foreach (var r in renderers)
        {
            var go = r.GameObject;
            // The renderers were gathered beforehand because Collect passes over inactive objects
            // together with their children.
            go.SetActive(false);
            var p = go.Transform.Position;
            int key = Key(CellIndex(p.X, areaLenght, false), CellIndex(p.Z, areaLenght, false));
            if (!allDic.TryGetValue(key, out var cell)) allDic[key] = cell = new SceneItemGroup { key = key };
            cell.items.Add(r);
            var mat = r.sharedMaterial;
            // An item without a material still belongs to its cell and is switched with it; it
            // just gets no property block.
            if (mat == null) continue;
            if (!SystemInfo.supportsInstancing && mat.enableInstancing) mat.enableInstancing = false;
            if (!mat.enableInstancing) continue;
            var block = cell.GetPropertyBlock(mat);
            var color = go.GetComponent<GrassColorRender>();
            // The tint goes into the block the cell shares for this material, so a later item's
            // tint overwrites an earlier one there.
            if (color != null) color.ExecutColor(block);
            else r.SetPropertyBlock(block);
        }
        isInit = true;
    }

    /// <summary>Every renderer on an active object below <paramref name="t"/>.</summary>
    internal static void Collect(Transform t, List<Renderer> into)
    {
        // The root itself is not collected, and an inactive child hides its whole subtree from the
        // result.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf) continue;
            var r = c.GameObject.GetComponent<Renderer>();
            if (r != null) into.Add(r);
            Collect(c, into);
        }
    }

    public void SetAlwaysUpdate(bool value) => m_needUpdate = value;

    public void OnPlayerAddToScene(GameObject? obj)
    {
        // Null keeps the hero set earlier, so a caller can simply ask for the area to be shown
        // again.
        if (obj != null) m_lockObj = obj;
        if (m_lockObj == null || !m_lockObj.IsAlive || allDic == null) return;
        m_isAddToScene = true;
        var (kx, kz) = HeroCell();
        (m_oldKeyX, m_oldKeyZ) = (kx, kz);
        ForArea(kx, kz, g => g.isActive = true);
    }

    public void OnPlayerMove()
    {
        if (m_lockObj == null || !m_lockObj.IsAlive || allDic == null) return;
        var (kx, kz) = HeroCell();
        // Moves within one cell end here, so the area passes run only when a border is crossed.
        if (kx == m_oldKeyX && kz == m_oldKeyZ) return;
        // Mark the old area, switch on the new one while clearing its marks, then switch off what
        // is still marked. With showArea 2 and a step from kx 0 to 1, the column at -2 goes off
        // and the one at 3 comes on; the four columns between are not toggled.
        ForArea(m_oldKeyX, m_oldKeyZ, g => g.needUpdate = true);
        ForArea(kx, kz, g => { g.isActive = true; g.needUpdate = false; });
        ForArea(m_oldKeyX, m_oldKeyZ, g =>
        {
            if (!g.needUpdate) return;
            g.needUpdate = false;
            g.isActive = false;
        });
        (m_oldKeyX, m_oldKeyZ) = (kx, kz);
    }

    (int, int) HeroCell()
    {
        var p = m_lockObj!.Transform.Position;
        return (CellIndex(p.X, areaLenght, true), CellIndex(p.Z, areaLenght, true));
    }

    void ForArea(int kx, int kz, Action<SceneItemGroup> act)
    {
        // Visits (2 × showArea + 1) squared keys. Cells without items have no entry and are
        // skipped.
        for (int i = -showArea; i <= showArea; i++)
            for (int j = -showArea; j <= showArea; j++)
                if (allDic!.TryGetValue(Key(kx + i, kz + j), out var g)) act(g);
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the static references, so an older one being
        // destroyed does not cut off its successor. With allDic null, later hero calls return
        // early.
        if (ins != this) return;
        ins = null;
        m_lockObj = null;
        if (allDic != null) foreach (var g in allDic.Values) g.items.Clear();
        allDic = null;
    }
}

/// <summary>A grass item's own tint, written as "_Color" into its cell's shared block.</summary>
public class GrassColorRender : Component
{
    static readonly int ColorId = Shader.PropertyToID("_Color");
    public Color grassColor = new(1, 1, 1, 1);
    public MaterialPropertyBlock? matB;

    public void ExecutColor(MaterialPropertyBlock? block)
    {
        var r = GameObject.GetComponent<MeshRenderer>();
        if (r == null) return;
        // Without a shared block the item gets one of its own.
        matB = block ?? new MaterialPropertyBlock();
        matB.SetColor(ColorId, grassColor);
        r.SetPropertyBlock(matB);
    }
}

/// <summary>Hands out shared property blocks to the renderers below it, one block per run of 200, then switches itself off.</summary>
public class SceneGrassAutoInstance : Component
{
    public int instanceCount = 200;

    protected override void Start()
    {
        var renderers = new List<Renderer>();
        SceneItemCustomLod.Collect(Transform, renderers);
        Log.Info("meshRenderers count : " + renderers.Count);
        MaterialPropertyBlock? block = null;
        for (int i = 0; i < renderers.Count; i++)
        {
            // 450 renderers get three blocks, started at indices 0, 200 and 400.
            if (i % 200 == 0) block = new MaterialPropertyBlock();
            renderers[i].SetPropertyBlock(block);
        }
        Enabled = false;
    }
}
