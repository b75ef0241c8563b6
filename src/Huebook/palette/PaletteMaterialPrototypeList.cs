using Huebook.Engine.Json;

namespace Huebook.Palette;

/// <summary>The material kinds of the text asset "material_prototypes".</summary>
[Serializable]
public sealed class PaletteMaterialPrototypeList
{
    [SerializeField] private List<PaletteMaterial> materials = new();

    public IReadOnlyList<PaletteMaterial> Materials => materials ?? [];

    /// <summary>Each prototype under its id, in list order; two prototypes with one id make the list invalid.</summary>
    public OrderedDictionary<int, PaletteMaterial> GetDictionary()
    {
        var map = new OrderedDictionary<int, PaletteMaterial>();
        foreach (var prototype in Materials)
        {
            if (prototype is null) throw new ArgumentException("The material prototype list holds an empty entry.");
            if (!map.TryAdd(prototype.ID, prototype))
                throw new ArgumentException($"The material prototype list has two entries with id {prototype.ID}.");
        }
        return map;
    }
}
