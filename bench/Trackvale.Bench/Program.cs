using System.Reflection;

namespace Trackvale.Bench;

/// <summary>A benchmark run by name: <c>dotnet run -c Release --project bench/Trackvale.Bench -- NAME</c>.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    /// <summary>Runs and prints; the last line printed is the figure.</summary>
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Trackvale.Bench NAME [args]   (or 'all' for every headless benchmark)");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-18} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var selected = args[0] == "all" ? all.Where(b => b is not IWindowBenchmark).ToList() : all.Where(b => b.Name == args[0]).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'; run without arguments for the list");
            return 2;
        }
        foreach (var b in selected) b.Run(args.Skip(1).ToArray());
        return 0;
    }
}

/// <summary>Marks a benchmark that needs a window (run it under a virtual screen).</summary>
public interface IWindowBenchmark : IBenchmark { }
