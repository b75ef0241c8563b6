using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Geometry;

namespace Huebook.Coloring;

/// <summary>One region of a picture: its shape, hit area and the material it shows.</summary>
public interface IRegion
{
    uint ID { get; }

    /// <summary>The material id last set.</summary>
    int Material { get; }

    PolygonCollider2D Collider { get; }

    void SetData(IRegionAssetWithID value, SerializablePathSet? pathLibrary);

    /// <summary>The reaction to a tap with the coloring tool.</summary>
    void Recolor();

    int GetMaterial();

    void SetMaterial(int materialID);

    /// <summary>Shows an engine material (a highlight) without changing the material id.</summary>
    void SetMaterial(Engine.Rendering.Material material);

    void SetMaterialColor(Color color);

    Color GetMaterialColor();

    void SetParentImage<T>(T img) where T : AbstractImage;
}
