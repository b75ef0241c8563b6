namespace Huebook.Fuzz;

public sealed class FuzzTests
{
    // A short seeded pass of every document type; the long one is the project's own program (--count N).
    public const int CiCount = 300;

    public static TheoryData<string> Targets => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Damaged_documents_give_only_documented_errors_never_hang_and_lose_no_save(string name)
    {
        var target = FuzzTargets.All.Single(t => t.Name == name);

        var result = FuzzRunner.Run(target, CiCount, seed: 1);

        Assert.True(result.Clean, $"{name}: {result.Undocumented} undocumented, {result.Hangs} hangs, {result.LostSaves} lost saves\n" + string.Join("\n", result.Faults));
        Assert.Equal(CiCount, result.Mutations);
    }
}
