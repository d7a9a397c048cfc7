using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Engine;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Client.Tests")]

namespace App;

/// <summary>
/// Compiles on low-priority background threads, from start-up, the game's code that its assemblies do not carry
/// compiled ahead. Release builds carry machine code for their own methods (ReadyToRun, app/CompileAhead.targets);
/// what is left for run time is generic code over value types (e.g. a dictionary keyed by one of its enums, a sort
/// over one of its structs) and dynamic code (the component classes' compiled factories and copiers). The app
/// compiles each method once, fully optimised, on its first call: without this, the first town with its windows,
/// the first map change and the first fight compile that code inside single frames of the main thread.
/// A method the game reaches before its turn here is compiled there as before; nothing runs twice. First come the
/// methods the main thread met first in a recorded run of the sample tour (<see cref="OrderResource"/>, in that
/// order), then the runtime's vector sine and cosine (see <see cref="VectorSinCos"/>), then the component classes' factories and copiers, then the generic methods its code calls with their
/// arguments, then the generic instantiations it names, then everything else (for an image compiled ahead, only the
/// methods it left out are compiled; the others already have their code). The work pauses while the loading screen shows, so that the
/// loading frames have the cores.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// The embedded list of the methods the main thread compiled, in first-use order, with no warm-up running:
    /// one line a type ("type name" TAB "method names"), types as the runtime's compilation events name them.
    /// A stale line costs nothing: what no longer resolves is skipped. Written by the frame-spikes benchmark's --record-order.
    /// </summary>
    public const string OrderResource = "App.StartupOrder.txt";

    /// <summary>
    /// The embedded list of the script members the sample tour's scripts called, one a line ("type kind member"), in
    /// first-call order. Written by the frame-spikes benchmark's --record-bindings.
    /// </summary>
    public const string BindingResource = "App.BindingOrder.txt";

    /// <summary>The members of <see cref="BindingResource"/>; none when it is missing.</summary>
    public static List<string> BindingOrder()
    {
        using var s = typeof(CodeWarmup).Assembly.GetManifestResourceStream(BindingResource);
        if (s == null) return [];
        using var reader = new StreamReader(s);
        var names = new List<string>();
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) names.Add(line);
        return names;
    }

    static int started;

    /// <summary>Keeps the warm-up from starting in this process (to record the order the game meets its code in).</summary>
    public static void Suppress() => Interlocked.Exchange(ref started, 1);

    /// <summary>Starts the warm-up once a process: the assemblies of <paramref name="root"/> and the game's own ones it references.</summary>
    public static void Start(Assembly root)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Spawn(0, () => Run(root));
    }

    static void Spawn(int index, Action body) => new Thread(() =>
    {
        // a fault here must not end the game: what was not compiled is compiled where it is first called
        try { body(); }
        catch (Exception e) { Log.Warning("code warm-up stopped: " + e.Message); }
    }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up " + index }.Start();

    static void Run(Assembly root)
    {
        var sw = Stopwatch.StartNew();
        var assemblies = GameAssemblies(root);
        var ahead = assemblies.Where(IsCompiledAhead).ToHashSet();
        var all = assemblies.SelectMany(LoadableTypes).ToList();
        var ordered = new ConcurrentQueue<(Type Type, string[] Methods)>(StartupOrder.Read(typeof(CodeWarmup).Assembly.GetManifestResourceStream(OrderResource), all));
        var components = new ConcurrentQueue<Type>(all.Where(IsComponentClass));
        // one core is left to the main thread
        int componentCount = components.Count, orderedCount = ordered.Count, threads = Math.Clamp(Environment.ProcessorCount - 1, 1, 3), running = threads, methods = 0, orderedRunning = threads;
        // an image compiled ahead holds most of its methods; the walk over all of them, last, finds the few it left
        // out (e.g. code for instruction sets above the image's baseline), at little cost for those it holds
        var types = new ConcurrentQueue<Type>(assemblies.Where(a => !ahead.Contains(a)).SelectMany(LoadableTypes));
        var leftOut = new Lazy<ConcurrentQueue<Type>>(() => new(assemblies.Where(ahead.Contains).SelectMany(LoadableTypes)));
        var generics = new Lazy<ConcurrentQueue<Type>>(() => new(assemblies.SelectMany(a => GenericInstantiations(a, sharedBodies: !ahead.Contains(a)))));
        var calls = new Lazy<ConcurrentQueue<MethodInfo>>(() => new(assemblies.SelectMany(GenericCalls).Distinct()));
        void Work()
        {
            while (WaitOutLoading() && ordered.TryDequeue(out var o)) Interlocked.Add(ref methods, Prepare(o.Type, o.Methods));
            if (Interlocked.Decrement(ref orderedRunning) == 0)
            {
                Log.Info($"code warm-up: the start-up order's {orderedCount} types done in {sw.Elapsed.TotalSeconds:F1} s");
                _ = VectorSinCos();
            }
            while (WaitOutLoading() && components.TryDequeue(out var type)) Describe(type);
            while (WaitOutLoading() && calls.Value.TryDequeue(out var call)) Interlocked.Add(ref methods, PrepareCall(call));
            while (WaitOutLoading() && types.TryDequeue(out var type)) Interlocked.Add(ref methods, Prepare(type));
            while (WaitOutLoading() && generics.Value.TryDequeue(out var type)) Interlocked.Add(ref methods, Prepare(type));
            while (WaitOutLoading() && leftOut.Value.TryDequeue(out var type)) Interlocked.Add(ref methods, Prepare(type));
            if (Interlocked.Decrement(ref running) == 0)
                Log.Info($"code warm-up: {methods} methods and {componentCount} component classes compiled in {sw.Elapsed.TotalSeconds:F1} s ({ahead.Count} of {assemblies.Count} assemblies compiled ahead)");
        }
        for (int i = 1; i < threads; i++) Spawn(i, Work);
        ChatPatterns();
        Work();
    }

    /// <summary>Sleeps while the loading screen shows (it showed in this frame or the last); true to go on.</summary>
    static bool WaitOutLoading()
    {
        while (Client.LoadingUI.Showing) Thread.Sleep(20);
        return true;
    }

    /// <summary>True when the assembly carries machine code for its methods (a ReadyToRun image).</summary>
    internal static bool IsCompiledAhead(Assembly a)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(a.Location));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Compiles the runtime's vector sine and cosine for single floats (under <see cref="System.Numerics.Quaternion.CreateFromYawPitchRoll"/>,
    /// which the transforms' Euler angles use). The runtime's image carries it inlined into its callers; once such a
    /// caller is hot and compiled again, its first call compiles the shared routine on the calling thread, 5-15 ms of
    /// the main thread in whichever frame that happens (the town's entry, the first walk, the field's load).
    /// </summary>
    /// <returns>The instantiations compiled (none when the runtime no longer has the routine under that name).</returns>
    internal static int VectorSinCos()
    {
        int prepared = 0;
        try
        {
            var math = typeof(System.Runtime.Intrinsics.Vector128).Assembly.GetType("System.Runtime.Intrinsics.VectorMath");
            if (math == null) return 0;
            Type[][] widths =
            [
                [typeof(System.Runtime.Intrinsics.Vector128<float>), typeof(System.Runtime.Intrinsics.Vector128<int>), typeof(System.Runtime.Intrinsics.Vector256<double>), typeof(System.Runtime.Intrinsics.Vector256<long>)],
                [typeof(System.Runtime.Intrinsics.Vector128<float>), typeof(System.Runtime.Intrinsics.Vector128<int>), typeof(System.Runtime.Intrinsics.Vector128<double>), typeof(System.Runtime.Intrinsics.Vector128<long>)],
            ];
            foreach (var m in math.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!m.IsGenericMethodDefinition || !(m.Name == "SinCosSingle" || m.Name.StartsWith("<SinCosSingle>", StringComparison.Ordinal))) continue;
                foreach (var args in widths)
                    if (m.GetGenericArguments().Length == args.Length)
                    {
                        RuntimeHelpers.PrepareMethod(m.MakeGenericMethod(args).MethodHandle);
                        prepared++;
                    }
            }
        }
        // best effort: what is not compiled here is compiled where it is first called
        catch (Exception) { }
        return prepared;
    }

    /// <summary>
    /// Builds the chat mark-up's linear-time patterns (about 90 ms, in the loading frame that first touches them)
    /// and runs two, which compiles the pattern engine's matching code every pattern shares.
    /// </summary>
    static void ChatPatterns()
    {
        try
        {
            RuntimeHelpers.RunClassConstructor(typeof(Client.ChatUtil).TypeHandle);
            Client.ChatUtil.regUrlAll.Replace("[url=1]a[/url] [ff0000]b[-]", "");
            Client.ChatUtil.regColor.Matches("[ff0000]b[-]").Count.ToString();
        }
        // best effort: a failure here fails again, and is reported, where the game first uses the patterns
        catch (Exception) { }
    }

    /// <summary>The root, then the assemblies it references that ship beside the app (the runtime's own come precompiled).</summary>
    static List<Assembly> GameAssemblies(Assembly root)
    {
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([root]);
        while (pending.TryPop(out var a))
        {
            if (!seen.Add(a.GetName().Name!)) continue;
            if (!IsGameAssembly(a)) continue;
            found.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (seen.Contains(r.Name!)) continue;
                try { pending.Push(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        // the libraries first: the client's code calls into them from its first window on
        found.Reverse();
        return found;
    }

    static bool IsGameAssembly(Assembly a)
    {
        var name = a.GetName().Name ?? "";
        if (name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)) return false;
        var dir = Path.GetDirectoryName(a.Location);
        return !string.IsNullOrEmpty(dir) && Path.GetFullPath(dir + "/") == Path.GetFullPath(AppContext.BaseDirectory);
    }

    static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    static bool IsComponentClass(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>Builds the engine's description of a component class (its compiled factory, copier and field accessors).</summary>
    static void Describe(Type type)
    {
        try { ComponentType.Of(type); }
        // best effort: a class the engine refuses is refused again where the game adds it
        catch (Exception) { }
    }

    /// <summary>
    /// Closed generic types whose code is compiled per instantiation, which neither the runtime's precompiled code
    /// nor the assembly's own methods cover: the instantiations over value types its code names (its type
    /// specifications, e.g. a dictionary keyed by one of its enums), and, with <paramref name="sharedBodies"/>, its
    /// own generic classes over reference types (one shared body serves them all; an image compiled ahead holds it).
    /// </summary>
    static List<Type> GenericInstantiations(Assembly a, bool sharedBodies)
    {
        var found = new List<Type>();
        try
        {
            using var pe = new PEReader(File.OpenRead(a.Location));
            var md = pe.GetMetadataReader();
            for (int row = 1, rows = md.GetTableRowCount(TableIndex.TypeSpec); row <= rows; row++)
            {
                // a type signature over the generic parameters of its context resolves to nothing closed
                try
                {
                    var t = a.ManifestModule.ResolveType(MetadataTokens.GetToken(MetadataTokens.TypeSpecificationHandle(row)));
                    if (t.IsConstructedGenericType && !t.ContainsGenericParameters && t.GenericTypeArguments.Any(g => g.IsValueType)) found.Add(t);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException) { }
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException) { }
        foreach (var t in sharedBodies ? LoadableTypes(a) : [])
        {
            if (!t.IsGenericTypeDefinition || t.IsInterface) continue;
            try { found.Add(t.MakeGenericType([.. t.GetGenericArguments().Select(SharedArgument)])); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException) { } // a constraint the stand-in does not meet
        }
        return found;
    }

    /// <summary>
    /// The generic methods the assembly's code calls with closed arguments (its method specifications, e.g.
    /// Array.Resize over one of its structs): each such argument list has code of its own, which a method's own
    /// warm-up never compiles. Calls over the generic parameters of their context resolve to nothing closed.
    /// </summary>
    internal static List<MethodInfo> GenericCalls(Assembly a)
    {
        var found = new List<MethodInfo>();
        try
        {
            using var pe = new PEReader(File.OpenRead(a.Location));
            var md = pe.GetMetadataReader();
            for (int row = 1, rows = md.GetTableRowCount(TableIndex.MethodSpec); row <= rows; row++)
            {
                try
                {
                    if (a.ManifestModule.ResolveMethod(MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row))) is MethodInfo m
                        && m.IsGenericMethod && !m.ContainsGenericParameters && !m.IsAbstract)
                        found.Add(m);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException) { }
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException) { }
        return found;
    }

    /// <summary>Compiles one closed generic method; 1 when it was compiled.</summary>
    internal static int PrepareCall(MethodInfo m)
    {
        try
        {
            var type = m.DeclaringType!;
            RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. (type.IsConstructedGenericType ? type.GenericTypeArguments : []).Concat(m.GetGenericArguments()).Select(t => t.TypeHandle)]);
            return 1;
        }
        // best effort, as for every method here
        catch (Exception) { return 0; }
    }

    /// <summary>
    /// A reference type standing in for a generic parameter: its base class constraint, else object; under
    /// interface constraints, a class of the interfaces' or base class's assemblies that meets them all (one shared
    /// body serves every reference type, so any such class will do).
    /// </summary>
    internal static Type SharedArgument(Type parameter)
    {
        var constraints = parameter.GetGenericParameterConstraints();
        var baseClass = constraints.FirstOrDefault(c => c.IsClass && !c.IsSealed) ?? typeof(object);
        var interfaces = constraints.Where(c => c.IsInterface).ToArray();
        if (interfaces.Length == 0 || constraints.Any(c => c.ContainsGenericParameters)) return baseClass;
        bool needsConstructor = (parameter.GenericParameterAttributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
        return interfaces.Select(i => i.Assembly).Append(baseClass.Assembly).Distinct().SelectMany(LoadableTypes)
            .FirstOrDefault(t => t.IsClass && !t.ContainsGenericParameters && baseClass.IsAssignableFrom(t) && interfaces.All(i => i.IsAssignableFrom(t))
                                 && (!needsConstructor || (!t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)))
            ?? baseClass;
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Compiles the type's concrete methods and constructors (open generics can't be compiled ahead of their
    /// arguments; a generic method is compiled over shared arguments, the body all reference types use); with <paramref name="names"/>, only those of these names (".ctor", ".cctor" for the constructors).
    /// </summary>
    internal static int Prepare(Type type, string[]? names = null)
    {
        if (type.IsInterface || type.ContainsGenericParameters) return 0;
        int n = 0;
        MethodBase[] members;
        try
        {
            members = [.. type.GetMethods(Declared), .. type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)];
            // the static constructor is compiled, not run
            if (names != null && type.TypeInitializer is { } init) members = [.. members, init];
        }
        catch (TypeLoadException) { return 0; }
        foreach (var member in members)
        {
            if (names != null && Array.IndexOf(names, member.Name) < 0) continue;
            // a generic method: its one body shared by reference-type arguments (the list names no arguments)
            var m = member.IsGenericMethodDefinition ? SharedBody((MethodInfo)member) : member;
            if (m == null) continue;
            if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            try
            {
                // a new virtual slot (an interface method's implementation, an iterator's MoveNext) has no entry
                // point of its own until asked for one, and without one PrepareMethod compiles nothing
                if (m.IsVirtual) m.MethodHandle.GetFunctionPointer();
                if (type.IsConstructedGenericType) RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. type.GenericTypeArguments.Select(g => g.TypeHandle)]);
                else RuntimeHelpers.PrepareMethod(m.MethodHandle);
                n++;
            }
            // best effort: a method that can't be compiled ahead is compiled, or fails, where the game first calls it
            catch (Exception) { }
        }
        return n;
    }

    /// <summary>The generic method over shared arguments (<see cref="SharedArgument"/>); null when a constraint rules them out.</summary>
    static MethodInfo? SharedBody(MethodInfo definition)
    {
        try { return definition.MakeGenericMethod([.. definition.GetGenericArguments().Select(SharedArgument)]); }
        // a constraint the stand-in does not meet (the runtime reports some as argument faults, some as verification ones)
        catch (Exception) { return null; }
    }
}
