using System.Reflection;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>A plain timed harness: one class per measurement, picked by name on the command line.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name).ToList();
        if (args.Length == 0)
        {
            Console.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            Console.WriteLine("BenchmarkDotNet classes run with: --bdn [--filter PATTERN]");
            return 0;
        }
        if (args[0] == "--bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        var pick = all.FirstOrDefault(b => string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase));
        if (pick == null) { Console.Error.WriteLine($"no benchmark named {args[0]}"); return 2; }
        // a persistent folder of the run's own (cache, preferences, log), gone afterwards, unless the benchmark picks one
        var scratch = Path.Combine(Path.GetTempPath(), $"bench-{pick.Name}-{Guid.NewGuid():N}"[..^24]);
        Engine.AppPaths.Override(persistent: scratch);
        try { pick.Run(args[1..]); }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }
}
