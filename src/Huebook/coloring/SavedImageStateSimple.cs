using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>
/// The saved progress of a picture and the format of its save file: one compact JSON object with the
/// counters and, per region id in ascending order, the material id and the colour text. Only the custom
/// colours (negative material ids) are read back; palette colours come from the palette. Stickers placed on the
/// picture follow as a last member, written only when there are any.
/// </summary>
public sealed class SavedImageStateSimple : ISavedImageState, ISerializationCallbackReceiver
{
    public const int DEFAULT_HINTS = 1;
    public const int DEFAULT_FILLS = 2;

    /// <summary>
    /// The working state of every region, by region id (not stored itself). A hash map: a fill records thousands
    /// of cells at once; the file is sorted by id when it is written. Changed only by this state.
    /// </summary>
    public readonly Dictionary<uint, SavedRegionStateSimple> MaterialsMap = new();

    // The records of MaterialsMap by id as one array (ids run from 0 without gaps): a fill records every cell of a
    // picture in one frame, and an array look-up misses the cache far less often than the hash map.
    private SavedRegionStateSimple?[] byID = Array.Empty<SavedRegionStateSimple?>();
    private int byIDCount = -1;

    public int hintsAvailable;
    public bool hintsGranted;
    public int fillsAvailable;
    public bool fillsGranted;
    public List<int> regions = new();
    public List<string> colors = new();
    public List<SavedStickerState> stickers = new();

    // The member the serializer writes last for a picture without stickers.
    private const string NO_STICKERS = ",\"stickers\":[]}";

    public SavedImageStateSimple()
    {
    }

    /// <summary>A new, uncoloured state for every region of the page's loaded picture, with the starting counters.</summary>
    public SavedImageStateSimple(Page page)
    {
        ParentPage = page;
        var records = page?.CachedImageData?.GetRegions();
        if (records is not null)
        {
            for (int i = 0; i < records.Count; i++)
            {
                if (records[i] is { } record) record.ID = i;
                MaterialsMap.Add((uint)i, new SavedRegionStateSimple((uint)i, 0));
            }
        }
        IndexByID();
        GrantHintsAndFills();
    }

    public int HintsAvailable
    {
        get => hintsAvailable;
        set => hintsAvailable = value;
    }

    public int FillsAvailable
    {
        get => fillsAvailable;
        set => fillsAvailable = value;
    }

    public Page? ParentPage { get; set; }

    public List<SavedStickerState> Stickers => stickers ??= new List<SavedStickerState>();

    /// <summary>Gives the starting hints and fills once.</summary>
    public void GrantHintsAndFills()
    {
        if (!hintsGranted)
        {
            hintsAvailable = DEFAULT_HINTS;
            hintsGranted = true;
        }
        if (!fillsGranted)
        {
            fillsAvailable = DEFAULT_FILLS;
            fillsGranted = true;
        }
    }

    public void UpdateRegion(int regionID, int materialID) => RecordOf(regionID).m = materialID;

    public void UpdateRegion(int regionID, int materialID, Color color)
    {
        var record = RecordOf(regionID);
        record.m = materialID;
        record.Color = color;
    }

    public void Reset()
    {
        foreach (var record in MaterialsMap.Values) record.m = 0;
        Stickers.Clear();
        hintsGranted = true;
        hintsAvailable = DEFAULT_HINTS;
    }

    public IRegionState GetRegion(uint region) =>
        MaterialsMap.TryGetValue(region, out var record) ? record : throw new KeyNotFoundException($"The saved state holds no region {region}.");

    public bool TryGetRegion(uint region, out IRegionState? state)
    {
        bool found = MaterialsMap.TryGetValue(region, out var record);
        state = record;
        return found;
    }

    /// <summary>A picture without stickers is written exactly as before stickers were kept, for older readers.</summary>
    public string ToSaveGame()
    {
        string json = JsonObjectSerializer.ToJson(this);
        return json.EndsWith(NO_STICKERS, StringComparison.Ordinal) ? json[..^NO_STICKERS.Length] + "}" : json;
    }

    public void OnBeforeSerialize()
    {
        var ordered = new SavedRegionStateSimple[MaterialsMap.Count];
        MaterialsMap.Values.CopyTo(ordered, 0);
        Array.Sort(ordered, static (a, b) => a.r.CompareTo(b.r));
        regions = new List<int>(ordered.Length);
        colors = new List<string>(ordered.Length);
        foreach (var record in ordered)
        {
            regions.Add(record.m);
            colors.Add(Color32Utils.ToHexString(record.Color));
        }
    }

    public void OnAfterDeserialize()
    {
        MaterialsMap.Clear();
        byIDCount = -1;
        regions ??= new List<int>();
        colors ??= new List<string>();
        stickers ??= new List<SavedStickerState>();
        // A damaged entry would put a sticker nowhere (or everywhere): it is dropped.
        int dropped = stickers.RemoveAll(st => st is null || !st.IsUsable);
        if (dropped > 0) Device.DebugLog.LogWarningFormat("SavedImageStateSimple: {0} sticker entries with unusable placements left out.", dropped);
        for (int i = 0; i < regions.Count; i++)
        {
            var record = new SavedRegionStateSimple((uint)i, regions[i]);
            if (record.m < 0 && i < colors.Count) record.Color = Color32Utils.FromHexString(colors[i]);
            MaterialsMap.Add((uint)i, record);
        }
        IndexByID();
        GrantHintsAndFills();
    }

    // A picture may have gained regions since its progress was saved; the file keeps one entry per id, so the
    // ids up to the new one are filled in uncoloured.
    private SavedRegionStateSimple RecordOf(int regionID)
    {
        if (regionID < 0) throw new ArgumentOutOfRangeException(nameof(regionID), regionID, "Region ids are not negative.");
        if (byIDCount == MaterialsMap.Count && regionID < byID.Length && byID[regionID] is { } known && known.r == (uint)regionID) return known;
        if (!MaterialsMap.TryGetValue((uint)regionID, out var record))
        {
            for (int i = MaterialsMap.Count; i <= regionID; i++)
                MaterialsMap.TryAdd((uint)i, new SavedRegionStateSimple((uint)i, 0));
            record = MaterialsMap[(uint)regionID];
        }
        IndexByID();
        return record;
    }

    // Rebuilt whenever the map has changed size since the last look-up.
    private void IndexByID()
    {
        if (byIDCount == MaterialsMap.Count) return;
        uint top = 0;
        foreach (var id in MaterialsMap.Keys) top = System.Math.Max(top, id);
        int length = MaterialsMap.Count == 0 ? 0 : (int)System.Math.Min(top + 1L, MaterialsMap.Count * 2L);
        if (byID.Length != length) byID = new SavedRegionStateSimple?[length];
        else Array.Clear(byID);
        foreach (var (id, record) in MaterialsMap)
            if (id < (uint)length) byID[id] = record;
        byIDCount = MaterialsMap.Count;
    }
}
