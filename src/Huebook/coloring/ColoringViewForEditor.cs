/*
 * Runs the base view's load first, then walks the region ids of the loaded picture and gives each
 * numbered region the material of its own target number, so the picture appears fully coloured.
 */
using System.Collections;
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>The view of an authoring scene: every region shows the colour of its number.</summary>
public class ColoringViewForEditor : AbstractColoringView
{
    public IImagePalette? ActivePalette => ImagePalette;

    public override IEnumerator UpdateDataAfterLoad()
    {
        yield return base.UpdateDataAfterLoad();
        if (Picture is not { ImageData: not null } image) yield break;
        for (int id = 0; id < image.RegionsCount; id++)
        {
            // Caught inside the loop, so a region that throws is logged with its id and the
            // remaining ones are still coloured.
            try
            {
                if (image.GetRegion(id) is not RegionWithNumber region) continue;
                int number = region.TargetMaterial;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Load region: {0} = {1}", id, number));
                region.SetMaterial(number);
            }
            catch (Exception e)
            {
                Log.Error(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Log.Exception(e);
            }
        }
    }
}
