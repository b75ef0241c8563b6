using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI.Layout;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// All groups of a palette at once, each a cluster of hexagonal colour buttons. It starts with the settings
/// palette; <see cref="Build(IImagePalette?)"/> shows another one (a palette manager with the user's colours, or a
/// picture's own palette without groups, shown as one cluster). With <see cref="CustomColors"/> the custom group
/// of a <see cref="PaletteManagerCustomizable"/> gets its cluster too, ending in the "new colour" button; that
/// button, and a click on the already selected custom colour, open the colour customisation dialog.
/// </summary>
public class HexPagePaletteBuilder : Component
{
    public SceneObject? GroupContainerTemplate;
    public SceneObject? ColorSelectorTemplate;
    public Transform? GroupsContainer;

    /// <summary>The "new colour" button at the end of the custom group; the colour template when not set.</summary>
    public SceneObject? CustomColorSelectorTemplate;

    /// <summary>Shows the custom group of a customisable manager and follows the customisation dialog.</summary>
    public bool CustomColors;

    /// <summary>The cluster id of a palette without groups.</summary>
    public const int UNGROUPED_ID = 0;

    protected readonly Dictionary<int, HexColorSelector> colorSelectors = new();
    protected IImagePalette? palette;
    protected int activeColor;

    private readonly Dictionary<int, int> groupOf = new();
    private readonly Dictionary<int, List<int>> groupColors = new();
    private AbstractUIColoringToolSelector? newColorSelector;
    private Action<int, int> activeColorChanged = EventHelper.Empty<Action<int, int>>();
    private bool built;
    private bool listensToCustomisation;

    public IReadOnlyDictionary<int, HexColorSelector> ColorSelectors => colorSelectors;
    public int ActiveColor => activeColor;
    public IImagePalette? Palette => palette;

    /// <summary>The "new colour" button of the custom group while it is shown.</summary>
    public AbstractUIColoringToolSelector? NewColorSelector => EngineObject.IsAlive(newColorSelector) ? newColorSelector : null;

    /// <summary>Raised with the old and the new active colour whenever a colour is selected.</summary>
    public event Action<int, int> ActiveColorChanged
    {
        add => EventHelper.Subscribe(ref activeColorChanged, value);
        remove => EventHelper.Unsubscribe(ref activeColorChanged, value);
    }

    protected override void Awake()
    {
        try
        {
            palette = PaletteProvider.SettingsPalette;
        }
        catch (InvalidOperationException)
        {
            palette = null; // logged by the provider
        }
    }

    protected override void Start()
    {
        if (CustomColors) ListenToCustomisation();
        // A palette shown before the first frame is kept.
        if (!built) Build(palette);
    }

    protected override void OnDestroy()
    {
        if (listensToCustomisation && !GameManager.Destroyed)
        {
            GameManager.ColorCustomisationDone -= OnCustomisationDone;
            GameManager.CustomColorRemoved -= OnCustomColorRemoved;
        }
        listensToCustomisation = false;
    }

    /// <summary>Replaces every cluster by those of <paramref name="newPalette"/>; the active colour is kept when it is still there.</summary>
    public void Build(IImagePalette? newPalette)
    {
        built = true;
        palette = newPalette;
        Clear();
        if (GroupContainerTemplate is null || ColorSelectorTemplate is null || GroupsContainer is null || GroupsContainer.IsDestroyed)
        {
            DebugLog.LogError("HexPagePaletteBuilder: no templates or container; nothing is shown.");
            return;
        }
        if (newPalette is null)
        {
            DebugLog.LogError("HexPagePaletteBuilder: no palette; nothing is shown.");
            return;
        }
        if (newPalette.Groups is { } groups)
        {
            foreach (var group in groups.Values)
            {
                bool custom = group.ID == PaletteManagerCustomizable.CUSTOM_GROUP_ID;
                if (custom && !(CustomColors && newPalette is PaletteManagerCustomizable)) continue;
                if (group.ID < 0 && !custom) continue;
                BuildGroup(group.ID, group.Materials.Values, custom);
            }
            // A manager without user colours has no custom group yet: its cluster holds only the "new colour" button.
            if (CustomColors && newPalette is PaletteManagerCustomizable && !groups.ContainsKey(PaletteManagerCustomizable.CUSTOM_GROUP_ID))
                BuildGroup(PaletteManagerCustomizable.CUSTOM_GROUP_ID, [], custom: true);
        }
        else
        {
            // A picture's own palette: 0 is "no colour" there.
            BuildGroup(UNGROUPED_ID, newPalette.PaletteMaterials.Where(m => m.ID != 0), custom: false);
        }
        if (!colorSelectors.ContainsKey(activeColor)) activeColor = FirstColor();
        ColorSelected(activeColor);
    }

    public void ColorSelected(int key)
    {
        int old = activeColor;
        activeColor = key;
        foreach (var (id, selector) in colorSelectors)
            if (EngineObject.IsAlive(selector)) selector.Selected = id == key;
        MaterialManager.Active = key;
        activeColorChanged(old, key);
    }

