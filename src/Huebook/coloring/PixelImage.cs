using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>
/// The pixel-art picture coloured by numbers: every coloured cell is a unit-square region numbered with its
/// material. Besides the numbered mode's highlight, progress, marks, hints and completion (a cell's number takes
/// the ink that reads over its grey or its highlight by itself) it has a brush (hold the finger still for <see cref="BRUSH_MODE_DELAY_MS"/> and every
/// cell of the selected colour the finger passes over is coloured) and the fill tool, which colours a whole
/// 8-connected area of one number at once. Cells never move, so their renderers are static and batched: a
/// picture of 128 x 128 cells costs a few draw calls, and colouring a cell rewrites only its vertex colours.
/// </summary>
public class PixelImage : NumberedImage<PixelRegion>
{
    public const int BRUSH_MODE_DELAY_MS = 400;

    /// <summary>Cells by position (x + y × width).</summary>
    public readonly Dictionary<int, PixelRegion> RegionsByPositions = new();

    // The cells of RegionsByPositions that lie in the grid, as one array: a fill looks up every cell and its
    // eight neighbours, and an array of references costs far fewer cache misses than the hash map.
    private PixelRegion?[] cellGrid = Array.Empty<PixelRegion?>();
    private int cellGridCount;

    protected bool brushActive;

    // Reused by every fill: an area may cover all cells, which recursion could not walk without running out of stack.
    private readonly Stack<int> fillWork = new();

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public bool BrushActive => brushActive;

    // Progress of pixel pictures is written when the scene is left, not here.
    protected override void OnApplicationPause(bool paused)
    {
        DebugLog.LogErrorFormat("OnAppPause: {0}", paused);
        // A pause may be the last the application sees, so a pixel picture keeps its progress as a numbered one does.
        base.OnApplicationPause(paused);
    }

    /// <summary>Loads the page's picture as a pixel asset, the record its bundle stores for a pixel page.</summary>
    public override void LoadPage(Huebook.Content.Page? page)
    {
        if (page is null)
        {
            base.LoadPage(null);
            return;
        }
        currentPage = page;
        pageIsReady = false;
        ImageReadyToColor = false;
        page.LoadImageDataAsync<PixelImageAsset>(LoadAssetAsync);
    }

    public override IEnumerator LoadAsset<T>(T? data) where T : class
    {
        // The size is known before the load is announced, so listeners already see it.
        if (data is PixelImageAsset sized)
        {
            Width = sized.Width;
            Height = sized.Height;
        }
        Completed = false;
        yield return base.LoadAsset(data);
        Completed = false;
        if (data is PixelImageAsset pixel)
        {
            Width = pixel.Width;
            Height = pixel.Height;
        }
    }

    public override IRegion DecorateObjectWithRegion(SceneObject regionObject) =>
        regionObject.GetComponent<PixelRegion>() ?? regionObject.AddComponent<PixelRegion>();

    /// <summary>From (0, 0) to (width, height).</summary>
    public override Bounds GetImageBounds()
    {
        if (ImageData is PixelImageAsset pixel)
            return new Bounds(new Vector3(pixel.Width / 2f, pixel.Height / 2f, 0f), new Vector3(pixel.Width, pixel.Height, 0f));
        DebugLog.LogWarning("PixelImage ImageData is not PixelImageAsset");
        return base.GetImageBounds();
    }

    /// <summary>The first hit cell that is registered and unfinished, whatever its number (the fill tool takes any).</summary>
    public override void OnTouchReceived(Collider2D[] hits, Vector3 point)
    {
        PixelRegion? found = null;
        if (hits is not null)
        {
            foreach (var hit in hits)
            {
                if (hit is null || hit.IsDestroyed) continue;
                if (!RegionsIndex.ByCollider.TryGetValue(hit, out var cell) || cell.Finished) continue;
                found = cell;
                break;
            }
        }
        OnRegionTouched(found, new Vector2(point.X, point.Y));
    }

    public override void OnRegionTouched(IRegion? region, Vector2 position)
    {
        var tools = ColoringServices.Tools;
        // Stickers go on pixel pictures as on any other, wherever the tap lands (a finished cell included).
        if (tools is { IsStickerToolActive: true })
        {
            tools.AddSticker(Input.MousePosition);
            return;
        }
        if (region is not PixelRegion cell) return;
        int target = cell.TargetMaterial;
        if (tools is null || tools.IsColoringToolActive)
        {
            if (cell.Finished) return;
            if (!IsRegionRecolorValid((int)cell.ID, MaterialManager.Active)) return;
            if (!brushActive) EmitSplashBurst(PaletteProvider.GetColor(target), position);
            cell.Recolor();
            return;
        }
        if (tools is not IColoringFillTool fill || !fill.IsFillToolActive || fill.FillInProgress || cell.Finished) return;
        if (ImageStateManager.State.FillsAvailable <= 0)
        {
            // The button never switches the tool on without fills; should it be on anyway, offer more instead of a free fill.
            DebugLog.LogWarningFormat("PixelImage: no fills left for {0}; the fill is not made.", currentPage?.ToString() ?? "the picture");
            fill.ToggleFillTool();
            MoreFillsController.ActiveController?.Toggle();
            return;
        }
        GameManager.OnFillToolUsed();
        FillFromRegion((int)cell.ID, target);
        SFXManager.Instance?.OnOneOfColorsCompleted();
        if (!brushActive) EmitSplashBurst(PaletteProvider.GetColor(target), position);
    }

