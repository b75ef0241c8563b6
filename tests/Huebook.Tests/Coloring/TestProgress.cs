/*
 * Records the progress values assigned to it, in order, for later checks.
 */
using Huebook.Coloring;

namespace Huebook.Tests.Coloring;

internal sealed class TestProgress : IProgressDisplay
{
    public List<float> Values { get; } = new();

    public float Progress
    {
        set => Values.Add(value);
    }
}
