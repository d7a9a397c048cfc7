/*
 * Stands in for the Java side that AndroidBrige talks to, so tests can script what the device says
 * and check what it was told. Objects handed out by CurrentActivity and New share the host's one
 * call list and one answer table, keyed by a short target name.
 */
using Client;

namespace Client.Tests.Platform;

/// <summary>A host application that records every call (object, method, arguments) and answers from a table.</summary>
public sealed class FakeHost : IHostCalls
{
    public sealed record CallRecord(string target, string method, object?[] args);

    public readonly List<CallRecord> Calls = new();
    /// <summary>Answers by "target.method" (target "activity", "game" or "sdk").</summary>
    public readonly Dictionary<string, object?> Answers = new();
    public bool HasActivity = true;

    public IHostObject? CurrentActivity() => HasActivity ? new Obj(this, "activity") : null;

    /// <summary>
    /// The two helper classes get the short names used as keys; another class keeps its full name
    /// as its target.
    /// </summary>
    public IHostObject New(string className) => new Obj(this, className switch
    {
        AndroidBrige.GameHelperClass => "game",
        AndroidBrige.SdkHelperClass => "sdk",
        _ => className,
    });

    public List<string> Names() => Calls.Select(c => c.target + "." + c.method).ToList();

    sealed class Obj(FakeHost host, string name) : IHostObject
    {
        public override string ToString() => name;
        public void Call(string method, params object?[] args) => host.Calls.Add(new(name, method, args));

        public T Call<T>(string method, params object?[] args)
        {
            Call(method, args);
            // A missing answer, or one of another type than asked for, gives the type's default:
            // an int stored for a string call returns null.
            return host.Answers.TryGetValue(name + "." + method, out var v) && v is T t ? t : default!;
        }
    }
}