    /// <summary>A pointer resting on the picture: after <see cref="BRUSH_MODE_DELAY_MS"/> it paints instead of panning.</summary>
    public override void OnPointerHold(Vector2 screenPoint, Vector3 worldPoint, long milliseconds)
    {
        // The brush is a colouring tool: a sticker is placed by a tap, not painted by a hold.
        if (milliseconds < BRUSH_MODE_DELAY_MS || Completed || ColoringServices.Tools is { IsStickerToolActive: true }) return;
        // A brush stroke is one step of the history, however many cells it paints.
        if (!brushActive) ColoringServices.Recorder?.BeginStep();
        brushActive = true;
        var camera = ColoringServices.MainCamera;
        if (camera is not null) camera.DragEnabled = false;
        var at = new Vector2(worldPoint.X, worldPoint.Y);
        EmitSplash(at);
        int x = (int)MathF.Floor(worldPoint.X);
        int y = (int)MathF.Floor(worldPoint.Y);
        if (x < 0 || x >= Width || y < 0 || y >= Height) return;
        if (RegionsByPositions.TryGetValue(x + y * Width, out var cell)) OnRegionTouched(cell, at);
    }

    public override void OnPointerRelease(Vector2 screenPoint, Vector3 worldPoint) => DeactivateBrush();

    public override void OnZoomChanged(float cameraSize) => DeactivateBrush();

    public void DeactivateBrush()
    {
        if (!brushActive) return;
        brushActive = false;
        ColoringServices.Recorder?.EndStep();
        var camera = ColoringServices.MainCamera;
        if (camera is not null) camera.DragEnabled = true;
        (SplashEffectEmitter as ILoopedSplashEffect)?.StopLoopedEmission();
    }

    /// <summary>Fills the area of the cell's number around the cell; one fill per activation of the tool.</summary>
    public void FillFromRegion(int regionID, int materialID)
    {
        var fill = ColoringServices.Tools as IColoringFillTool;
        if (!RegionsIndex.TryToGetByID(regionID, out var start)) return;
        if (fill is not null) fill.FillInProgress = true;
        int n;
        var recorder = ColoringServices.Recorder;
        recorder?.BeginStep();
        try
        {
            n = FillFromPosition(start!.Position, materialID);
        }
        finally
        {
            if (fill is not null) fill.FillInProgress = false;
            recorder?.EndStep();
        }
        if (fill is not null && fill.IsFillToolActive) fill.ToggleFillTool();
        // Once for the whole area: no colour-changed event per filled cell.
        UpdateColorSelectorsAvailability(0, materialID);
        UpdateProgressDelayed();
        CompletedRegions = completedRegions + n;
        HintHelper?.TryToGrantHint();
    }

    /// <summary>
    /// Colours the 8-connected area of unfinished cells numbered <paramref name="materialID"/> around the
    /// position and returns how many cells it coloured. Depth first with an explicit work list, so the cells
    /// are visited in the same order a recursive walk would take them.
    /// </summary>
    public int FillFromPosition(int position, int materialID)
    {
        if (!IsPositionValidForRecolor(position, materialID)) return 0;
        var color = PaletteProvider.GetColor(materialID);
        int size = Width > 0 && Height > 0 ? Width * Height : 0;
        var grid = CellGrid(size);
        // Whether each cell can take the material, looked up once per cell: a cell is reached from up to eight
        // neighbours, and the look-up touches the cell's object, which a large fill cannot keep in cache.
        if (fillState.Length < size) fillState = new byte[size];
        else Array.Clear(fillState, 0, size);
        Span<int> neighbors = stackalloc int[8];
        int count = 0;
        fillWork.Clear();
        fillWork.Push(position);
        while (fillWork.Count > 0)
        {
            int p = fillWork.Pop();
            // A cell pushed twice (reached from two neighbours) is coloured by whichever comes first.
            bool inGrid = (uint)p < (uint)size;
            if (!(inGrid ? CanFill(p, materialID) : IsPositionValidForRecolor(p, materialID))) continue;
            var cell = inGrid ? grid[p]! : RegionsByPositions[p];
            cell.SetMaterial(cell.TargetMaterial);
            SaveState((int)cell.ID, materialID, color);
            count++;
            if (inGrid) fillState[p] = FillClosed;
            int n = FillNeighbors(p, materialID, neighbors);
            // Reversed, so the first neighbour is taken next, as a recursive walk would.
            for (int i = n - 1; i >= 0; i--) fillWork.Push(neighbors[i]);
        }
        return count;
    }

    private const byte FillUnknown = 0, FillOpen = 1, FillClosed = 2;

