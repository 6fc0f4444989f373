using System.Reflection;

namespace Freewheel.Bench;

/// <summary>One benchmark: runs, prints its figures, returns false when a rule (such as zero allocation) is broken.</summary>
public interface IBenchmark
{
    string Name { get; }
    bool Run(TextWriter output);
}

public static class Program
{
    /// <summary>freewheel-bench [NAME…]: runs the named benchmarks, or all of them.</summary>
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list")) { foreach (var b in all) Console.WriteLine(b.Name); return 0; }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"no benchmark named {string.Join(", ", args)} (try --list)"); return 2; }
        bool ok = true;
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            ok &= b.Run(Console.Out);
        }
        return ok ? 0 : 1;
    }
}
