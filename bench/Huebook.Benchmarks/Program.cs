using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "triangulation")
        {
            TriangulationAgreement.Run(args.Length > 1 ? int.Parse(args[1]) : 1000);
            return;
        }
        if (args.Length > 0 && args[0] == "fixtures")
        {
            // Makes the generated pictures ahead of a benchmark run.
            foreach (var n in args.Skip(1).DefaultIfEmpty("2000").Select(int.Parse)) GeneratedPicture.StainedGlass(n);
            return;
        }
        if (args.Length > 1 && args[0] == "idle")
        {
            IdlePicture.Run(int.Parse(args[1]));
            return;
        }
        if (args.Length > 0 && args[0] == "photo-figures")
        {
            PhotoFigures.Run(args.Length > 1 ? args[1] : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
