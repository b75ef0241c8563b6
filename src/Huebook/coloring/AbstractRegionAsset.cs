using Huebook.Engine.Json;

namespace Huebook.Coloring;

/// <summary>Base of the region records stored inside picture assets: the region id.</summary>
[Serializable]
public abstract class AbstractRegionAsset : IRegionAssetWithID
{
    [SerializeField] protected int id;

    public virtual int ID
    {
        get => id;
        set => id = value;
    }
}
