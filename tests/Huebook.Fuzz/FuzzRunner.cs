using Huebook.Engine.Core;

namespace Huebook.Fuzz;

/// <summary>
/// Feeds seeded mutations of each target's samples through its reader, each on a thread of its own with a
/// two-second hang guard.
/// </summary>
public static class FuzzRunner
{
    public static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(2);

    public static FuzzResult Run(FuzzTarget target, int count, int seed)
    {
        var result = new FuzzResult(target.Name);
        var samples = target.Samples();
        var mutator = new Mutator(seed ^ StableHash(target.Name));
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                byte[] sample = samples[i % samples.Count];
                byte[] input = mutator.Mutate(sample, out string kind);
                result.Mutations++;
                Exception? escaped = null;
                bool kept = true;
                var worker = new Thread(() =>
                {
                    try
                    {
                        kept = target.Read(input);
                    }
                    catch (Exception e)
                    {
                        escaped = e;
                    }
                }, 16 * 1024 * 1024)
                { IsBackground = true, Name = "fuzz " + target.Name };
                worker.Start();
                if (!worker.Join(HangGuard))
                {
                    result.Hangs++;
                    result.Note($"hang after {kind} (mutation {i}, {input.Length} bytes)");
                    break; // the reader's thread is stuck; more inputs would pile up behind it
                }
                if (escaped is null)
                {
                    if (!kept)
                    {
                        result.LostSaves++;
                        result.Note($"lost save after {kind} (mutation {i})");
                    }
                    continue;
                }
                if (target.Documented(escaped)) result.Documented++;
                else
                {
                    result.Undocumented++;
                    result.Note($"{escaped.GetType().Name} after {kind} (mutation {i}): {escaped.Message}");
                }
            }
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
        return result;
    }

    // Names give each target its own sequence, the same on every run and machine.
    private static int StableHash(string text)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in text) h = h * 31 + c;
            return h;
        }
    }
}
