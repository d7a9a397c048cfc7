using System.Reflection;
using System.Text;

namespace App;

/// <summary>
/// The code warm-up's list of methods in the order the game first called them: one line a type, the type's name as
/// the runtime's compilation events write it ("Ns.Outer`1+Inner[System.Int32]", "System.__Canon" for a shared
/// argument), a tab, then its method names in first-use order separated by spaces.
/// </summary>
public static class StartupOrder
{
    /// <summary>
    /// Writes the list from compiled methods named "type::method", in the order they were compiled: a type's line
    /// sits where its first method came. Methods with no type (compiled expressions) are left out.
    /// </summary>
    public static void Write(TextWriter to, IEnumerable<string> compiled)
    {
        var lines = new List<(string Type, List<string> Methods)>();
        var byType = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var c in compiled)
        {
            // the first "::": an explicit interface method's name holds "global::"
            int split = c.IndexOf("::", StringComparison.Ordinal);
            if (split <= 0 || c.StartsWith("dynamicClass", StringComparison.Ordinal)) continue;
            string type = c[..split], method = c[(split + 2)..];
            if (method.Length == 0 || method.Contains(' ') || type.Contains('\t')) continue;
            if (!byType.TryGetValue(type, out var methods))
            {
                byType[type] = methods = [];
                lines.Add((type, methods));
            }
            if (!methods.Contains(method)) methods.Add(method);
        }
        foreach (var (type, methods) in lines) to.WriteLine(type + "\t" + string.Join(' ', methods));
    }

    /// <summary>
    /// Reads the list, resolving each type among <paramref name="known"/> (the game's) and the loaded assemblies;
    /// lines that no longer resolve are skipped. A missing list reads as empty.
    /// </summary>
    public static List<(Type Type, string[] Methods)> Read(Stream? from, IEnumerable<Type> known)
    {
        var found = new List<(Type, string[])>();
        if (from == null) return found;
        var resolver = new Resolver(known);
        using var reader = new StreamReader(from, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            int tab = line.IndexOf('\t');
            if (tab <= 0) continue;
            Type? type;
            // a line that fails is skipped like a stale one
            try { type = resolver.Resolve(line[..tab]); }
            catch (Exception) { type = null; }
            if (type != null) found.Add((type, line[(tab + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        }
        return found;
    }

    /// <summary>Turns the events' type names into types; null for a name that does not resolve to a closed type.</summary>
    public sealed class Resolver(IEnumerable<Type> known)
    {
        readonly Dictionary<string, Type> byName = known.Where(t => t.FullName != null).GroupBy(t => t.FullName!, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

        public Type? Resolve(string name)
        {
            int at = 0;
            var t = Parse(name, ref at);
            return at == name.Length && t is { ContainsGenericParameters: false } ? t : null;
        }

        // name := plain ( '[' name (',' name)* ']' )?
        Type? Parse(string s, ref int at)
        {
            int start = at;
            while (at < s.Length && s[at] is not ('[' or ',' or ']')) at++;
            var definition = Named(s[start..at]);
            if (at >= s.Length || s[at] != '[') return definition;
            at++;
            var args = new List<Type?>();
            while (true)
            {
                args.Add(Parse(s, ref at));
                if (at >= s.Length) return null;
                if (s[at++] == ']') break;
            }
            if (definition == null || !definition.IsGenericTypeDefinition || args.Any(a => a == null)) return null;
            try { return definition.MakeGenericType([.. args!]); }
            catch (ArgumentException) { }
            // a shared argument under a class constraint: the constraint's class stands in (one body serves both)
            var parameters = definition.GetGenericArguments();
            try { return definition.MakeGenericType([.. args.Select((a, i) => a == typeof(object) ? CodeWarmup.SharedArgument(parameters[i]) : a!)]); }
            catch (Exception) { return null; } // a constraint the argument no longer meets
        }

        Type? Named(string name)
        {
            if (name == "System.__Canon") return typeof(object);
            if (byName.TryGetValue(name, out var t)) return t;
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            {
                try { t = a.GetType(name, throwOnError: false); }
                catch (Exception e) when (e is ArgumentException or FileNotFoundException or FileLoadException or BadImageFormatException) { t = null; }
                if (t != null) break;
            }
            if (t != null) byName[name] = t;
            return t;
        }
    }
}
