/*
 * Fades a second scene in and out by the hero's distance. LateUpdate picks the state, moves
 * m_lerpValue and passes it to the quad as its opacity. StartChange sets up the root, texture,
 * camera and quad; QuitChange takes them down when the fade-out ends or the component is disabled
 * or destroyed. SceneShowObject creates its material only in its own Start, so opacity and texture
 * given earlier wait in its fields. A caller must set lookAtTarget, and without a live one the
 * fade stands still.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// None lasts only until the first change. After a fade-out the state stays Backing, and
/// m_lerpValue at or below zero shows that it is over.
/// </summary>
public enum SceneShowChangeStatue { None = 0, Changing = 1, Backing = 2 }

/// <summary>
/// A spot where a hidden story-layer scene fades into view: within 16 units of the hero a second camera renders
/// the story layers into a texture shown on a quad before the main camera; beyond 18 units it fades out again.
/// </summary>
public class SceneShowChange : Component
{
    public static SceneShowChange? ins;
    public static GameObject? lookAtTarget;

    public GameObject? m_root;
    /// <summary>
    /// The gap between the two distances stops flicker at the border: at 17 units the current state
    /// simply goes on.
    /// </summary>
    public float m_changeDisEnter = 16, m_changeDisOut = 18;
    /// <summary>
    /// Seconds for a full fade. A frame of 0.02 s adds 0.01 on the way in and takes 0.0125 on the
    /// way out.
    /// </summary>
    public float m_enterTime = 2, m_outTime = 1.6f;
    public Engine.Camera? m_changeCamera;
    public float m_lerpValue;
    public SceneShowChangeStatue m_statue = SceneShowChangeStatue.None;
    public RenderTexture? textureBG;
    public SceneShowObject? m_showObject;
    public bool m_needShowFog;

    protected override void Start()
    {
        ins = this;
        m_root?.SetActive(false);
        // Remembers whether the map had fog at the start; only then is it switched off during the
        // change and on again afterwards.
        m_needShowFog = Fog;
    }

    /// <summary>The fog the map shows: the map's own lighting when it has one, else the render settings.</summary>
    bool Fog
    {
        get => SceneLighting.Active(Host)?.fog ?? Host.Render.Settings.fog;
        // Both sources are written, so the getter reads the same value whichever one it uses.
        set
        {
            var l = SceneLighting.Active(Host);
            if (l != null) l.fog = value;
            Host.Render.Settings.fog = value;
        }
    }

    protected override void LateUpdate()
    {
        if (lookAtTarget == null || !lookAtTarget.IsAlive) return;
        var a = lookAtTarget.Transform.Position;
        var b = Transform.Position;
        // Height is ignored; only X and Z count.
        float dist = new Vector2(a.X - b.X, a.Z - b.Z).Length();
        // While Changing, only the outer limit is tested. In the other states coming near starts
        // the change, and a half-finished fade-out turns round from its current value.
        if (m_statue == SceneShowChangeStatue.Changing)
        {
            if (dist > m_changeDisOut) m_statue = SceneShowChangeStatue.Backing;
        }
        else if (dist < m_changeDisEnter) StartChange();
        float dt = Time.DeltaTime;
        if (m_statue == SceneShowChangeStatue.Backing && m_lerpValue > 0)
        {
            m_lerpValue -= dt / m_outTime;
            if (m_showObject != null) m_showObject.alpha = m_lerpValue;
            if (m_lerpValue <= 0) QuitChange();
        }
        else if (m_statue == SceneShowChangeStatue.Changing && m_lerpValue < 1)
        {
            m_lerpValue += dt / m_enterTime;
            if (m_showObject != null) m_showObject.alpha = m_lerpValue;
        }
    }

    void StartChange()
    {
        m_root?.SetActive(true);
        // Four fifths of the screen on each side, so 1920 × 1080 gives 1536 × 864. If the hero
        // returns before the fade-out ends, the existing texture is reused.
        textureBG ??= new RenderTexture((int)(0.8f * Engine.Camera.ScreenWidth), (int)(0.8f * Engine.Camera.ScreenHeight), 16) { Name = "SceneShowChange" };
        var cam = ChangeCamera();
        // Without a main camera the state is not changed, so LateUpdate tries again next frame.
        if (cam == null) return;
        cam.targetTexture = textureBG;
        cam.Enabled = true;
        m_statue = SceneShowChangeStatue.Changing;
        if (m_showObject == null || !m_showObject.IsAlive)
        {
            var quad = new GameObject("showObject") { Layer = GameLayer.SCENE };
            // The change camera sits at the main camera's pose, so the quad hangs two units in
            // front of both and follows the view.
            quad.Transform.SetParent(cam.Transform, false);
            quad.Transform.LocalPosition = new Vector3(0, 0, 2);
            m_showObject = quad.AddComponent<SceneShowObject>();
            m_showObject.alpha = m_lerpValue;
        }
        else m_showObject.GameObject.SetActive(true);
        // Bound on each start, because QuitChange drops the texture and the next change creates a
        // new one.
        m_showObject.SetMainTex(textureBG);
        if (m_needShowFog) Fog = false;
    }

    Engine.Camera? ChangeCamera()
    {
        if (m_changeCamera != null && m_changeCamera.IsAlive) return m_changeCamera;
        var main = GameVars.mainCamera ?? Engine.Camera.main;
        if (main == null) return null;
        var go = new GameObject("changeCamera");
        go.Transform.SetParent(main.Transform, false);
        m_changeCamera = go.AddComponent<Engine.Camera>();
        m_changeCamera.clearFlags = CameraClearFlags.SolidColor;
        m_changeCamera.backgroundColor = new Color(0, 0, 0, 1);
        // A lower depth renders first, so the texture is filled before the main camera draws the
        // quad.
        m_changeCamera.depth = main.depth - 1;
        m_changeCamera.fieldOfView = main.fieldOfView;
        m_changeCamera.farClipPlane = 150;
        m_changeCamera.allowHDR = false;
        m_changeCamera.cullingMask = Layers.Mask("StoryScene", "Default", "Water");
        return m_changeCamera;
    }

    /// <summary>
    /// The fade-out lasts only if the hero is not within the enter distance; otherwise the next
    /// LateUpdate starts the change again.
    /// </summary>
    public void BackToScene() => m_statue = SceneShowChangeStatue.Backing;

    void QuitChange()
    {
        if (m_needShowFog) Fog = true;
        // This also runs from OnDisable and OnDestroy, perhaps before any change or after an
        // earlier quit, so the pieces are checked before use.
        if (m_changeCamera != null && m_changeCamera.IsAlive) m_changeCamera.Enabled = false;
        if (m_showObject != null && m_showObject.IsAlive) m_showObject.GameObject.SetActive(false);
        if (textureBG != null)
        {
            textureBG.Release();
            textureBG = null;
        }
        m_root?.SetActive(false);
    }

    protected override void OnDisable() => QuitChange();

    protected override void OnDestroy()
    {
        QuitChange();
        lookAtTarget = null;
        // A newer instance may have registered itself since, and it must keep its entry.
        if (ins == this) ins = null;
    }

    public static void CameraOnlyLayer(Engine.Camera camera, string layer) => CameraCullMask.CameraOnlyLayer(camera, layer);
    public static void CameraAddLayer(Engine.Camera camera, string layer) => CameraCullMask.CameraAddLayer(camera, layer);
    public static void CameraCullLayer(Engine.Camera camera, string layer) => CameraCullMask.CameraCullLayer(camera, layer);
}

/// <summary>The fading quad of the scene show change: a screen-shaped mesh drawing its texture at an opacity.</summary>
public class SceneShowObject : Component
{
    public Mesh? mesh;
    public Material? material;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public Texture? texture;
    float _alpha;

    public float alpha
    {
        get => _alpha;
        set
        {
            if (value == _alpha) return;
            _alpha = value;
            // Before Start there is no material; the value stays in _alpha and is applied there.
            material?.SetFloat("_Alpha", value);
        }
    }

    protected override void Start()
    {
        // Half the width, from the screen's aspect: 16:9 gives about 2.13 beside a half height of
        // 1.2. Two units from the camera this fills a vertical view of up to about 62 degrees.
        float w = 1.2f * Engine.Camera.ScreenWidth / Engine.Camera.ScreenHeight;
        mesh = new Mesh("SceneShowObject")
        {
            vertices = [new(-w, -1.2f, 0), new(-w, 1.2f, 0), new(w, -1.2f, 0), new(w, 1.2f, 0)],
            uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        };
        // Both triangles wind clockwise as seen from the camera and share the diagonal 1–2;
        // reversing one would turn its face away.
        mesh.triangles = [1, 2, 0, 3, 2, 1];
        mesh.RecalculateBounds();
        var shader = ShaderManager.instance.LoadShader("Morvo/Effect/SceneShowShader", "SceneShowShader") ?? Shader.Error;
        material = new Material(shader) { renderQueue = 4900 };
        material.SetFloat("_Alpha", _alpha);
        if (texture != null) material.SetTexture("_MainTex", texture);
        meshFilter = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        meshFilter.sharedMesh = mesh;
        meshRenderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial = material;
    }

    public void SetMainTex(Texture? tex)
    {
        texture = tex;
        material?.SetTexture("_MainTex", tex);
    }

    protected override void OnDestroy()
    {
        // Mesh and material are created here and so are destroyed here; the texture belongs to
        // SceneShowChange, which releases it.
        if (mesh != null) EngineObject.DestroyImmediate(mesh);
        if (material != null) EngineObject.DestroyImmediate(material);
    }
}
