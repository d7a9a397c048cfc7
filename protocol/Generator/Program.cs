using Google.Protobuf.Reflection;

namespace ProtoGen;

/// <summary>
/// Build-time generator: parses every .proto of a folder (so imports resolve there) and writes one
/// C# file per requested .proto. Errors are printed in the compiler's "file(line,col): error" form.
/// Usage: ProtoGen --proto-dir DIR --out DIR [file.proto ...]   (no files: all of DIR)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? protoDir = null, outDir = null;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--proto-dir" when i + 1 < args.Length: protoDir = args[++i]; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                default: files.Add(args[i]); break;
            }
        }
        if (protoDir == null || outDir == null)
        {
            Console.Error.WriteLine("usage: ProtoGen --proto-dir DIR --out DIR [file.proto ...]");
            return 2;
        }
        protoDir = Path.GetFullPath(protoDir);
        var all = Directory.GetFiles(protoDir, "*.proto").Select(Path.GetFileName).OfType<string>()
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        var emit = files.Count == 0 ? all : files.Select(f => Path.GetFileName(f)).ToList();
        var unknown = emit.Where(f => !all.Contains(f)).ToList();
        foreach (var f in unknown) Console.Error.WriteLine(Diagnostics.Format(protoDir, f, 1, 1, true, "no such file in the .proto folder"));
        if (unknown.Count > 0) return 1;

        var set = new FileDescriptorSet { AllowNameOnlyImport = true };
        set.AddImportPath(protoDir);
        foreach (var f in all) set.Add(f, includeInOutput: emit.Contains(f));
        set.Process();

        var errors = set.GetErrors().Where(e => e.IsError).ToList();
        foreach (var e in set.GetErrors())
            Console.Error.WriteLine(Diagnostics.Format(protoDir, e.File, e.LineNumber, e.ColumnNumber, e.IsError, e.Message));
        if (errors.Count > 0) return 1;

        var diags = new Diagnostics(protoDir);
        var types = new TypeMap(set.Files);
        var outputs = new List<(string path, string text)>();
        foreach (var file in set.Files.Where(f => f.IncludeInOutput))
        {
            var text = new CSharpEmitter(file, types, diags).Emit();
            outputs.Add((Path.Combine(outDir, Path.GetFileNameWithoutExtension(file.Name) + ".g.cs"), text));
        }
        if (diags.ErrorCount > 0) return 1;

        Directory.CreateDirectory(outDir);
        foreach (var (path, text) in outputs) File.WriteAllText(path, text);
        return 0;
    }
}
