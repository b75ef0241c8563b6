using Huebook.Coloring;
using Huebook.Engine.Core;

namespace Huebook.Tests.Coloring;

public class OpenWarmupTests
{
    // A namespace renamed or emptied would leave its code to the first open again without a word.
    [Fact]
    public void Every_namespace_it_compiles_has_types_in_the_app_or_the_engine()
    {
        var present = typeof(OpenWarmup).Assembly.GetTypes().Concat(typeof(CodeWarmup).Assembly.GetTypes())
            .Select(t => t.Namespace).ToHashSet(StringComparer.Ordinal);
        Assert.All(OpenWarmup.Namespaces, ns => Assert.Contains(ns, present));
    }
}
