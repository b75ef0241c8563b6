using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Engine.Bundles;

/// <summary>One asset named by a bundle's manifest.</summary>
public sealed class AssetBundleManifestEntry
{
    [SerializedName("name")]
    public string Name = "";
    /// <summary>"data", "texture", "sprite" or "text".</summary>
    [SerializedName("kind")]
    public string Kind = "";
    /// <summary>The archive entry holding the asset (the image entry for a sprite).</summary>
    [SerializedName("entry")]
    public string Entry = "";
    /// <summary>Data assets: the full name of the record type that was stored (a hint, never required).</summary>
    [SerializedName("type")]
    public string Type = "";
    /// <summary>Data assets: "binary" or "json" (the default when empty).</summary>
    [SerializedName("format")]
    public string Format = "";
    /// <summary>Sprites: the rectangle in image pixels, y up.</summary>
    [SerializedName("rect")]
    public Rect Rect;
    /// <summary>Sprites: the normalised pivot.</summary>
    [SerializedName("pivot")]
    public Vector2 Pivot = new(0.5f, 0.5f);
    [SerializedName("pixelsPerUnit")]
    public float PixelsPerUnit = 100f;
    /// <summary>Sprites: nine-slice borders in pixels (left, bottom, right, top).</summary>
    [SerializedName("border")]
    public Vector4 Border;

    // Parsed from `kind` and `format` when the bundle is opened; not stored.
    internal AssetBundleAssetKind AssetKind { get; set; }
    internal AssetBundleDataFormat DataFormat { get; set; } = AssetBundleDataFormat.Json;

    public const string BinaryFormatName = "binary";
    public const string JsonFormatName = "json";

    public static string KindName(AssetBundleAssetKind kind) => kind switch
    {
        AssetBundleAssetKind.Data => "data",
        AssetBundleAssetKind.Texture => "texture",
        AssetBundleAssetKind.Sprite => "sprite",
        AssetBundleAssetKind.Text => "text",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static bool TryParseKind(string? text, out AssetBundleAssetKind kind)
    {
        switch (text)
        {
            case "data": kind = AssetBundleAssetKind.Data; return true;
            case "texture": kind = AssetBundleAssetKind.Texture; return true;
            case "sprite": kind = AssetBundleAssetKind.Sprite; return true;
            case "text": kind = AssetBundleAssetKind.Text; return true;
            default: kind = default; return false;
        }
    }
}
