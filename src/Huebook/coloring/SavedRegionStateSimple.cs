using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The working record of one region; never stored itself.</summary>
public sealed class SavedRegionStateSimple : IRegionState
{
    public uint r;
    public int m;
    public string mp = "";

    public SavedRegionStateSimple(uint regionID, int materialID)
    {
        r = regionID;
        m = materialID;
    }

    public uint RegionID => r;

    public int MaterialID => m;

    /// <summary>Not used: always the empty text.</summary>
    public string MaterialProperties => "";

    /// <summary>Transparent black until a colour is recorded.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0f, 0f);
}
