using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Geometry;

namespace Huebook.Coloring;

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
        RegionParts.UpdateInk(label, mFilter, cMesh);
    }

    /// <summary>In a coloring scene only the number itself or the current material (to drop a highlight) is taken.</summary>
    public override void SetMaterial(int materialID)
    {
        if (RegionParts.Refuses(materialID, targetMaterial, material)) return;
        base.SetMaterial(materialID);
        RegionParts.UpdateLabel(label, material, targetMaterial);
    }

    /// <summary>The highlight (or its removal) changes what the number is read against.</summary>
    public override void SetMaterial(Engine.Rendering.Material engineMaterial)
    {
        base.SetMaterial(engineMaterial);
        RegionParts.UpdateInk(label, mFilter, cMesh);
    }

    public override void SetMaterialColor(Color color)
    {
        base.SetMaterialColor(color);
        RegionParts.UpdateInk(label, mFilter, cMesh);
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
