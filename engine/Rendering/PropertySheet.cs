/*
 * Stores shader property values as tagged structs in a dictionary keyed by property id, with the
 * colour type that converts to and from their vectors. Materials and property blocks each own a
 * sheet, and their setters pass through to it. Setting an id replaces its whole entry, kind
 * included. Sheet getters don't check the kind: they return the field they are named for, or a
 * fixed fallback when the id is absent.
 */
using System.Numerics;

namespace Engine;

public enum PropertyKind : byte { Float, Vector, Texture, Matrix, VectorArray }

/// <summary>One shader property value.</summary>
public struct PropertyValue
{
    /// <summary>
    /// Tells which of the fields below the setter filled; the others keep their zero or null
    /// defaults.
    /// </summary>
    public PropertyKind Kind;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public Texture? Texture;
    public Vector4[]? Array;
    /// <summary>
    /// A float shares storage with the vector's X, so reading a colour entry as a float gives its
    /// red part.
    /// </summary>
    public float Float => Vector.X;
}

/// <summary>Shader property values by property id; used by materials, property blocks and the globals.</summary>
public sealed class PropertySheet
{
    readonly Dictionary<int, PropertyValue> values = new();

    public int Count => values.Count;
    public IEnumerable<KeyValuePair<int, PropertyValue>> All => values;
    public bool Has(int id) => values.ContainsKey(id);
    /// <summary>
    /// Lets callers tell an absent id from a stored zero or null, which the plain getters can't;
    /// Material's fallback chain depends on it.
    /// </summary>
    public bool TryGet(int id, out PropertyValue v) => values.TryGetValue(id, out v);
    public void Clear() => values.Clear();
    /// <summary>
    /// Entries are copied as structs, so the sheets then change separately, though texture and
    /// array references are shared.
    /// </summary>
    public void CopyFrom(PropertySheet other)
    {
        values.Clear();
        foreach (var kv in other.values) values[kv.Key] = kv.Value;
    }

    public void SetFloat(int id, float v) => values[id] = new PropertyValue { Kind = PropertyKind.Float, Vector = new(v, 0, 0, 0) };
    public void SetVector(int id, Vector4 v) => values[id] = new PropertyValue { Kind = PropertyKind.Vector, Vector = v };
    public void SetTexture(int id, Texture? t) => values[id] = new PropertyValue { Kind = PropertyKind.Texture, Texture = t };
    public void SetMatrix(int id, Matrix4x4 m) => values[id] = new PropertyValue { Kind = PropertyKind.Matrix, Matrix = m };
    /// <summary>
    /// The clone lets the caller reuse its buffer: later writes to it don't reach the sheet until
    /// this is called again.
    /// </summary>
    public void SetVectorArray(int id, Vector4[] a) => values[id] = new PropertyValue { Kind = PropertyKind.VectorArray, Array = (Vector4[])a.Clone() };

    public float GetFloat(int id) => values.TryGetValue(id, out var v) ? v.Vector.X : 0f;
    public Vector4 GetVector(int id) => values.TryGetValue(id, out var v) ? v.Vector : default;
    public Texture? GetTexture(int id) => values.TryGetValue(id, out var v) ? v.Texture : null;
    /// <summary>
    /// Identity stands in only for an absent id; an entry of another kind returns its unset,
    /// all-zero matrix.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => values.TryGetValue(id, out var v) ? v.Matrix : Matrix4x4.Identity;
    public Vector4[]? GetVectorArray(int id) => values.TryGetValue(id, out var v) ? v.Array : null;
}

/// <summary>A colour as four floats 0..1 (what shaders see).</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1), black = new(0, 0, 0), clear = new(0, 0, 0, 0),
        red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1), gray = new(0.5f, 0.5f, 0.5f), magenta = new(1, 0, 1);
    /// <summary>
    /// These two conversions let colours be stored as vector entries, with r, g, b, a in X, Y, Z,
    /// W.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    /// <summary>
    /// Clamping t stops overshoot: at 1.5 the result is b, not a point beyond it.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0, 1));
    public Color32 ToColor32() => new(B(r), B(g), B(b), B(a));
    /// <summary>
    /// Clamps after rounding so the byte cast can't wrap: 2 becomes 510, then 255, and 0.5 becomes
    /// 127.5, which rounds to 128.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
    public static Color From(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}

/// <summary>Per-renderer property overrides that leave the shared material untouched.</summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Material.Resolve looks here before the material's own sheet, so an entry overrides the
    /// material for that renderer only.
    /// </summary>
    internal readonly PropertySheet Sheet = new();
    /// <summary>
    /// Counts entries, so a block holding just a null texture is not empty.
    /// </summary>
    public bool isEmpty => Sheet.Count == 0;
    public void Clear() => Sheet.Clear();
    public void SetFloat(string name, float v) => Sheet.SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => Sheet.SetFloat(id, v);
    public void SetColor(string name, Color v) => Sheet.SetVector(Shader.PropertyToID(name), v);
    public void SetColor(int id, Color v) => Sheet.SetVector(id, v);
    public void SetVector(string name, Vector4 v) => Sheet.SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Sheet.SetVector(id, v);
    public void SetTexture(string name, Texture t) => Sheet.SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture t) => Sheet.SetTexture(id, t);
    public void SetMatrix(string name, Matrix4x4 m) => Sheet.SetMatrix(Shader.PropertyToID(name), m);
    public void SetMatrix(int id, Matrix4x4 m) => Sheet.SetMatrix(id, m);
    public void SetVectorArray(string name, Vector4[] a) => Sheet.SetVectorArray(Shader.PropertyToID(name), a);
    public void SetVectorArray(int id, Vector4[] a) => Sheet.SetVectorArray(id, a);
    /// <summary>
    /// A block has no shader to ask for defaults, so an unset id reads as 0 here and as transparent
    /// black from GetColor.
    /// </summary>
    public float GetFloat(string name) => Sheet.GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Sheet.GetFloat(id);
    public Color GetColor(string name) => Sheet.GetVector(Shader.PropertyToID(name));
    public Color GetColor(int id) => Sheet.GetVector(id);
    public Vector4 GetVector(string name) => Sheet.GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Sheet.GetVector(id);
}
