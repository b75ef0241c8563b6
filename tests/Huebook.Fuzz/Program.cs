/*
 * Runs the fuzz targets from the command line with one count and seed, printing a Markdown table
 * row as each target finishes. The exit code is 0 when every target run was clean, 1 when one was
 * not, and 2 for an unknown option, which stops before any target runs.
 */
using System.Globalization;

namespace Huebook.Fuzz;

/// <summary>The long pass: <c>dotnet run -c Release --project tests/Huebook.Fuzz -- --count 1000 [--seed S] [--only NAME]</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int count = 1000, seed = 20270102;
        string? only = null;
        // Arguments are read as pairs of name and value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--count": count = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--only": only = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; use --count N, --seed S, --only NAME.");
                    return 2;
            }
        }
        Console.WriteLine($"| Document type | Mutations | Documented errors | Exceptions outside the documented path | Hangs over 2 s | Lost saves |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        bool clean = true;
        var faults = new List<string>();
        foreach (var target in FuzzTargets.All)
        {
            // Matches any part of the name, ignoring case.
            if (only is not null && !target.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var r = FuzzRunner.Run(target, count, seed);
            Console.WriteLine($"| {r.Name} | {r.Mutations:#,0} | {r.Documented:#,0} | {r.Undocumented} | {r.Hangs} | {r.LostSaves} |");
            // Accumulates, so a later clean target cannot hide an earlier failure.
            clean &= r.Clean;
            faults.AddRange(r.Faults.Select(f => r.Name + ": " + f));
        }
        // Printed last to keep the table rows together.
        foreach (string f in faults) Console.WriteLine(f);
        return clean ? 0 : 1;
    }
}