    /// <summary>The group whose cluster holds the colour; null when no cluster does.</summary>
    /// <summary>The colours of a cluster in the order shown; empty for a group without one.</summary>
    public IReadOnlyList<int> ColorsOf(int groupID) => groupColors.TryGetValue(groupID, out var ids) ? ids : [];

    public int? GroupOf(int colorID) => groupOf.TryGetValue(colorID, out int group) ? group : null;

    private void BuildGroup(int groupID, IEnumerable<PaletteMaterial> entries, bool custom)
    {
        var container = EngineObject.Instantiate(GroupContainerTemplate!, GroupsContainer);
        container.Name = custom ? "Group_Custom" : $"Group_{groupID}";
        int count = 0, lastID = 0;
        foreach (var entry in entries)
        {
            var copy = EngineObject.Instantiate(ColorSelectorTemplate!, container.Transform);
            copy.Name = $"Color_{entry.ID}";
            var selector = copy.GetComponent<HexColorSelector>();
            if (selector is null)
            {
                DebugLog.LogError("HexPagePaletteBuilder: the colour template has no hex selector.");
                EngineObject.Destroy(copy);
                continue;
            }
            int id = entry.ID;
            selector.ID = id;
            selector.LayoutSlot = count;
            selector.Color = entry.Color;
            selector.SetMaterial(entry.PreviewMaterial);
            selector.onClick?.AddListener(() =>
            {
                // A second click on the selected custom colour opens it for editing.
                if (custom && id == activeColor)
                {
                    GameManager.OnColorCustomisationRequested(id);
                    return;
                }
                ColorSelected(id);
                SFXManager.Instance?.OnColorSelected();
            });
            colorSelectors[id] = selector;
            groupOf[id] = groupID;
            if (!groupColors.TryGetValue(groupID, out var shown)) groupColors[groupID] = shown = new List<int>();
            shown.Add(id);
            count++;
            lastID = id;
        }
        if (custom)
        {
            // One below the last custom id: the id a new colour gets.
            int newID = count == 0 ? -1 : lastID - 1;
            var add = EngineObject.Instantiate(CustomColorSelectorTemplate ?? ColorSelectorTemplate!, container.Transform);
            add.Name = "Color_New";
            var selector = add.GetComponent<AbstractUIColoringToolSelector>();
            if (selector is null)
            {
                DebugLog.LogError("HexPagePaletteBuilder: the new-colour template has no selector; no colour can be added.");
                EngineObject.Destroy(add);
            }
            else
            {
                selector.ID = newID;
                selector.LayoutSlot = count;
                selector.onClick?.AddListener(() => GameManager.OnColorCustomisationRequested(newID));
                newColorSelector = selector;
                count++;
            }
        }
        // Two interlocking rows: the first holds one cell more than the second.
        if (container.GetComponent<HexLayoutGroup>() is { Constraint: GridConstraint.FixedColumnCount } layout)
            layout.ConstraintCount = Math.Max(1, (count + 2) / 2);
    }

    private int FirstColor()
    {
        if (palette?.Groups is { } groups)
        {
            // The middle colour of the first group, as the paged palette starts with a group's representative.
            foreach (var group in groups.Values)
                if (group.ID >= 0 && group.DefaultMaterial is { } entry && colorSelectors.ContainsKey(entry.ID)) return entry.ID;
        }
        return colorSelectors.Count > 0 ? colorSelectors.Keys.First() : 0;
    }

    private void Clear()
    {
        foreach (var selector in colorSelectors.Values)
            if (EngineObject.IsAlive(selector)) selector.onClick?.RemoveAllListeners();
        if (EngineObject.IsAlive(newColorSelector)) newColorSelector!.onClick?.RemoveAllListeners();
        colorSelectors.Clear();
        groupOf.Clear();
        groupColors.Clear();
        newColorSelector = null;
        if (GroupsContainer is null || GroupsContainer.IsDestroyed) return;
        for (int i = GroupsContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = GroupsContainer.GetChild(i).SceneObject;
            // Off at once, so a rebuild in the same frame lays out only the new clusters.
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
    }

    private void ListenToCustomisation()
    {
        if (listensToCustomisation) return;
        listensToCustomisation = true;
        GameManager.ColorCustomisationDone += OnCustomisationDone;
        GameManager.CustomColorRemoved += OnCustomColorRemoved;
    }

    private void OnCustomisationDone(int id)
    {
        Build(PaletteProvider.Palette);
        ColorSelected(id);
    }

    private void OnCustomColorRemoved(int removed)
    {
        Build(PaletteProvider.Palette);
        int left = PaletteProvider.Palette.GetGroup(PaletteManagerCustomizable.CUSTOM_GROUP_ID)?.Materials.Count ?? 0;
        ColorSelected(left > 0 ? ComplexPaletteBuilder.SelectionAfterRemoval(removed, left) : FirstColor());
    }
}
