using System.Globalization;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Geometry;
using Huebook.Palette;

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
    void SetMaterial(Engine.Material material);

    void SetMaterialColor(Color color);

    Color GetMaterialColor();

    void SetParentImage<T>(T img) where T : AbstractImage;
}

/// <summary>A region that carries a number: the material id that belongs in it.</summary>
public interface IRegionWithNumber : IAutoResolvableRegion
{
    Transform? LabelTransform { get; }

    float LabelScale { get; }
}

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
        filter.sharedMesh = mesh;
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

/// <summary>
/// A region of a vector picture: draws its mesh in its colour, answers taps through its polygon collider.
/// Created by its picture, which then changes its material only through <see cref="SetMaterial(int)"/>.
/// </summary>
public abstract class RegionBase : Component, IRegion
{
    protected MeshFilter? mFilter;
    protected ColorfulMesh? cMesh;
    protected AbstractImage? image;
    protected IRegionAssetWithID? regionData;
    protected int material;

    private PolygonCollider2D? collider;
    private Mesh? ownMesh;
    private uint id;

    public virtual uint ID => id;

    public virtual int Material => material;

    public virtual PolygonCollider2D Collider
    {
        get
        {
            EnsureParts();
            return collider!;
        }
    }

    public IRegionAssetWithID? RegionData => regionData;

    public ColorfulMesh ColorfulMesh
    {
        get
        {
            EnsureParts();
            return cMesh!;
        }
    }

    /// <summary>Taps with the coloring tool: colour with the active colour, or clear when it already shows exactly that.</summary>
    public virtual void Recolor()
    {
        EnsureParts();
        int a = MaterialManager.Active;
        var activeColor = MaterialManager.ActiveColor;
        var shown = cMesh!.MeshColor;
        bool differs = cMesh.MaterialID != a
            || shown.r != activeColor.r || shown.g != activeColor.g || shown.b != activeColor.b || shown.a != activeColor.a;
        if (a != 0 && differs) image?.Do((int)ID, a, activeColor);
        else image?.Do((int)ID, 0, PaletteProvider.Palette.DefaultMaterial.Color);
    }

    public virtual int GetMaterial()
    {
        EnsureParts();
        return cMesh!.MaterialID;
    }

    public virtual void SetParentImage<T>(T img) where T : AbstractImage => image = img;

    public virtual void SetData(IRegionAssetWithID value, SerializablePathSet? pathLibrary)
    {
        ArgumentNullException.ThrowIfNull(value);
        EnsureParts();
        regionData = value;
        id = (uint)value.ID;
        if (value is not IRegionAssetWithMesh shape)
        {
            DebugLog.LogWarning("No vertices");
            DebugLog.LogWarningFormat("No mesh assigned to region {0}", id);
            return;
        }
        var outlines = shape.GetCollider(pathLibrary);
        if (outlines is null) DebugLog.LogWarning("No vertices");
        else collider!.SetPaths(outlines);
        var meshData = shape.RegionMesh;
        if (meshData is null) DebugLog.LogWarningFormat("No mesh assigned to region {0}", id);
        else RegionParts.AssignMesh(mFilter!, ref ownMesh, meshData, id);
    }

    protected override void Awake() => EnsureParts();

    public virtual void SetMaterial(int materialID)
    {
        EnsureParts();
        material = materialID;
        cMesh!.MaterialID = materialID;
        cMesh.Material = PaletteProvider.GetMaterial(materialID);
        SetMaterialColor(PaletteProvider.GetColor(materialID));
    }

    public virtual void SetMaterial(Engine.Material engineMaterial)
    {
        EnsureParts();
        cMesh!.Material = engineMaterial;
    }

    public virtual void SetMaterialColor(Color color)
    {
        EnsureParts();
        cMesh!.SetMeshMaterialColor(color);
    }

    public virtual Color GetMaterialColor()
    {
        EnsureParts();
        return cMesh!.MeshColor;
    }

    protected override void OnDestroy() => RegionParts.DestroyMesh(ref ownMesh);

    protected void EnsureParts() => RegionParts.Ensure(this, ref mFilter, ref collider, ref cMesh);
}

/// <summary>A region of the free mode.</summary>
public class Region : RegionBase
{
}

/// <summary>A region of the numbered mode: it carries its number and shows it in a label until it is finished.</summary>
public class RegionWithNumber : RegionBase, IRegionWithNumber
{
    protected int targetMaterial;
    protected RegionLabel? label;

    public RegionLabel? Label => label;

    public override void SetData(IRegionAssetWithID value, SerializablePathSet? pathLibrary)
    {
        base.SetData(value, pathLibrary);
        if (value is not IRegionAssetWithNumber numbered)
        {
            DebugLog.LogErrorFormat("Region {0} is not a numbered region record; it has no number.", ID);
            return;
        }
        label = RegionParts.CreateLabel(this, ID, numbered);
        targetMaterial = numbered.PredefinedMaterialID;
    }

    /// <summary>In a coloring scene only the number itself or the current material (to drop a highlight) is taken.</summary>
    public override void SetMaterial(int materialID)
    {
        if (RegionParts.Refuses(materialID, targetMaterial, material)) return;
        base.SetMaterial(materialID);
        RegionParts.UpdateLabel(label, material, targetMaterial);
    }

