namespace Huebook.Engine.Rendering;

/// <summary>Hands the world areas whose drawing changed (batched slots, texts) to every cache that holds a picture.</summary>
internal sealed class LayerChanges
{
    internal readonly List<StaticLayerCache> caches = new(2);

    public void Add(float minX, float minY, float maxX, float maxY)
    {
        for (int i = 0; i < caches.Count; i++) caches[i].MarkDirty(minX, minY, maxX, maxY);
    }

    public void Add(in Bounds b)
    {
        var lo = b.Min;
        var hi = b.Max;
        Add(lo.X, lo.Y, hi.X, hi.Y);
    }

    /// <summary>A text's area: only caches whose image holds the texts need it redrawn.</summary>
    public void AddText(in Bounds b)
    {
        var lo = b.Min;
        var hi = b.Max;
        for (int i = 0; i < caches.Count; i++)
        {
            if (caches[i].HoldsTexts) caches[i].MarkDirty(lo.X, lo.Y, hi.X, hi.Y);
        }
    }
}
