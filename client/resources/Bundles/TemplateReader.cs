/*
 * Turns template JSON into a dormant object tree in two passes. BuildNode walks the JSON, creating
 * objects and components, while AddComponent only queues field values in one shared pending list.
 * Once the whole tree stands, Build runs the queue through Context, which converts each value to
 * its field's type and resolves references; an "object" path can therefore name an object that
 * comes later in the JSON. Errors have two grades: a KbndFormatException destroys the tree and
 * reaches the caller, while a value that merely does not fit its field costs that field and a
 * warning.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// Builds a template (a scene-object tree outside every scene) from its JSON form:
/// <code>{ "name", "layer", "active", "position": [x,y,z], "rotation": [x,y,z] (degrees), "scale": [x,y,z],
///   "components": [ { "type": CLASS, "enabled", "fields": { NAME: VALUE } } ], "children": [ ... ] }</code>
/// A value is a number, text, bool, array (vectors, colours, arrays and lists), or a reference:
/// { "asset": NAME } (another asset of the same bundle), { "asset": MODEL, "mesh": NAME } (a mesh of a model of the bundle),
/// { "builtin": NAME } (an engine resource), { "material": NAME, "shader": SHADER, "color": [r,g,b,a]? } (a material
/// of an engine shader, one per name in the template), or { "object": PATH, "component": CLASS? } (an object of this
/// template, by path from the root; "" is the root).
/// An unknown component class or field is skipped with a warning; malformed JSON is an error.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// A null from resolveAsset means the bundle lacks the asset, and that fails the whole
    /// template. origin is used only in messages.
    /// </summary>
    public static GameObject Build(ReadOnlyMemory<byte> json, string origin, Func<string, EngineObject?> resolveAsset)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new KbndFormatException($"template {origin}: bad JSON ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new KbndFormatException($"template {origin}: not an object");
            var pending = new List<(Component c, ComponentField f, JsonElement v)>();
            var root = BuildNode(doc.RootElement, origin, pending, null);
            try
            {
                var ctx = new Context(root, origin, resolveAsset);
                foreach (var (c, f, v) in pending)
                {
                    // Conversion finishes before Set is called, so a value that cannot be
                    // converted leaves the field as the new component had it.
                    try { f.Set(c, ctx.Convert(v, f.Type)); }
                    // a value out of the field's range, or a vector with too few numbers, is a bad value like any other
                    catch (Exception e) when (e is FormatException or InvalidCastException or InvalidOperationException or ArgumentException
                                                  or OverflowException or IndexOutOfRangeException)
                    {
                        Log.Warning($"template {origin}: {c.GetType().Name}.{f.Name}: {e.Message}");
                    }
                }
            }
            catch (KbndFormatException)
            {
                // The half-filled tree has not been handed to anyone yet, so it is destroyed here
                // before the error goes on.
                EngineObject.DestroyImmediate(root);
                throw;
            }
            return root;
        }
    }

    /// <summary>
    /// Only the root is built with a null parent. The recursion is bounded by JsonDocument's
    /// default depth limit of 64: each generation uses two levels, the "children" array and the
    /// object in it, which leaves about 32 generations.
    /// </summary>
    static GameObject BuildNode(JsonElement e, string origin, List<(Component, ComponentField, JsonElement)> pending, GameObject? parent)
    {
        // A missing or non-text name falls back to "GameObject" instead of failing.
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        GameObject go;
        if (parent == null) go = GameObject.CreateTemplate(name);
        else
        {
            // parented at once: the tree is dormant, so no hook runs on what is added below
            go = new GameObject(name);
            go.Transform.SetParent(parent.Transform, false);
        }
        try
        {
            // Absent properties keep the new object's defaults. One of the wrong JSON type throws,
            // and unlike a bad component field that fails the template.
            if (e.TryGetProperty("layer", out var layer)) go.Layer = layer.GetInt32();
            if (e.TryGetProperty("active", out var active)) go.SetActive(active.GetBoolean());
            var t = go.Transform;
            if (e.TryGetProperty("position", out var p)) t.LocalPosition = Vec3(p);
            if (e.TryGetProperty("rotation", out var r)) t.LocalEulerAngles = Vec3(r);
            if (e.TryGetProperty("scale", out var s)) t.LocalScale = Vec3(s);
            // Components are queued before the children are visited, so pending runs depth first,
            // parents ahead of children. NamedMaterial depends on this order, as the first mention
            // of a material defines it.
            if (e.TryGetProperty("components", out var comps))
                foreach (var ce in comps.EnumerateArray()) AddComponent(go, ce, origin, pending);
            if (e.TryGetProperty("children", out var kids))
                foreach (var k in kids.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Object) throw new KbndFormatException($"template {origin}: a child of {name} is not an object");
                    BuildNode(k, origin, pending, go);
                }
            return go;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
        {
            EngineObject.DestroyImmediate(go);
            throw new KbndFormatException($"template {origin}: object {name}: {ex.Message}");
        }
        catch (KbndFormatException)
        {
            // Passes a child's error up unwrapped, so the message still names the innermost
            // object. Each level destroys its own object on the way: a bad grandchild goes first,
            // then its parent, then the root.
            EngineObject.DestroyImmediate(go);
            throw;
        }
    }

    static void AddComponent(GameObject go, JsonElement ce, string origin, List<(Component, ComponentField, JsonElement)> pending)
    {
        // A missing or null type is looked up as "". A type of another JSON kind makes GetString
        // throw, which BuildNode turns into a template error.
        string cls = ce.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
        var type = ComponentRegistry.Find(cls);
        if (type == null)
        {
            Log.Warning($"template {origin}: object {go.Name}: no component class named \"{cls}\"; skipped");
            return;
        }
        var c = go.AddComponent(type);
        if (ce.TryGetProperty("enabled", out var en)) c.Enabled = en.GetBoolean();
        if (!ce.TryGetProperty("fields", out var fields)) return;
        // Field names match case-sensitively, so "speed" does not find "Speed".
        var byName = c.ComponentType.Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var f in fields.EnumerateObject())
        {
            // A field name given twice is queued twice, and the later value is set last.
            if (byName.TryGetValue(f.Name, out var field)) pending.Add((c, field, f.Value.Clone()));
            else Log.Warning($"template {origin}: {cls} has no field \"{f.Name}\"; skipped");
        }
    }

    /// <summary>
    /// Numbers past the third are ignored; [1,2] throws at a[2] and fails the template through
    /// BuildNode.
    /// </summary>
    static Vector3 Vec3(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());

    /// <summary>
    /// One Context serves one Build call, so named materials are shared within a template but not
    /// between templates.
    /// </summary>
    sealed class Context(GameObject root, string origin, Func<string, EngineObject?> resolveAsset)
    {
        /// <summary>
        /// The order of the tests matters: null is passed on as null for any type, and a JSON
        /// object is taken as a reference even when the field is text.
        /// </summary>
        public object? Convert(JsonElement v, Type type)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind == JsonValueKind.Object) return Reference(v, type);
            var u = Nullable.GetUnderlyingType(type) ?? type;
            // A text field also takes other kinds by their raw JSON: 1.50 becomes "1.50".
            if (u == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            if (u == typeof(bool)) return v.GetBoolean();
            // Names ignore case. A number is not checked against the defined members.
            if (u.IsEnum) return v.ValueKind == JsonValueKind.String ? Enum.Parse(u, v.GetString()!, true) : Enum.ToObject(u, v.GetInt64());
            // Numbers pass through double, and whole types round halves to even: 2.5 gives 2, 3.5
            // gives 4. 300 for a byte overflows and the field is skipped.
            if (u.IsPrimitive || u == typeof(decimal))
                return System.Convert.ChangeType(v.GetDouble(), u, CultureInfo.InvariantCulture);
            if (u == typeof(Vector2)) return new Vector2(F(v, 0), F(v, 1));
            if (u == typeof(Vector3)) return new Vector3(F(v, 0), F(v, 1), F(v, 2));
            if (u == typeof(Vector4)) return new Vector4(F(v, 0), F(v, 1), F(v, 2), F(v, 3));
            // The JSON order is x, y, z in degrees, but the call wants yaw (y), pitch (x), roll
            // (z), hence indices 1, 0, 2.
            if (u == typeof(Quaternion)) return Quaternion.CreateFromYawPitchRoll(Rad(F(v, 1)), Rad(F(v, 0)), Rad(F(v, 2)));
            if (u == typeof(Engine.Color)) return new Engine.Color(F(v, 0), F(v, 1), F(v, 2), v.GetArrayLength() > 3 ? F(v, 3) : 1f);
            if (u == typeof(ParticleBurst)) return new ParticleBurst(F(v, 0), v[1].GetInt32());
            // Channels are clamped, so 300 becomes 255 and -5 becomes 0; a fraction such as 1.5
            // throws.
            if (u == typeof(Color32)) return new Color32(B(v, 0), B(v, 1), B(v, 2), v.GetArrayLength() > 3 ? B(v, 3) : (byte)255);
            // Elements convert recursively, so they may be references, and one bad element drops
            // the whole field. A null differs by container: [1,null] becomes 1, 0 in an int[] but
            // throws for a List<int>.
            if (u.IsArray)
            {
                var et = u.GetElementType()!;
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                int i = 0;
                foreach (var item in v.EnumerateArray()) arr.SetValue(Convert(item, et), i++);
                return arr;
            }
            if (u.IsGenericType && u.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = u.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(u)!;
                foreach (var item in v.EnumerateArray()) list.Add(Convert(item, et));
                return list;
            }
            throw new InvalidCastException($"cannot set a {u.Name} from {v.ValueKind}");
        }

        /// <summary>
        /// The first key found decides, in the order material, asset, builtin, object. A target
        /// that does not exist fails the template; one of the wrong type only skips the field.
        /// </summary>
        object? Reference(JsonElement v, Type type)
        {
            object? found;
            if (v.TryGetProperty("material", out var mat)) found = NamedMaterial(mat.GetString() ?? "", v);
            else if (v.TryGetProperty("asset", out var a))
            {
                found = resolveAsset(a.GetString() ?? "") ?? throw new KbndFormatException($"template {origin}: asset \"{a.GetString()}\" is not in the bundle");
                if (v.TryGetProperty("mesh", out var m)) found = MeshOf(found, a.GetString()!, m.GetString() ?? "");
            }
            else if (v.TryGetProperty("builtin", out var b))
                found = BuiltinResources.Get(b.GetString() ?? "") ?? throw new KbndFormatException($"template {origin}: no built-in resource \"{b.GetString()}\"");
            else if (v.TryGetProperty("object", out var o))
            {
                var path = o.GetString() ?? "";
                var t = path.Length == 0 ? root.Transform : root.Transform.Find(path)
                    ?? throw new KbndFormatException($"template {origin}: no object \"{path}\"");
                found = v.TryGetProperty("component", out var c) ? t.GameObject.GetComponent(c.GetString() ?? "") : t.GameObject;
                // found can be null only when a component was asked for, so the "component"
                // property read for the message is present.
                if (found == null) throw new KbndFormatException($"template {origin}: \"{path}\" has no {v.GetProperty("component").GetString()}");
                // Lets a Transform field name an object without giving a component.
                if (type == typeof(Transform) && found is GameObject g) found = g.Transform;
            }
            else throw new FormatException("an object value needs \"asset\", \"builtin\" or \"object\"");
            if (!type.IsInstanceOfType(found)) throw new InvalidCastException($"{found.GetType().Name} is not a {type.Name}");
            return found;
        }

        readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

        Material NamedMaterial(string name, JsonElement v)
        {
            // Only the first mention's shader and color count; later ones may give just the name.
            if (materials.TryGetValue(name, out var have)) return have;
            var shaderName = v.TryGetProperty("shader", out var s) ? s.GetString() ?? "" : "";
            var shader = Shader.Find(shaderName) ?? throw new KbndFormatException($"template {origin}: material \"{name}\": no shader \"{shaderName}\"");
            var m = new Material(shader) { Name = name };
            if (v.TryGetProperty("color", out var c)) m.color = (Engine.Color)Convert(c, typeof(Engine.Color))!;
            // Stored last: if a bad color throws above, nothing is kept and the next mention
            // builds the material afresh.
            return materials[name] = m;
        }

        /// <summary>
        /// Returns the model's own shared mesh, from the first filter whose mesh has exactly this
        /// name, inactive objects included. An asset that is not an object tree ends in the same
        /// error.
        /// </summary>
        object MeshOf(object model, string modelName, string meshName)
        {
            if (model is GameObject go)
                foreach (var f in go.GetComponentsInChildren<MeshFilter>(true))
                    if (f.sharedMesh?.Name == meshName) return f.sharedMesh;
            throw new KbndFormatException($"template {origin}: model \"{modelName}\" has no mesh \"{meshName}\"");
        }

        static float F(JsonElement v, int i) => v[i].GetSingle();
        static byte B(JsonElement v, int i) => (byte)Math.Clamp(v[i].GetInt32(), 0, 255);
        static float Rad(float deg) => deg * MathF.PI / 180f;
    }
}
