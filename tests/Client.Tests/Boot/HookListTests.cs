using System.Reflection;

namespace Client.Tests;

/// <summary>Every public static delegate of the product is a hook of the boot or a named seam, and a reset empties the hooks.</summary>
public class HookListTests
{
    static readonly Assembly[] Product =
    [
        typeof(ClientHooks).Assembly, typeof(Engine.EngineHost).Assembly, typeof(Widgets.UILabel).Assembly,
        typeof(Scripting.LuaState).Assembly, typeof(Facade.Mediator).Assembly,
    ];

    /// <summary>
    /// "Type.member" of every public static field or settable property of a delegate type, and of every public static
    /// field or settable property at all (a hook may be an interface slot).
    /// </summary>
    static (SortedSet<string> delegates, HashSet<string> slots) StaticMembers()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var slots = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asm in Product)
            foreach (var t in asm.GetTypes().Where(t => t.IsPublic || t.IsNestedPublic))
            {
                if (t.IsGenericTypeDefinition) continue;
                const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags).Where(f => !f.IsInitOnly && !f.IsLiteral))
                {
                    slots.Add(t.Name + "." + f.Name);
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) found.Add(t.Name + "." + f.Name);
                }
                foreach (var p in t.GetProperties(flags).Where(p => p.SetMethod is { IsPublic: true }))
                {
                    slots.Add(t.Name + "." + p.Name);
                    if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) found.Add(t.Name + "." + p.Name);
                }
            }
        return (found, slots);
    }

    [Fact]
    public void Every_public_static_delegate_is_a_listed_hook_or_seam()
    {
        var listed = ClientHooks.all.Select(h => h.name).Concat(ClientHooks.seams.Select(s => s.name)).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        var (found, slots) = StaticMembers();
        var missing = found.Except(listed).ToList();
        var stale = listed.Where(n => !slots.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "public static delegates on neither ClientHooks.all nor ClientHooks.seams (list each with who fills it, or why it may stay): " + string.Join(", ", missing));
        Assert.True(stale.Count == 0, "listed hooks or seams that are no settable public static member: " + string.Join(", ", stale));
    }

    [Fact]
    public void A_runtime_reset_empties_every_hook_and_Install_fills_the_boots_own()
    {
        try
        {
            ClientHooks.Install();
            foreach (var h in ClientHooks.all.Where(h => h.install != null)) Assert.True(h.isSet(), h.name + " not filled by Install");
            ClientRuntime.Reset();
            // the configuration readers' defaults are the boot's own choice; every other hook is empty
            Assert.Equal(ClientHooks.all.Select(h => h.name).Except(["GameStartLoader.getLoadConfig", "GameStartLoader.readyConfig"]), ClientHooks.Unset());
            Assert.Equal(ConfigManager.GetLoadConfig, GameStartLoader.getLoadConfig);
        }
        finally { ClientRuntime.Reset(); }
    }
}
