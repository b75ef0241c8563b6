/*
 * Turns the bytes of a bundle's manifest into the list of assets that may be served from it. Read
 * parses the JSON and hands the document to Check, which walks the assets in order and drops, with
 * a warning, those that break a rule. A bad asset costs only itself, while malformed JSON costs
 * the whole manifest. Survivors are the parsed objects themselves, changed in place: AssetKind and
 * DataFormat are filled in here, and AssetBundleDecoder later chooses its path by them.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Engine.Bundles;

/// <summary>
/// Reads a bundle's manifest and keeps the assets it can serve: named once, of a known kind and format, and
/// pointing at an entry the archive holds under a safe name. Each asset left out is logged.
/// </summary>
internal static class AssetBundleManifestReader
{
    /// <summary>The usable assets in manifest order; null (and a log line) when the manifest cannot be read.</summary>
    public static List<AssetBundleManifestEntry>? Read(byte[] json, AssetBundleArchive archive, string bundle)
    {
        AssetBundleManifest manifest;
        try
        {
            manifest = JsonObjectSerializer.FromJson<AssetBundleManifest>(json);
        }
        catch (JsonFormatException e)
        {
            Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(bundle)}\": unreadable manifest: {e.Message}");
            return null;
        }
        return Check(manifest, archive, bundle);
    }

    private static List<AssetBundleManifestEntry> Check(AssetBundleManifest manifest, AssetBundleArchive archive, string bundle)
    {
        var result = new List<AssetBundleManifestEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        string b = AssetBundleNames.ForLog(bundle);
        foreach (var a in manifest.Assets ?? [])
        {
            // A JSON null in the array gives a null element; it is passed over without a log line.
            if (a is null) continue;
            a.Name ??= "";
            a.Entry ??= "";
            a.Type ??= "";
            string n = AssetBundleNames.ForLog(a.Name);
            if (a.Name.Length == 0)
            {
                Log.Warning($"AssetBundle \"{b}\": an asset without a name is ignored.");
                continue;
            }
            // The name is claimed before the later checks, so a refused asset still blocks its
            // namesakes: if the first "cover" has an unknown kind, a valid second "cover" is
            // dropped as a duplicate. Comparison is ordinal, so "Cover" is a different name.
            if (!names.Add(a.Name))
            {
                Log.Warning($"AssetBundle \"{b}\": duplicate asset \"{n}\" ignored.");
                continue;
            }
            if (!AssetBundleManifestEntry.TryParseKind(a.Kind, out var kind))
            {
                Log.Warning($"AssetBundle \"{b}\": asset \"{n}\" has the unknown kind \"{AssetBundleNames.ForLog(a.Kind)}\"; ignored.");
                continue;
            }
            // The path rule comes before the archive lookup, so an entry such as "../a.png" is
            // refused even if the archive holds one of that name.
            if (!AssetBundleNames.Check(a.Entry, out string reason))
            {
                Log.Warning($"AssetBundle \"{b}\": asset \"{n}\" refused: entry \"{AssetBundleNames.ForLog(a.Entry)}\": {reason}.");
                continue;
            }
            if (!archive.Contains(a.Entry))
            {
                Log.Warning($"AssetBundle \"{b}\": asset \"{n}\" ignored: the archive has no entry \"{AssetBundleNames.ForLog(a.Entry)}\".");
                continue;
            }
            if (kind == AssetBundleAssetKind.Sprite && !(a.Rect.Width > 0 && a.Rect.Height > 0))
            {
                Log.Warning($"AssetBundle \"{b}\": sprite \"{n}\" ignored: its rectangle {a.Rect} is empty.");
                continue;
            }
            // Only data assets have their format checked; other kinds keep the initial DataFormat
            // whatever their manifest says.
            if (kind == AssetBundleAssetKind.Data)
            {
                switch (a.Format ?? "")
                {
                    case "":
                    case AssetBundleManifestEntry.JsonFormatName:
                        a.DataFormat = AssetBundleDataFormat.Json;
                        break;
                    case AssetBundleManifestEntry.BinaryFormatName:
                        a.DataFormat = AssetBundleDataFormat.Binary;
                        break;
                    default:
                        Log.Warning($"AssetBundle \"{b}\": data asset \"{n}\" has the unknown format \"{AssetBundleNames.ForLog(a.Format)}\"; ignored.");
                        // Inside the switch, continue moves on to the next asset, whereas break
                        // goes on to keep this one.
                        continue;
                }
            }
            a.AssetKind = kind;
            result.Add(a);
        }
        return result;
    }
}
