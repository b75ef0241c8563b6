namespace Huebook.Content.Procedural;

public sealed class GeneratorOptions
{
    public int Seed = 1;
    /// <summary>Side of the square picture, in picture units.</summary>
    public float Size = 10;
    /// <summary>Tilings: tiles across; stained glass: number of cells; mandalas: rings.</summary>
    public int Count = 8;
    /// <summary>Mandalas: how many times the pattern repeats around the centre.</summary>
    public int Symmetry = 8;
    /// <summary>Number of palette colours to draw from.</summary>
    public int Colors = 6;
}
