using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Palette;

/// <summary>The palette stored inside a picture: entries addressed by their position; no groups.</summary>
[Serializable]
public sealed class ImagePalette : IImagePalette, ISerializationCallbackReceiver
{
    [SerializeField] private List<PaletteMaterial> materials = new();

    private List<PaletteMaterial> entries = new();

    public ImagePalette()
    {
    }

    public ImagePalette(IEnumerable<PaletteMaterial> materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        this.materials = new List<PaletteMaterial>(materials);
        OnAfterDeserialize();
    }

    public OrderedDictionary<int, PaletteMaterialGroup>? Groups => null;

    public IReadOnlyList<PaletteMaterial> PaletteMaterials => entries;

    /// <summary>The entry at list position <paramref name="id"/> (a position, not a search by id), or null.</summary>
    public PaletteMaterial? GetMaterial(int id) => id >= 0 && id < entries.Count ? entries[id] : null;

    /// <summary>The colour of the entry at that position; of the first entry when there is none (transparent when empty).</summary>
    public Color GetColor(int id)
    {
        var entry = GetMaterial(id) ?? (entries.Count > 0 ? entries[0] : null);
        return entry?.Color ?? Color.Clear;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        materials ??= new List<PaletteMaterial>();
        foreach (var entry in materials)
            if (entry is null) throw new JsonFormatException("A picture palette holds an empty entry.", nameof(materials));
        entries = new List<PaletteMaterial>(materials);
    }
}
