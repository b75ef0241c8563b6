using System.Reflection;
using Xunit.Sdk;

namespace Huebook.UiTests;

/// <summary>
/// Names each window test on standard error as it starts, so a native crash that takes the test host down
/// is reported with the test that was running.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class AnnounceTestAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) =>
        Console.Error.WriteLine($"[window test] {methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name}");
}
