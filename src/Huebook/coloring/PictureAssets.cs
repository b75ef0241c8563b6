using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Pictures;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>Between the picture library and the app's picture records: made pictures become records, records become sheets to check and preview.</summary>
public static class PictureAssets
{
    /// <summary>Material kind of every colour a picture brings: plain vertex colour.</summary>
    public const string PLAIN_SHADER = "Unlit/VertexColor";
    public const string PLAIN_PREVIEW = "Materials/UIPlain";
    /// <summary>Entry 0 of every picture palette: the blank an uncoloured region shows; never painted with.</summary>
    public static readonly Color32 Blank = new(255, 255, 255, 255);

    /// <summary>
    /// The palette stored in a picture: the blank entry with id 0 at position 0, then colour k at position k
    /// with id k, so that looking an entry up by id and by position agree.
    /// </summary>
    public static ImagePalette BuildPalette(IReadOnlyList<Color32> colors)
    {
        var entries = new List<PaletteMaterial> { new(PLAIN_SHADER, Blank, 0, 0, PLAIN_PREVIEW) };
        for (int i = 0; i < colors.Count; i++)
        {
            var c = colors[i];
            entries.Add(new PaletteMaterial(PLAIN_SHADER, new Color32(c.R, c.G, c.B, 255), 0, i + 1, PLAIN_PREVIEW));
        }
        return new ImagePalette(entries);
    }

    public static ImageDataNumbered ToNumbered(PictureModel model)
    {
        var outlines = new List<System.Numerics.Vector2[]>();
        var idsPerRegion = new List<List<int>>(model.Regions.Count);
        foreach (var r in model.Regions)
        {
            var ids = new List<int>();
            foreach (var o in r.Outlines)
            {
                ids.Add(outlines.Count);
                outlines.Add(o);
            }
            idsPerRegion.Add(ids);
        }
        var asset = new ImageDataNumbered { Name = "", ImagePaths = new SerializablePathSet(outlines) };
        asset.Contour = model.Contour;
        var palette = BuildPalette(model.Palette);
        using (ImageAuthoring.OpenEditor())
        {
            asset.SetPalette(palette);
            for (int i = 0; i < model.Regions.Count; i++)
            {
                var r = model.Regions[i];
                asset.AddRegion(idsPerRegion[i], MeshUtils.BuildMesh(r.Outlines));
                var record = asset.Regions[i];
                record.SetPredefinedMaterial(palette.PaletteMaterials[r.ColorId]);
                record.SetLabelPosition(r.LabelPosition);
                record.SetLabelScale(r.LabelScale);
            }
        }
        return asset;
    }

    /// <summary>The asset as the JSON a bundle entry holds.</summary>
    public static byte[] ToJson(object asset) => JsonObjectSerializer.ToJsonUtf8(asset);

    /// <summary>A stored numbered picture as the picture library reads it.</summary>
    public static PictureSheet ToSheet(this ImageAssetWithNumbers asset)
    {
        var sheet = new PictureSheet { Contour = asset.Contour };
        foreach (var m in asset.Palette.PaletteMaterials) sheet.Palette.Add(new SheetColor(m.ID, m.Color32Value));
        foreach (var r in asset.Regions)
            sheet.Regions.Add(new SheetRegion
            {
                Id = (int)r.ID,
                Number = r.PredefinedMaterialID,
                Outlines = r.GetCollider(asset.ImagePaths),
                Mesh = r.RegionMesh,
                LabelPosition = r.LabelPosition,
                LabelScale = r.LabelScale,
            });
        return sheet;
    }

    /// <summary>A stored pixel picture as the picture library reads it.</summary>
    public static PixelSheet ToSheet(this PixelImageAsset asset)
    {
        var sheet = new PixelSheet { Width = asset.Width, Height = asset.Height };
        foreach (var m in asset.Palette.PaletteMaterials) sheet.Palette.Add(new SheetColor(m.ID, m.Color32Value));
        foreach (var r in asset.Regions)
        {
            var c = r.Coordinates;
            sheet.Cells.Add(new SheetCell
            {
                Id = (int)r.ID,
                OwnerWidth = r.OwnerWidth,
                Position = r.Position,
                X = c.x,
                Y = c.y,
                Number = r.PredefinedMaterialID,
                Pale = r.DesaturatedColor,
            });
        }
        return sheet;
    }
}
