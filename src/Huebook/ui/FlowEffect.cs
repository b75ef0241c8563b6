using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.UI;

/// <summary>
/// Gives the UI graphic on its object its own copy of its material with the shader values "_Scale" and
/// "_Speed" set; the copy is made again only when the base material or a value changes.
/// </summary>
public sealed class FlowEffect : UIBehaviour, IMaterialModifier
{
    public const string SCALE_PROPERTY = "_Scale";
    public const string SPEED_PROPERTY = "_Speed";

    public float Scale = 1f;
    public float Speed = 2f;

    private float cachedScale;
    private float cachedSpeed;
    private Material? cachedBaseMaterial;
    private Material? cachedMaterial;

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (cachedBaseMaterial is not null && cachedMaterial is not null && ReferenceEquals(cachedBaseMaterial, baseMaterial)
            && Planimetry.Approximately(cachedSpeed, Speed) && Planimetry.Approximately(cachedScale, Scale))
        {
            return cachedMaterial;
        }
        var old = cachedMaterial;
        cachedBaseMaterial = baseMaterial;
        cachedMaterial = new Material(baseMaterial);
        cachedMaterial.SetFloat(SCALE_PROPERTY, Scale);
        cachedMaterial.SetFloat(SPEED_PROPERTY, Speed);
        cachedScale = Scale;
        cachedSpeed = Speed;
        if (old is not null) Destroy(old);
        return cachedMaterial;
    }

    protected override void OnDestroy()
    {
        if (cachedMaterial is not null) Destroy(cachedMaterial);
        cachedMaterial = null;
        cachedBaseMaterial = null;
    }
}
