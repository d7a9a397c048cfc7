/*
 * Checks how objects are copied, how component types are found by name, and how templates behave.
 * Holder carries one member for each copying rule, and the tests fill it, call
 * EngineObject.Instantiate and compare the copy with the source. Its Awake stores the Count it
 * sees, which tells both whether the hook ran and whether the fields were filled by then. The
 * template tests reuse Holder, and both groups reach its members by name through
 * ComponentType.Fields, as a loader would.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class InstantiateTests : HostTest
{
    public enum Mood { Calm, Angry }

    public class Holder : Component
    {
        public int Count;
        public string Label = "";
        public Vector3 Offset;
        public Mood Mood;
        public float Speed { get; set; }
        public GameObject? Inside;          // a child of the template: points at the copy's child
        public Holder? Peer;                // a component inside: points at the copy's component
        public Transform? Outside;          // outside the template: shared
        public TextureAsset? Icon;          // assets are shared
        public List<int> Numbers = new();   // lists are copied
        public GameObject[] Parts = Array.Empty<GameObject>();
        /// <summary>
        /// Stays at -1 until Awake runs, so -1 marks a component whose creation hooks have not run.
        /// </summary>
        public int AwakeSawCount = -1;
        /// <summary>
        /// Left out of copying by the attribute, so a copy has 0 here even though the source holds
        /// 99.
        /// </summary>
        [NonSerialized] public int Scratch;
        /// <summary>
        /// Being readonly keeps this list out of the copyable fields, unlike Numbers.
        /// </summary>
        public readonly List<int> Fixed = new();
        protected override void Awake() => AwakeSawCount = Count;
    }

    [Fact]
    public void Copies_the_tree_components_and_their_fields_and_redirects_inner_references()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("Enemy") { Layer = 9 };
        var body = new GameObject("Body"); body.Transform.SetParent(template.Transform);
        var weapon = new GameObject("Weapon"); weapon.Transform.SetParent(body.Transform);
        // An inactive child shows that the copy keeps each object's own active flag.
        weapon.SetActive(false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var h = template.AddComponent<Holder>();
        var peer = body.AddComponent<Holder>();
        h.Count = 7; h.Label = "boss"; h.Offset = new Vector3(1, 2, 3); h.Mood = Mood.Angry; h.Speed = 2.5f;
        h.Inside = weapon; h.Peer = peer; h.Outside = outside.Transform; h.Icon = BuiltinResources.White;
        // The array mixes an object inside the template with one outside, so its elements must be
        // treated one by one: the first is redirected to the copy's body, the second stays shared.
        h.Numbers.Add(1); h.Parts = new[] { body, outside };
        h.Scratch = 99;
        peer.Enabled = false;

        var copy = EngineObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;

        Assert.Equal("Enemy(Clone)", copy.Name);
        Assert.Equal(9, copy.Layer);
        Assert.NotSame(h, hc);
        Assert.Equal(7, hc.Count);
        // The source's own Awake ran when Count was still 0, so a 7 here can only come from the
        // Awake of the copy, run after its fields were filled.
        Assert.Equal(7, hc.AwakeSawCount);   // fields are in place before creation hooks
        Assert.Equal("boss", hc.Label);
        Assert.Equal(new Vector3(1, 2, 3), hc.Offset);
        Assert.Equal(Mood.Angry, hc.Mood);
        Assert.Equal(2.5f, hc.Speed);
        Assert.Equal(0, hc.Scratch);
        var copyBody = copy.Transform.Find("Body")!;
        var copyWeapon = copy.Transform.Find("Body/Weapon")!;
        Assert.Same(copyWeapon.GameObject, hc.Inside);
        Assert.False(copyWeapon.GameObject.ActiveSelf);
        // Peer must lead to the Holder on the copied body. Were it still the template's component,
        // changes made through the copy would reach the template.
        Assert.Same(copyBody.GameObject.GetComponent<Holder>(), hc.Peer);
        Assert.False(hc.Peer!.Enabled);
        Assert.Same(outside.Transform, hc.Outside);
        Assert.Same(BuiltinResources.White, hc.Icon);
        Assert.Equal(new[] { 1 }, hc.Numbers);
        Assert.NotSame(h.Numbers, hc.Numbers);
        Assert.Equal(new[] { copyBody.GameObject, outside }, hc.Parts);
        Assert.Equal(new Vector3(0, 1, 0), copyBody.LocalPosition);

        // Adding to the copy's list must leave the source's list at one element, which proves that
        // the lists are separate.
        hc.Numbers.Add(2);
        Assert.Single(h.Numbers);
    }

    [Fact]
    public void Instantiate_a_component_returns_the_copy_of_it_under_a_parent()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var template = new GameObject("item");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var h = template.AddComponent<Holder>();
        h.Count = 3;
        // Passing a component copies the whole object that carries it and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(h, parent.Transform);
        Assert.Equal(3, copy.Count);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's local x of 1 is applied below the parent at 5, which gives 6. Keeping the
        // world position would have given 1.
        Assert.Equal(new Vector3(6, 0, 0), copy.Transform.Position);   // local values kept under the parent
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_dormant_until_activated()
    {
        var template = new GameObject("t");
        template.SetActive(false);
        template.AddComponent<Holder>().Count = 4;
        var copy = EngineObject.Instantiate(template);
        // The inactive state is copied too, so Awake has not run. Activation below then runs it
        // with the copied Count of 4.
        Assert.Equal(-1, copy.GetComponent<Holder>()!.AwakeSawCount);
        copy.SetActive(true);
        Assert.Equal(4, copy.GetComponent<Holder>()!.AwakeSawCount);
    }

    [Fact]
    public void Fields_list_names_copyable_members_for_loaders()
    {
        // The list holds public fields and settable properties such as Speed, and leaves out
        // NonSerialized and readonly fields as well as Enabled, which comes from the engine's
        // side.
        var names = ComponentType.Of<Holder>().Fields.Select(f => f.Name).ToList();
        Assert.Contains("Count", names);
        Assert.Contains("Speed", names);
        Assert.DoesNotContain("Scratch", names);
        Assert.DoesNotContain("Fixed", names);
        Assert.DoesNotContain("Enabled", names);
        var h = new GameObject("g").AddComponent<Holder>();
        ComponentType.Of<Holder>().Fields.First(f => f.Name == "Label").Set(h, "set by name");
        Assert.Equal("set by name", h.Label);
    }

    [Fact]
    public void Destroyed_objects_test_as_null()
    {
        var go = new GameObject("g");
        EngineObject other = go;
        Assert.True(go != null);
        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
        // C# picks the == operator by the declared type, so the check is repeated through a
        // variable of the base type.
        Assert.True(other == null);
        Assert.False(go!.IsAlive);
        Assert.False(go.Transform.IsAlive);
        Assert.True(go is not null);   // the reference itself stays
        Assert.Null(GameObject.Find("g"));
        // The reference can still be used to read IsAlive, but adding a component to a destroyed
        // object throws.
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Holder>());
    }
}

public class RegistryTests : HostTest
{
    [Fact]
    public void Components_are_added_and_found_by_class_name()
    {
        var go = new GameObject("g");
        var c = go.AddComponent("Recorder");
        Assert.IsType<Recorder>(c);
        Assert.Same(c, go.GetComponent("Recorder"));
        // A component answers to its short class name and to its full name with the namespace.
        Assert.Same(c, go.GetComponent("Engine.Tests.Core.Recorder"));
        Assert.Same(c, go.GetComponent<Recorder>());
        Assert.Same(c, go.GetComponent(typeof(Component)));
        // An unknown name gives null when adding as well as when looking up; neither throws.
        Assert.Null(go.AddComponent("NoSuchComponent"));
        Assert.Null(go.GetComponent("NoSuchComponent"));
    }

    public class Renamed : Component { }

    [Fact]
    public void Types_can_be_registered_under_another_name()
    {
        ComponentRegistry.Register(typeof(Renamed), "LegacyName");
        Assert.Equal(typeof(Renamed), ComponentRegistry.Find("LegacyName"));
        // Only component types can be registered, so string is refused with an exception.
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(typeof(string), "x"));
    }
}

public class TemplateTests : HostTest
{
    [Fact]
    public void Templates_stay_dormant_outside_scenes_and_copies_come_alive()
    {
        var template = GameObject.CreateTemplate("Monster");
        var child = new GameObject("Head");
        // The child joins the template before the component is added. In the other order Awake
        // would run at once on the live child, and AwakeSawCount would be 0 instead of -1.
        child.Transform.SetParent(template.Transform, false);
        var h = child.AddComponent<InstantiateTests.Holder>();
        ComponentType.Of<InstantiateTests.Holder>().Fields.First(f => f.Name == "Count").Set(h, 12);
        Assert.Equal(-1, h.AwakeSawCount);             // no hooks on a template
        Assert.Null(template.Scene);
        Assert.Null(GameObject.Find("Monster"));

        SceneManager.LoadScene("Next");               // templates survive scene loads
        Assert.True(template.IsAlive && h.IsAlive);

        var copy = EngineObject.Instantiate(template);
        var hc = copy.Transform.Find("Head")!.GameObject.GetComponent<InstantiateTests.Holder>()!;
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        // The copy's Awake ran during Instantiate and saw the 12 set on the template, with no
        // activation call needed.
        Assert.Equal(12, hc.AwakeSawCount);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
        // Making a copy must not wake the template itself.
        Assert.Equal(-1, h.AwakeSawCount);
    }
}
