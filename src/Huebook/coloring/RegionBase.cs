/*
 * Keeps a mesh filter, a polygon collider and a ColorfulMesh on one scene object, found or added
 * on first use, so that a region can be drawn and tapped. SetData fills collider and mesh from a
 * record, and SetMaterial(int) then sets the number, the engine material and the colour. A tap
 * runs the other way: Recolor changes nothing here but asks the parent image through Do, so
 * without an earlier SetParentImage it has no effect.
 */
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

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
    /// <summary>
    /// Built by this region from its record; AssignMesh destroys the one it replaces, OnDestroy the
    /// last.
    /// </summary>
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
            || shown.R != activeColor.R || shown.G != activeColor.G || shown.B != activeColor.B || shown.A != activeColor.A;
        // With material 3 active, a region showing 3 in exactly the active colour asks for 0,
        // while one showing 3 in another shade asks for 3 again. Active 0 also clears.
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
        // Stored before the shape check, so a record without a mesh still sets the id that the
        // warnings and overrides read.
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
        // Goes through the virtual method, so RegionWithNumber also picks its label's ink anew.
        SetMaterialColor(PaletteProvider.GetColor(materialID));
    }

    /// <summary>
    /// Leaves the material field alone, so a highlight does not alter what Material reports.
    /// </summary>
    public virtual void SetMaterial(Engine.Rendering.Material engineMaterial)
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

    /// <summary>
    /// Fills only fields that are still null, so repeated calls add nothing and members work even
    /// before Awake.
    /// </summary>
    protected void EnsureParts() => RegionParts.Ensure(this, ref mFilter, ref collider, ref cMesh);
}
