/*
 * Holds what a draw needs beside its geometry: a shader, a sheet of property values by id, a set
 * of keywords and an optional queue override. Name overloads turn the name into an id with
 * Shader.PropertyToID and hand over to the id overloads, which write the sheet and raise Version.
 * Float, colour and vector reads try the sheet first and then the shader's default, while
 * textures, matrices and arrays come from the sheet alone. Resolve merges these values with a
 * renderer's block and the globals at draw time.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A shader with its property values, keywords and render queue. <c>new Material(other)</c> copies all of
/// them; a material made from a missing shader draws with <see cref="Shader.Error"/>. Property reads fall
/// back to the shader's defaults; <see cref="HasProperty(string)"/> asks whether the shader reads the property.
/// </summary>
public sealed class Material : Asset
{
    static readonly int ColorId = Shader.PropertyToID("_Color"), MainTexId = Shader.PropertyToID("_MainTex");

    readonly PropertySheet props = new();
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader shaderValue;
    /// <summary>
    /// Any negative value means no override, so renderQueue then follows the shader, even after the
    /// shader is switched.
    /// </summary>
    int queue = -1;

    public Material(Shader? shader)
    {
        if (shader == null) Log.Error("material: no shader; drawing with the error shader");
        shaderValue = shader ?? Shader.Error;
        Name = shaderValue.Name;
    }

    /// <summary>
    /// The sheet and keyword set are filled with copies of the entries, so later sets on either
    /// material don't show in the other; the textures themselves are shared.
    /// </summary>
    public Material(Material source)
    {
        shaderValue = source.shaderValue;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public string name { get => Name; set => Name = value; }

    public Shader shader
    {
        get => shaderValue;
        set
        {
            // Replacing null here keeps shaderValue non-null, which the reads of shader.Properties
            // and shader.renderQueue rely on.
            if (value == null) { Log.Error($"material {Name}: no shader; drawing with the error shader"); value = Shader.Error; }
            // The sheet is left alone, so values set under the old shader stay and apply again
            // wherever the new one uses the same ids.
            shaderValue = value;
            Version++;
        }
    }

    /// <summary>The draw order; -1 reads back as the shader's queue.</summary>
    /// <summary>Drawn instanced where the device can (the backend draws one by one: see <see cref="SystemInfo.supportsInstancing"/>).</summary>
    public bool enableInstancing { get; set; }
    public int renderQueue { get => queue >= 0 ? queue : shader.renderQueue; set { queue = value; Version++; } }

    internal PropertySheet Sheet => props;

    public void CopyPropertiesFromMaterial(Material source)
    {
        props.CopyFrom(source.props);
        keywords.Clear();
        keywords.UnionWith(source.keywords);
        queue = source.queue;
        Version++;
    }

    /// <summary>
    /// Version rises only when the set really changes; enabling a keyword twice counts once.
    /// </summary>
    public void EnableKeyword(string k) { if (keywords.Add(k)) Version++; }
    public void DisableKeyword(string k) { if (keywords.Remove(k)) Version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public string[] shaderKeywords
    {
        // Builds a new array on each read, while EnabledKeywords exposes the live set without
        // copying.
        get => [.. keywords];
        set { keywords.Clear(); keywords.UnionWith(value); Version++; }
    }
    public IReadOnlySet<string> EnabledKeywords => keywords;

    /// <summary>
    /// Asks the shader, not the sheet: a value set under an undeclared id can be read back although
    /// this returns false.
    /// </summary>
    public bool HasProperty(string name) => shader.Declares(Shader.PropertyToID(name));
    public bool HasProperty(int id) => shader.Declares(id);

    public Color color { get => GetColor(ColorId); set => SetColor(ColorId, value); }
    public Texture? mainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) { props.SetFloat(id, v); Version++; }
    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16777216 in size; 16777217 reads
    /// back as 16777216.
    /// </summary>
    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetColor(string name, Color v) => SetColor(Shader.PropertyToID(name), v);
    public void SetColor(int id, Color v) { props.SetVector(id, v); Version++; }
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) { props.SetVector(id, v); Version++; }
    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture? t) { props.SetTexture(id, t); Version++; }
    public void SetMatrix(string name, Matrix4x4 m) => SetMatrix(Shader.PropertyToID(name), m);
    public void SetMatrix(int id, Matrix4x4 m) { props.SetMatrix(id, m); Version++; }
    public void SetVectorArray(string name, Vector4[] a) => SetVectorArray(Shader.PropertyToID(name), a);
    public void SetVectorArray(int id, Vector4[] a) { props.SetVectorArray(id, a); Version++; }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => props.TryGet(id, out var v) ? v.Float : Default(id).X;
    /// <summary>
    /// The cast drops the fraction towards zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => props.TryGet(id, out var v) ? v.Vector : Default(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => props.TryGet(id, out var v) ? v.Vector : Default(id);
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => props.GetTexture(id);
    public Matrix4x4 GetMatrix(string name) => props.GetMatrix(Shader.PropertyToID(name));
    public Vector4[]? GetVectorArray(string name) => props.GetVectorArray(Shader.PropertyToID(name));

    /// <summary>
    /// An id the shader doesn't declare gives a zero vector, hence 0 from GetFloat and transparent
    /// black from GetColor.
    /// </summary>
    Vector4 Default(int id)
    {
        foreach (var p in shader.Properties) if (p.Id == id) return p.Default;
        return default;
    }

    /// <summary>Resolves a property for drawing: block, then material, then globals, then the shader default.</summary>
    public PropertyValue Resolve(in ShaderProperty p, MaterialPropertyBlock? block)
    {
        int id = p.Id;
        // Presence decides, not content: a texture entry set to null in the block still hides the
        // material's texture.
        if (block != null && block.Sheet.TryGet(id, out var v)) return v;
        if (props.TryGet(id, out v)) return v;
        if (Shader.Globals.TryGet(id, out v)) return v;
        // Identity is set explicitly because an unset Matrix4x4 is all zeros; Texture and Array
        // stay null here.
        return new PropertyValue { Kind = p.Kind, Vector = p.Default, Matrix = Matrix4x4.Identity };
    }
}
