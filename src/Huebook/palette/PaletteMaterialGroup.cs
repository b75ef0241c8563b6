namespace Huebook.Palette;

/// <summary>The entries of one colour group, by material id in insertion order.</summary>
public sealed class PaletteMaterialGroup
{
    private int defaultMaterialID = -1;
    private bool defaultChosen;

    public PaletteMaterialGroup(int id)
    {
        ID = id;
        Materials = new OrderedDictionary<int, PaletteMaterial>();
    }

    public PaletteMaterialGroup(int id, IEnumerable<KeyValuePair<int, PaletteMaterial>> materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ID = id;
        Materials = new OrderedDictionary<int, PaletteMaterial>(materials);
    }

    public int ID { get; }

    public OrderedDictionary<int, PaletteMaterial> Materials { get; }

    /// <summary>
    /// The group's representative: the middle entry (the lower middle one of an even count), chosen the first
    /// time it is asked and kept by id; null for an empty group.
    /// </summary>
    public PaletteMaterial? DefaultMaterial
    {
        get
        {
            if (Materials.Count == 0) return null;
            // Chosen again only when the remembered entry has left the group.
            if (defaultChosen && Materials.TryGetValue(defaultMaterialID, out var remembered)) return remembered;
            int middle = Math.Max(0, (int)Math.Floor((Materials.Count - 1) * 0.5));
            var (key, chosen) = Materials.GetAt(middle);
            defaultMaterialID = key;
            defaultChosen = true;
            return chosen;
        }
    }
}
