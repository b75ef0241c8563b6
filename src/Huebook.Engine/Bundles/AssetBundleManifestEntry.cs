using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Bundles;

/// <summary>One asset named by a bundle's manifest.</summary>
public sealed class AssetBundleManifestEntry
{
    public string name = "";
    /// <summary>"data", "texture", "sprite" or "text".</summary>
    public string kind = "";
    /// <summary>The archive entry holding the asset (the image entry for a sprite).</summary>
    public string entry = "";
    /// <summary>Data assets: the full name of the record type that was stored (a hint, never required).</summary>
    public string type = "";
    /// <summary>Data assets: "binary" or "json" (the default when empty).</summary>
    public string format = "";
    /// <summary>Sprites: the rectangle in image pixels, y up.</summary>
    public Rect rect;
    /// <summary>Sprites: the normalised pivot.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;
    /// <summary>Sprites: nine-slice borders in pixels (left, bottom, right, top).</summary>
    public Vector4 border;

    // Parsed from `kind` and `format` when the bundle is opened; not stored.
    internal AssetBundleAssetKind Kind { get; set; }
    internal AssetBundleDataFormat Format { get; set; } = AssetBundleDataFormat.Json;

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
