using System.Reflection;

namespace Nebrix.Bench;

/// <summary>A benchmark prints its figures and its goal; it never fails a build.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}

public static class Program
{
    /// <summary>Runs every benchmark, or those whose names contain one of the arguments.</summary>
    public static int Main(string[] args)
    {
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase))).ToList();
        if (chosen.Count == 0)
        {
            Console.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            return 1;
        }
        Nebrix.Base.Log.ToConsole = Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run();
        }
        return 0;
    }
}
