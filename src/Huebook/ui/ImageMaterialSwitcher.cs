using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>Puts the material and size chosen in the scene onto the object's image when created; only the common pair is used.</summary>
public sealed class ImageMaterialSwitcher : Component
{
    public bool AutoApplyInEditMode;
    public Material? Common;
    public Vector2 CommonSize;
    public Material? Pixel;
    public Vector2 PixelSize;

    private Image? img;

    protected override void Awake()
    {
        img = GetComponent<Image>();
        UpdateMaterials();
    }

    public void UpdateMaterials()
    {
        if (img is not null) img.Material = Common;
        if (Transform is RectTransform rt)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, CommonSize.X);
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, CommonSize.Y);
        }
    }
}
