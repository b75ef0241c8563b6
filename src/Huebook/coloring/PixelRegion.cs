/*
 * Turns a region record into a clickable, paintable cell: SetData gives it outline, mesh,
 * position, number label and target number, and SetMaterial later paints it. A tap does not paint
 * directly; Recolor hands the choice to the parent image, so SetParentImage must come first for
 * taps to count. The current number is held both in a field and on the ColorfulMesh, and
 * SetMaterial writes the two together. Methods that touch the components call EnsureParts first,
 * so they do not depend on Awake having run.
 */
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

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
    /// <summary>
    /// Handed by reference to AssignMesh when data is set and to DestroyMesh in OnDestroy, so the
    /// mesh's lifetime is tied to this component.
    /// </summary>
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
        // Outline and mesh are handled independently: if one is null, a warning is logged and the
        // other is still applied.
        if (value is IRegionAssetWithMesh shape)
        {
            var outlines = shape.GetCollider(null);
            if (outlines is null) DebugLog.LogWarning("No vertices");
            else collider!.SetPaths(outlines);
            // Read once into a local, because PixelRegionAsset builds a new mesh on every read.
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
        // A record without a number stops here with its shape, id and position already applied,
        // but label and target number left as they were.
        if (value is not IRegionAssetWithNumber numbered)
        {
            DebugLog.LogErrorFormat("Pixel region {0} is not a numbered region record; it has no number.", id);
            return;
        }
        label = RegionParts.CreateLabel(this, id, numbered);
        targetMaterial = numbered.PredefinedMaterialID;
        RegionParts.UpdateInk(label, mFilter, cMesh);
    }

    /// <summary>A tap with the colour the cell already has clears it; any other colours it.</summary>
    public virtual void Recolor()
    {
        EnsureParts();
        // With 5 active, a cell at 5 gets 0 and a cell at 3 gets 5.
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
        // A refusal returns silently with number, colour and label unchanged, so callers cannot
        // assume the new number was taken.
        if (RegionParts.Refuses(materialID, targetMaterial, material)) return;
        EnsureParts();
        material = materialID;
        cMesh!.MaterialID = materialID;
        cMesh.Material = PaletteProvider.GetMaterial(materialID);
        RegionParts.UpdateLabel(label, material, targetMaterial);
        RegionParts.UpdateInk(label, mFilter, cMesh);
    }

    /// <summary>
    /// Swaps only the drawn material; the stored number stays, so Finished is unaffected.
    /// </summary>
    public virtual void SetMaterial(Engine.Rendering.Material engineMaterial)
    {
        EnsureParts();
        cMesh!.Material = engineMaterial;
        RegionParts.UpdateInk(label, mFilter, cMesh);
    }

    public virtual void SetMaterialColor(Color color)
    {
        EnsureParts();
        cMesh!.SetMeshMaterialColor(color);
        // The ink is refreshed after each colour change made here, since UpdateInk works from the
        // mesh's present state.
        RegionParts.UpdateInk(label, mFilter, cMesh);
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
