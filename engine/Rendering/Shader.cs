using System.Numerics;

namespace Engine;

public enum BlendMode : byte { Opaque, Alpha, Additive }

/// <summary>A property a shader reads, with its default value.</summary>
public readonly record struct ShaderProperty(string Name, PropertyKind Kind, Vector4 Default = default)
{
    public int Id => Shader.PropertyToID(Name);
}

/// <summary>
/// A GLSL 330 program pair (vertex and fragment; the vertex source compiles with <c>SKINNED</c> defined for
/// skinned meshes) with the properties it reads, the keywords it knows, its blending and default render queue.
/// Shaders are found by name among the built-in set (<see cref="Find"/>) or made from a shader bundle's sources.
/// The global properties (<see cref="SetGlobalVector(string, Vector4)"/> and friends) are read by every shader.
/// </summary>
public sealed class Shader : EngineObject
{
    // a cache by design: property names interned once per process
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> idNames = new();
    static readonly object idGate = new();
    static readonly PropertySheet globals = new();

    readonly HashSet<int> declared = new();

    public string VertexSource { get; }
    public string FragmentSource { get; }
    public IReadOnlyList<ShaderProperty> Properties { get; }
    public IReadOnlyList<string> Keywords { get; }
    public BlendMode Blend { get; }
    public bool ZWrite { get; }
    public int renderQueue { get; }
    /// <summary>False when the backend could not compile the program (it then draws the error colour).</summary>
    public bool isSupported { get; set; } = true;
    public string name => Name;

    public Shader(string name, string vertexSource, string fragmentSource, IReadOnlyList<ShaderProperty> properties,
        IReadOnlyList<string>? keywords = null, BlendMode blend = BlendMode.Opaque, int renderQueue = -1, bool? zWrite = null)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Properties = properties;
        Keywords = keywords ?? [];
        Blend = blend;
        ZWrite = zWrite ?? blend == BlendMode.Opaque;
        this.renderQueue = renderQueue >= 0 ? renderQueue : blend == BlendMode.Opaque ? 2000 : 3000;
        foreach (var p in properties) declared.Add(p.Id);
    }

    /// <summary>True when the program reads the property.</summary>
    public bool Declares(int id) => declared.Contains(id);

    /// <summary>The built-in shader of that name; null with an error line when there is none.</summary>
    public static Shader? Find(string name)
    {
        var s = BuiltinShaders.Get(name);
        if (s == null) Log.Error($"shader \"{name}\" not found");
        return s;
    }

    static readonly System.Text.RegularExpressions.Regex Uniform = new(@"uniform\s+(float|int|vec2|vec3|vec4|mat4|sampler2D)\s+(\w+)\s*(\[\s*\d+\s*\])?\s*;");
    static readonly HashSet<string> EngineUniforms = ["mvp", "matModel", "matView", "matProjection", "matNormal", "boneMatrices", "colDiffuse",
        "_MainLightDir", "_MainLightColor", "_AmbientLight", "_FogColor", "_FogParams", "_CameraPos"];

    /// <summary>
    /// A shader from GLSL 330 sources (a shader bundle's files): its properties are the uniforms both programs
    /// declare, less the ones the engine sets itself; samplers are textures in the order they appear.
    /// </summary>
    public static Shader FromSource(string name, string vertexSource, string fragmentSource, BlendMode blend = BlendMode.Opaque, int renderQueue = -1)
    {
        if (!vertexSource.TrimStart().StartsWith("#version") || !fragmentSource.TrimStart().StartsWith("#version"))
            throw new ArgumentException($"shader {name}: the sources do not start with a #version line");
        var props = new List<ShaderProperty>();
        var seen = new HashSet<string>();
        foreach (var src in new[] { vertexSource, fragmentSource })
            foreach (System.Text.RegularExpressions.Match m in Uniform.Matches(src))
            {
                var (type, n, array) = (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Success);
                if (EngineUniforms.Contains(n) || !seen.Add(n)) continue;
                var kind = type switch
                {
                    "sampler2D" => PropertyKind.Texture,
                    "mat4" => PropertyKind.Matrix,
                    "float" or "int" => PropertyKind.Float,
                    _ => array ? PropertyKind.VectorArray : PropertyKind.Vector,
                };
                props.Add(new ShaderProperty(n, kind, n.Contains("Color") ? Vector4.One : default));
            }
        return new Shader(name, vertexSource, fragmentSource, props, null, blend, renderQueue);
    }

    /// <summary>The names <see cref="Find"/> knows.</summary>
    public static IEnumerable<string> BuiltinNames => BuiltinShaders.Names;

    /// <summary>Drawn in place of a missing or broken shader: plain magenta.</summary>
    public static Shader Error => BuiltinShaders.ErrorShader;

    /// <summary>A stable id for a property name (the same name gives the same id for the life of the process).</summary>
    public static int PropertyToID(string name)
    {
        lock (idGate)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            id = idNames.Count;
            idNames.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (idGate) return (uint)id < (uint)idNames.Count ? idNames[id] : "";
    }

    public static PropertySheet Globals => globals;
    public static void SetGlobalFloat(string name, float v) => globals.SetFloat(PropertyToID(name), v);
    public static void SetGlobalFloat(int id, float v) => globals.SetFloat(id, v);
    public static void SetGlobalVector(string name, Vector4 v) => globals.SetVector(PropertyToID(name), v);
    public static void SetGlobalVector(int id, Vector4 v) => globals.SetVector(id, v);
    public static void SetGlobalColor(string name, Color v) => globals.SetVector(PropertyToID(name), v);
    public static void SetGlobalColor(int id, Color v) => globals.SetVector(id, v);
    public static void SetGlobalTexture(string name, Texture? t) => globals.SetTexture(PropertyToID(name), t);
    public static void SetGlobalTexture(int id, Texture? t) => globals.SetTexture(id, t);
    public static void SetGlobalMatrix(string name, Matrix4x4 m) => globals.SetMatrix(PropertyToID(name), m);
    public static void SetGlobalVectorArray(string name, Vector4[] a) => globals.SetVectorArray(PropertyToID(name), a);
    public static float GetGlobalFloat(string name) => globals.GetFloat(PropertyToID(name));
    public static Vector4 GetGlobalVector(string name) => globals.GetVector(PropertyToID(name));
    public static Color GetGlobalColor(string name) => globals.GetVector(PropertyToID(name));
    public static Texture? GetGlobalTexture(string name) => globals.GetTexture(PropertyToID(name));

    internal override void DestroyNow() => destroyed = true;
}
