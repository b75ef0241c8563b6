namespace Huebook.Coloring;

public interface IRegionAssetWithID
{
    /// <summary>The region id: the record's position in its picture's region list.</summary>
    int ID { get; set; }
}
