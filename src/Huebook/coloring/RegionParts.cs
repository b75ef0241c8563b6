using System.Globalization;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>The parts every region object carries, added when missing.</summary>
internal static class RegionParts
{
    public const string LABEL_NAME_FORMAT = "INNER_MESH_{0}_LABEL";

    public static void Ensure(Component region, ref MeshFilter? filter, ref PolygonCollider2D? collider, ref ColorfulMesh? cMesh)
    {
        var o = region.SceneObject;
        filter ??= o.GetComponent<MeshFilter>() ?? o.AddComponent<MeshFilter>();
        collider ??= o.GetComponent<PolygonCollider2D>() ?? o.AddComponent<PolygonCollider2D>();
        cMesh ??= o.GetComponent<ColorfulMesh>() ?? o.AddComponent<ColorfulMesh>();
    }

    /// <summary>The label child of the region's object, found by name or created, initialised with the record.</summary>
    public static RegionLabel CreateLabel(Component region, uint id, IRegionAssetWithNumber record)
    {
        string name = string.Format(CultureInfo.InvariantCulture, LABEL_NAME_FORMAT, id);
        var labelObject = region.Transform.Find(name)?.SceneObject ?? new SceneObject(name, region.Transform);
        labelObject.Transform.SetParent(region.Transform, false);
        var label = labelObject.GetComponent<RegionLabel>() ?? labelObject.AddComponent<RegionLabel>();
        label.Init(record);
        return label;
    }

    /// <summary>Gives the filter a new mesh built from the data, destroying the one it replaces.</summary>
    public static void AssignMesh(MeshFilter filter, ref Mesh? owned, MeshData data, uint id)
    {
        var mesh = data.ToMesh("Region " + id.ToString(CultureInfo.InvariantCulture));
        var old = owned;
        owned = mesh;
        filter.SharedMesh = mesh;
        if (old is not null) EngineObject.Destroy(old);
    }

    public static void DestroyMesh(ref Mesh? owned)
    {
        if (owned is not null) EngineObject.Destroy(owned);
        owned = null;
    }

    /// <summary>
    /// In a coloring scene a material that is neither the number nor the current one is refused. Clearing to 0 is
    /// always taken: it is how a region is made fresh for a picture (a reused region object would otherwise keep
    /// the colour it had in the last picture) and how a picture is reset; whether a tap may clear is the picture's call.
    /// </summary>
    public static bool Refuses(int materialID, int target, int current) =>
        GameManager.IsGameSceneActive && materialID != 0 && materialID != target && materialID != current;

    /// <summary>Gives the label the ink that reads best over what the region now shows.</summary>
    public static void UpdateInk(RegionLabel? label, MeshFilter? filter, ColorfulMesh? cMesh)
    {
        if (label is null || cMesh is null) return;
        Span<Color32> backdrop = stackalloc Color32[LabelBackdrop.MAX_COLORS];
        int n = LabelBackdrop.Colors(cMesh.Renderer.SharedMaterial, cMesh.MeshColor, LabelBackdrop.MeshColorOf(filter?.SharedMesh), backdrop);
        label.SetBackdrop(backdrop[..n]);
    }

    /// <summary>In a coloring scene the label shows while the region is unfinished; elsewhere it shows the material.</summary>
    public static void UpdateLabel(RegionLabel? label, int material, int target)
    {
        if (label is null) return;
        if (GameManager.IsGameSceneActive)
        {
            label.SceneObject.SetActive(material != target);
        }
        else
        {
            label.SceneObject.SetActive(true);
            label.SetLabelText(material);
        }
    }
}