    public virtual int TargetMaterial => targetMaterial;

    public virtual Transform? LabelTransform => label?.Transform;

    public virtual float LabelScale => label?.Scale ?? 0f;

    public virtual bool Finished => material == targetMaterial;

    public void UpdateLabelPosition(Vector2 position)
    {
        if (label is null) return;
        label.Transform.LocalPosition = new Vector3(position, 0f);
        UpdateLabelScale(position);
    }

    /// <summary>Sizes the label after the distance from the centre to the nearest outline.</summary>
    public void UpdateLabelScale(Vector2 center)
    {
        var polygon = GetComponent<PolygonCollider2D>();
        if (polygon is null || label is null) return;
        var nearest = new Vector2(float.MaxValue, float.MaxValue);
        for (int i = 0; i < polygon.PathCount; i++)
        {
            var p = Planimetry.NearestPointOnPolygon(polygon.GetPath(i), center);
            var d = center - p;
            if (d.LengthSquared() <= nearest.LengthSquared()) nearest = d;
        }
        label.SetLabelScale(MathF.Min(0.05f, nearest.Length() * 0.08f));
    }
}

/// <summary>One cell of a pixel picture, with its number.</summary>
public class PixelRegion : Component, IRegion, IRegionWithNumber
{
    protected MeshFilter? mFilter;
    protected ColorfulMesh? cMesh;
    protected AbstractImage? image;
    protected IRegionAssetWithID? regionData;
    protected int material;
    protected int targetMaterial;
    protected RegionLabel? label;

    private PolygonCollider2D? collider;
    private Mesh? ownMesh;
    private uint id;

    public virtual uint ID => id;

    /// <summary>Writing goes through <see cref="SetMaterial(int)"/>.</summary>
    public virtual int Material
    {
        get => material;
        set => SetMaterial(value);
    }

    /// <summary>The cell: x + y × width.</summary>
    public int Position { get; protected set; }

    public RegionLabel? Label => label;

    public virtual PolygonCollider2D Collider
    {
        get
        {
            EnsureParts();
            return collider!;
        }
    }

    public virtual void SetData(IRegionAssetWithID value, SerializablePathSet? pathSet)
    {
        ArgumentNullException.ThrowIfNull(value);
        EnsureParts();
        regionData = value;
        id = (uint)value.ID;
        if (value is IRegionAssetWithMesh shape)
        {
            var outlines = shape.GetCollider(null);
            if (outlines is null) DebugLog.LogWarning("No vertices");
            else collider!.SetPaths(outlines);
            var meshData = shape.RegionMesh;
            if (meshData is null) DebugLog.LogWarningFormat("No mesh assigned to region {0}", id);
            else RegionParts.AssignMesh(mFilter!, ref ownMesh, meshData, id);
        }
        else
        {
            DebugLog.LogWarning("No vertices");
            DebugLog.LogWarningFormat("No mesh assigned to region {0}", id);
        }
        if (value is IPixelRegionAsset cell) Position = cell.Position;
        if (value is not IRegionAssetWithNumber numbered)
        {
            DebugLog.LogErrorFormat("Pixel region {0} is not a numbered region record; it has no number.", id);
            return;
        }
        label = RegionParts.CreateLabel(this, id, numbered);
        targetMaterial = numbered.PredefinedMaterialID;
    }

    /// <summary>A tap with the colour the cell already has clears it; any other colours it.</summary>
    public virtual void Recolor()
    {
        EnsureParts();
        int m = cMesh!.MaterialID == MaterialManager.Active ? 0 : MaterialManager.Active;
        image?.Do((int)ID, m, PaletteProvider.GetColor(m));
    }

    public virtual int GetMaterial()
    {
        EnsureParts();
        return cMesh!.MaterialID;
    }

    public virtual void SetParentImage<T>(T img) where T : AbstractImage => image = img;

    public virtual int TargetMaterial => targetMaterial;

    public virtual Transform? LabelTransform => label?.Transform;

    public virtual float LabelScale => label?.Scale ?? 0f;

    public virtual bool Finished => material == targetMaterial;

    protected override void Awake() => EnsureParts();

    /// <summary>The palette material carries the colour; there is no separate colour step.</summary>
    public virtual void SetMaterial(int materialID)
    {
        if (RegionParts.Refuses(materialID, targetMaterial, material)) return;
        EnsureParts();
        material = materialID;
        cMesh!.MaterialID = materialID;
        cMesh.Material = PaletteProvider.GetMaterial(materialID);
        RegionParts.UpdateLabel(label, material, targetMaterial);
    }

    public virtual void SetMaterial(Engine.Material engineMaterial)
    {
        EnsureParts();
        cMesh!.Material = engineMaterial;
    }

    public virtual void SetMaterialColor(Color color)
    {
        EnsureParts();
        cMesh!.SetMeshMaterialColor(color);
    }

    public virtual Color GetMaterialColor()
    {
        EnsureParts();
        return cMesh!.MeshColor;
    }

    public Color LabelColor
    {
        set => label?.SetLabelColor(value);
    }

    protected override void OnDestroy() => RegionParts.DestroyMesh(ref ownMesh);

    protected void EnsureParts() => RegionParts.Ensure(this, ref mFilter, ref collider, ref cMesh);
}
