namespace Huebook.Fuzz;

/// <summary>What one document type gave over a pass: counts and the first few faults, each with what caused it.</summary>
public sealed class FuzzResult(string name)
{
    public string Name { get; } = name;
    public int Mutations { get; set; }
    public int Documented { get; set; }
    public int Undocumented { get; set; }
    public int Hangs { get; set; }
    public int LostSaves { get; set; }
    public List<string> Faults { get; } = [];

    public bool Clean => Undocumented == 0 && Hangs == 0 && LostSaves == 0;

    public void Note(string fault)
    {
        if (Faults.Count < 5) Faults.Add(fault);
    }
}