    private byte[] fillState = Array.Empty<byte>();

    private bool CanFill(int position, int materialID)
    {
        byte s = fillState[position];
        if (s == FillUnknown)
        {
            var cell = cellGrid[position];
            s = cell is not null && !cell.Finished && cell.TargetMaterial == materialID ? FillOpen : FillClosed;
            fillState[position] = s;
        }
        return s == FillOpen;
    }

    /// <summary>The fill's neighbours of a cell in the grid, in the same order as <see cref="GetNeighborsForPosition(int, int)"/>.</summary>
    private int FillNeighbors(int position, int materialID, Span<int> result)
    {
        int n = 0;
        if (Width <= 0) return 0;
        int x = position % Width;
        int y = position / Width;
        void Add(int cx, int cy, Span<int> into)
        {
            int candidate = cx + cy * Width;
            if (CanFill(candidate, materialID)) into[n++] = candidate;
        }
        if (x > 0)
        {
            Add(x - 1, y, result);
            if (y > 0) Add(x - 1, y - 1, result);
            if (y < Height - 1) Add(x - 1, y + 1, result);
        }
        if (x < Width - 1)
        {
            Add(x + 1, y, result);
            if (y > 0) Add(x + 1, y - 1, result);
            if (y < Height - 1) Add(x + 1, y + 1, result);
        }
        if (y > 0) Add(x, y - 1, result);
        if (y < Height - 1) Add(x, y + 1, result);
        return n;
    }

    /// <summary>The neighbours of the position that can take the material, in the fill's order.</summary>
    public List<int> GetNeighborsForPosition(int position, int materialID)
    {
        var result = new List<int>(8);
        GetNeighborsForPosition(position, materialID, result);
        return result;
    }

    /// <summary>The grid of cells by position for a picture of <paramref name="size"/> cells, brought in line with <see cref="RegionsByPositions"/>.</summary>
    private PixelRegion?[] CellGrid(int size)
    {
        if (cellGrid.Length == size && cellGridCount == RegionsByPositions.Count) return cellGrid;
        if (cellGrid.Length != size) cellGrid = new PixelRegion?[size];
        else Array.Clear(cellGrid);
        cellGridCount = RegionsByPositions.Count;
        foreach (var (position, cell) in RegionsByPositions)
            if ((uint)position < (uint)size) cellGrid[position] = cell;
        return cellGrid;
    }

    public bool IsPositionValidForRecolor(int position, int materialID) =>
        RegionsByPositions.TryGetValue(position, out var cell) && !cell.Finished && cell.TargetMaterial == materialID;

    /// <summary>Highlights the new colour's unfinished cells and gives the old colour's back their look.</summary>
    public override void ActiveColorChanged(int oldColor, int newColor)
    {
        foreach (var cell in RegionsIndex.GetAllByColor(oldColor))
        {
            if (cell.Finished) continue;
            cell.SetMaterial(cell.Material);
        }
        foreach (var cell in RegionsIndex.GetAllByColor(newColor))
        {
            if (cell.Finished) continue;
            if (RegionHighlightMaterial is not null) cell.SetMaterial(RegionHighlightMaterial);
        }
    }

    public override void LoadImageState()
    {
        RegionsByPositions.Clear();
        int size = Width > 0 && Height > 0 ? Width * Height : 0;
        if (cellGrid.Length != size) cellGrid = new PixelRegion?[size];
        else Array.Clear(cellGrid);
        cellGridCount = 0;
        base.LoadImageState();
    }

    /// <summary>Indexes the cell and makes it reachable by its position.</summary>
    protected override bool IndexRegion(PixelRegion cell)
    {
        if (!base.IndexRegion(cell)) return false;
        if (RegionsByPositions.TryAdd(cell.Position, cell))
        {
            if (cellGridCount == RegionsByPositions.Count - 1)
            {
                if ((uint)cell.Position < (uint)cellGrid.Length) cellGrid[cell.Position] = cell;
                cellGridCount++;
            }
        }
        else
            DebugLog.LogErrorFormat("PixelImage: cells {0} and {1} share position {2}; only the first is reachable by position.",
                RegionsByPositions[cell.Position].ID, cell.ID, cell.Position);
        return true;
    }

    private void GetNeighborsForPosition(int position, int materialID, List<int> result)
    {
        result.Clear();
        if (Width <= 0) return;
        int x = position % Width;
        int y = position / Width;
        void Add(int cx, int cy)
        {
            int candidate = cx + cy * Width;
            if (IsPositionValidForRecolor(candidate, materialID)) result.Add(candidate);
        }
        if (x > 0)
        {
            Add(x - 1, y);
            if (y > 0) Add(x - 1, y - 1);
            if (y < Height - 1) Add(x - 1, y + 1);
        }
        if (x < Width - 1)
        {
            Add(x + 1, y);
            if (y > 0) Add(x + 1, y - 1);
            if (y < Height - 1) Add(x + 1, y + 1);
        }
        if (y > 0) Add(x, y - 1);
        if (y < Height - 1) Add(x, y + 1);
    }
}
