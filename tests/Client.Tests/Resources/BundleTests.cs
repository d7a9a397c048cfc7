/*
 * Checks how an AssetBundle turns KBND bytes into live assets, with most cases going through JSON
 * templates that become GameObjects. Make packs a template and one texture into a bundle, and a
 * test then loads from it directly or through a request that finishes when the host is stepped.
 * Direct loading reports a fault either as an exception or as null, depending on the method, while
 * requests end with an error text. FieldSample and BrokenOnCreate are the components the templates
 * name, and they must be registered before a template using them is built.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Resources;

/// <summary>
/// Templates give enum values by member name, as in "Angry".
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>Fields of the kinds templates set.</summary>
public class FieldSample : Component
{
    /// <summary>
    /// Defaults matter here: a field whose template value is refused keeps its initial value, so
    /// count stays 0.
    /// </summary>
    public int count;
    public float speed;
    public string title = "";
    public bool flag;
    public Mood mood;
    public Vector3 offset;
    public Color32 tint;
    public int[] numbers = [];
    public List<string> names = new();
    /// <summary>
    /// Filled from an "asset" reference, which is looked up in the same bundle, whereas white takes
    /// a "builtin" reference to an engine resource.
    /// </summary>
    public TextureAsset? picture;
    public TextureAsset? white;
    /// <summary>
    /// This field and the two below are set by object name within the template: to the object
    /// itself, to a component on it, or to its transform.
    /// </summary>
    public GameObject? target;
    public FieldSample? other;
    public Transform? anchor;
}

/// <summary>A component whose construction fails (a fault in game code).</summary>
public class BrokenOnCreate : Component
{
    /// <summary>
    /// Throws while the component is being made, before any field could be set.
    /// </summary>
    public BrokenOnCreate() => throw new NullReferenceException("broken component");
}

[Collection(EngineCollection.Name)]
public class BundleTests : IDisposable
{
    readonly EngineHost host;

    public BundleTests()
    {
        host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        // Templates name components by type name, and the registry resolves that name to the
        // class.
        ComponentRegistry.Register<FieldSample>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets each kind of field once. The unknown field and the unregistered component are there on
    /// purpose: loading must get past both. Child is inactive and has its own FieldSample, so
    /// references must also resolve to inactive objects and to the right one of two components.
    /// </summary>
    const string Tree = """
    { "name": "Root", "layer": 8, "position": [1, 2, 3],
      "components": [ { "type": "FieldSample", "fields": {
          "count": 7, "speed": 1.5, "title": "名字", "flag": true, "mood": "Angry", "offset": [0, 1, 2], "tint": [10, 20, 30],
          "numbers": [1, 2, 3], "names": ["a", "b"], "picture": { "asset": "pic" }, "white": { "builtin": "White" },
          "target": { "object": "Child" }, "other": { "object": "Child", "component": "FieldSample" }, "anchor": { "object": "Child" },
          "unknownField": 1 } },
        { "type": "NoSuchComponent" } ],
      "children": [ { "name": "Child", "active": false, "components": [ { "type": "FieldSample", "fields": { "count": 2 } } ] } ] }
    """;

    /// <summary>
    /// The template entry is named "Root" whatever name its JSON gives the object, so tests load
    /// "Root" even when the object is called "R".
    /// </summary>
    static AssetBundle Make(string tree = Tree) =>
        AssetBundle.Create(KbndFormat.Write([Sample.Template("Root", tree), Sample.Texture("pic")]), "test");

    [Fact]
    public void Template_fields_of_every_kind_are_set_and_the_copy_points_into_itself()
    {
        var root = Assert.IsType<GameObject>(Make().LoadAsset("Root"));
        Assert.True(root.IsTemplate);
        Assert.Equal(8, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        var f = root.GetComponent<FieldSample>()!;
        Assert.Equal((7, 1.5f, "名字", true, Mood.Angry), (f.count, f.speed, f.title, f.flag, f.mood));
        Assert.Equal(new Vector3(0, 1, 2), f.offset);
        Assert.Equal(new Color32(10, 20, 30), f.tint);
        Assert.Equal([1, 2, 3], f.numbers);
        Assert.Equal(["a", "b"], f.names);
        Assert.Equal("pic", f.picture!.Name);
        Assert.Same(BuiltinResources.White, f.white);
        var child = root.Transform.Find("Child")!.GameObject;
        // Same rather than Equal, because a reference must point at the very object in the tree,
        // not at a second copy of it.
        Assert.Same(child, f.target);
        Assert.Same(child.GetComponent<FieldSample>(), f.other);
        Assert.Same(child.Transform, f.anchor);
        Assert.False(child.ActiveSelf);

        var copy = EngineObject.Instantiate(root);
        var cf = copy.GetComponent<FieldSample>()!;
        // References inside the tree are redirected to the copy's own child; otherwise changing
        // the copy would alter the template.
        Assert.Same(copy.Transform.Find("Child")!.GameObject, cf.target);
        // Assets are shared between the template and its copies rather than duplicated.
        Assert.Same(f.picture, cf.picture);
    }

    [Theory]
    [InlineData("""{ "name": "R", "components": [ { "type": "FieldSample", "fields": { "picture": { "asset": "missing" } } } ] }""", "not in the bundle")]
    [InlineData("""{ "name": "R", "components": [ { "type": "FieldSample", "fields": { "target": { "object": "Nowhere" } } } ] }""", "no object")]
    [InlineData("""{ "name": "R", "components": [ { "type": "FieldSample", "fields": { "white": { "builtin": "Nope" } } } ] }""", "no built-in")]
    [InlineData("""{ "name": "R", "components": [ { "type": "MeshFilter", "fields": { "sharedMesh": { "asset": "pic", "mesh": "Grass" } } } ] }""", "has no mesh \"Grass\"")]
    [InlineData("""{ "name": "R", "components": [ { "type": "MeshRenderer", "fields": { "sharedMaterials": [ { "material": "M", "shader": "No/Such" } ] } } ] }""", "no shader \"No/Such\"")]
    [InlineData("""[1, 2]""", "not an object")]
    [InlineData("""{ "name": "R", "children": [ 5 ] }""", "not an object")]
    public void A_broken_template_reference_is_a_clear_error(string json, string reason)
    {
        // Creating the bundle succeeds even for a broken template; the fault shows only when the
        // asset is built.
        var b = Make(json);
        var e = Assert.Throws<KbndFormatException>(() => b.LoadAssetOrThrow("Root"));
        Assert.Contains(reason, e.Message);
        // LoadAsset reports the same fault as null, for callers that do not catch exceptions.
        Assert.Null(b.LoadAsset("Root"));
    }

    [Fact]
    public void A_template_that_refers_to_itself_is_refused()
    {
        // Building Root needs Root as a field value, which would recurse without end if it were
        // not detected.
        var b = Make("""{ "name": "R", "components": [ { "type": "FieldSample", "fields": { "target": { "asset": "Root" } } } ] }""");
        Assert.Contains("itself", Assert.Throws<KbndFormatException>(() => b.LoadAssetOrThrow("Root")).Message);
    }

    [Fact]
    public void Step_wise_building_and_unloading_with_or_without_the_assets()
    {
        var bytes = KbndFormat.Write([Sample.Texture("a"), Sample.Texture("b"), Sample.Template("T", "{}")]);
        var create = AssetBundle.LoadFromMemoryAsync(bytes, "x");
        Assert.False(create.IsDone);
        // The request makes progress only when the host steps, so it is not done before this.
        host.Step(1f / 30);
        var bundle = create.assetBundle!;
        var all = bundle.LoadAllAssetsAsync(typeof(GameObject));
        host.Step(1f / 30);
        // The type filter leaves out both textures, so just the template remains.
        Assert.Equal("T", Assert.Single(all.allAssets).Name);

        var a = bundle.LoadAsset<TextureAsset>("A")!;   // names match without case as a fallback
        // With false, assets already taken out stay alive, but the bundle itself gives out nothing
        // more.
        bundle.Unload(false);
        Assert.True(a.IsAlive);
        Assert.Null(bundle.LoadAsset("a"));

        var again = AssetBundle.Create(bytes);
        var b = again.LoadAsset("b")!;
        // With true, the assets loaded from the bundle are destroyed along with it.
        again.Unload(true);
        Assert.False(b.IsAlive);

        // Cut to the first 50 bytes, the data can't be read; the request ends with a null bundle
        // and an error instead of throwing from the step.
        var bad = AssetBundle.LoadFromMemoryAsync(bytes[..50], "cut");
        host.Step(1f / 30);
        Assert.Null(bad.assetBundle);
        Assert.Contains("truncated", bad.error);
    }

    [Theory]
    [InlineData(KbndKind.Texture, "not a readable image")]
    [InlineData(KbndKind.Model, "not a GLB")]
    [InlineData(KbndKind.Audio, "neither WAV nor OGG")]
    [InlineData(KbndKind.Font, "not a TrueType")]
    [InlineData(KbndKind.Mesh, "not a collision mesh")]
    [InlineData(KbndKind.NavMesh, "not a navigation mesh")]
    public void An_entry_whose_bytes_do_not_fit_its_kind_fails_clearly(KbndKind kind, string reason)
    {
        // Entry contents are not checked when the bundle is made, so the fault belongs to the
        // single asset and appears on loading it.
        var b = AssetBundle.Create(KbndFormat.Write([new KbndEntry("x", kind, "garbage bytes"u8.ToArray())]));
        Assert.Contains(reason, Assert.Throws<KbndFormatException>(() => b.LoadAssetOrThrow("x")).Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_all_assets_out_of_an_unloaded_bundle_fails_clearly_and_the_request_ends(bool templatesOnly)
    {
        var bundle = Make();
        // A null type asks for all assets, so both the filtered and the unfiltered path are
        // covered.
        var type = templatesOnly ? typeof(GameObject) : null;
        bundle.Unload(false);
        Assert.Contains("unloaded", Assert.Throws<KbndFormatException>(() => bundle.LoadAllAssetsOrThrow(type)).Message);

        var again = Make();
        var all = again.LoadAllAssetsAsync(type);
        // Unloads between the request and the frame that would serve it; the request must still
        // finish, or its caller would wait forever.
        again.Unload(false);
        host.Step(1f / 30);
        Assert.True(all.IsDone);
        Assert.Contains("unloaded", all.error);
        Assert.Empty(all.allAssets);
    }

    /// <summary>
    /// 1e20 is far beyond the int range of about ±2.1 billion, a Vector3 needs three numbers, and a
    /// colour needs at least three.
    /// </summary>
    [Theory]
    [InlineData("\"count\": 1e20")]
    [InlineData("\"count\": -1e20")]
    [InlineData("\"offset\": [1]")]
    [InlineData("\"tint\": [10, 20]")]
    public void A_field_value_that_does_not_fit_is_skipped_with_a_warning(string field)
    {
        var warnings = new List<string>();
        Action<LogLevel, string, string> hook = (level, msg, _) => { if (level == LogLevel.Warning) warnings.Add(msg); };
        Log.MessageReceived += hook;
        try
        {
            var b = Make($$"""{ "name": "R", "components": [ { "type": "FieldSample", "fields": { {{field}}, "title": "kept" } } ] }""");
            var root = Assert.IsType<GameObject>(b.LoadAssetOrThrow("Root"));
            var f = root.GetComponent<FieldSample>()!;
            // The title follows the bad value in the JSON, so its arrival shows that building went
            // on past the skipped field.
            Assert.Equal("kept", f.title);
            Assert.Equal(0, f.count);
            Assert.Equal(default, f.offset);
            // The warning names the component in front of the field, so the faulty template entry
            // can be found.
            Assert.Contains(warnings, w => w.Contains("FieldSample."));
        }
        finally { Log.MessageReceived -= hook; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_ends_with_an_error_when_a_template_component_cannot_be_made(bool all)
    {
        ComponentRegistry.Register<BrokenOnCreate>();
        Faults.Expect("NullReferenceException: broken component");
        var b = Make("""{ "name": "R", "components": [ { "type": "BrokenOnCreate" } ] }""");
        // Loading one asset and loading all are separate requests, and both must turn the
        // constructor's exception into an error.
        var req = all ? b.LoadAllAssetsAsync(typeof(GameObject)) : b.LoadAssetAsync("Root");
        host.Step(1f / 30);
        Assert.True(req.IsDone);
        Assert.Contains("broken component", req.error);
        Assert.Null(req.asset);
    }
}
