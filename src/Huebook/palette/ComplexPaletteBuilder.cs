/*
 * Builds a two-level palette by copying scene templates: a row of group buttons and the colour
 * buttons of one group. Build runs a frame after Start and again on UpdatePalette, which first has
 * InstallManager set up the manager that Build reads from PaletteProvider. GroupSelected swaps the
 * colour page, and OnColorSelected marks the chosen button, stores the id in
 * MaterialManager.Active and tells listeners; clicks, SelectByNumber, the colour picker and
 * customisation events lead to these two. colorSelectorMap, the inherited colorSelectors and
 * shownColors describe the same page and must be reset together.
 */
using System.Collections;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// The paged palette of the free coloring scene: a row of group buttons, each showing its group's
/// representative colour, and below it the colours of the selected group.
/// </summary>
public class ComplexPaletteBuilder : AbstractColorSelectionWidget
{
    public SceneObject? GroupSelectorTemplate;
    public SceneObject? CustomGroupSelectorTemplate;
    public SceneObject? ColorSelectorTemplate;
    public SceneObject? CustomColorSelectorTemplate;
    public Transform? GroupSelectorsContainer;
    public Transform? ColorSelectorContainer;

    /// <summary>
    /// Serves palettes through the customisable manager and offers the custom group's button, through which
    /// the user makes colours of their own.
    /// </summary>
    public bool CustomColors;

    protected readonly Dictionary<int, AbstractUIColoringToolSelector> groupSelectors = new();
    /// <summary>
    /// Keyed by material id and limited to the page shown; on the custom page the new-colour button
    /// sits here too, under the id its colour will get.
    /// </summary>
    protected readonly Dictionary<int, AbstractUIColoringToolSelector> colorSelectorMap = new();
    protected IPaletteManager? palette;
    protected int activeGroup;
    protected int activeColor;
    protected Canvas? canvas;
    protected AnimatedLayoutElement? layoutElement;

    private ColoringToolColorPicker? pickerTool;
    // The colours at the front of the selectors; the new-colour button follows them.
    private int shownColors;
    /// <summary>
    /// Keeps the subscription to a single one and tells OnDestroy whether there is anything to
    /// undo.
    /// </summary>
    private bool listensToCustomisation;

    public IReadOnlyDictionary<int, AbstractUIColoringToolSelector> GroupSelectors => groupSelectors;
    public IReadOnlyDictionary<int, AbstractUIColoringToolSelector> ColorSelectorMap => colorSelectorMap;
    public int ActiveGroup => activeGroup;
    public IPaletteManager? Palette => palette;

    protected override void Awake()
    {
        canvas = GetComponentInParent<Canvas>();
        layoutElement = GetComponent<AnimatedLayoutElement>();
        if (layoutElement is not null) layoutElement.VisibilityAnimationCompleted += OnVisibilityChanged;
    }

    protected override void Start() => StartRoutine(StartAfterAFrame());

    private IEnumerator StartAfterAFrame()
    {
        // Until this frame has passed pickerTool is null, which is why its users check it first.
        yield return null;
        pickerTool = ColoringToolManager.ColorPicker;
        pickerTool.PickedColor += OnColorPicked;
        Build();
    }

    protected override void OnDestroy()
    {
        // A builder destroyed during its first frame must not go on to subscribe and build.
        StopAllRoutines();
        if (pickerTool is not null) pickerTool.PickedColor -= OnColorPicked;
        if (layoutElement is not null) layoutElement.VisibilityAnimationCompleted -= OnVisibilityChanged;
        // These events belong to GameManager, so handlers left on them would still run after this
        // builder is gone.
        if (listensToCustomisation && !GameManager.Destroyed)
        {
            GameManager.ColorCustomisationDone -= OnCustomisationDone;
            GameManager.CustomColorRemoved -= OnCustomColorRemoved;
        }
    }

    private void OnVisibilityChanged(bool shown)
    {
        if (canvas is not null && !canvas.IsDestroyed) canvas.Enabled = shown;
    }

    public override int GetActiveColor() => activeColor;

    // Free coloring has no completion.
    public override void MarkColorAsCompleted(int color, bool animated, float progress)
    {
    }

    public override void UpdatePalette(IImagePalette? newPalette)
    {
        InstallManager(newPalette, CustomColors, GetType().Name);
        Build();
    }

    /// <summary>
    /// Serves <paramref name="newPalette"/> through the customisable manager when custom colours are wanted and
    /// the palette takes them, else through the fixed one.
    /// </summary>
    internal static void InstallManager(IImagePalette? newPalette, bool customColors, string owner)
    {
        if (!customColors || newPalette is null)
        {
            PaletteProvider.InitMaterials(newPalette);
            return;
        }
        try
        {
            // The constructor runs before SetManager, so if it throws, the provider keeps its
            // former manager until the fallback below runs.
            PaletteProvider.SetManager(new PaletteManagerCustomizable(newPalette));
        }
        catch (ArgumentException e)
        {
            // Without groups or with unknown material kinds there is no room for custom colours.
            DebugLog.LogWarning($"{owner}: the palette takes no custom colours ({e.Message}); it is shown as it is.");
            PaletteProvider.InitMaterials(newPalette);
        }
    }

    public override void Hide()
    {
        if (layoutElement is null) return;
        // Hide() reports the hidden state at once, which switches the canvas off.
        layoutElement.Hide();
    }

    public override void Hide(bool animated) => layoutElement?.Hide(animated);

    public override void Show() => layoutElement?.Show();

    /// <summary>The middle group of <paramref name="groupCount"/>, halves going to the even neighbour.</summary>
    public static int MiddleGroup(int groupCount) => (int)Math.Round(groupCount * 0.5, MidpointRounding.ToEven);

    public void Build()
    {
        palette = PaletteProvider.Palette;
        ClearSelectors(groupSelectors);
        ClearSelectors(colorSelectorMap);
        colorSelectors.Clear();
        shownColors = 0;

        // Group ids count from 0, so the last id plus one is the count: a last id of 6 gives 3.5
        // and group 4, a last id of 8 gives 4.5 and also group 4.
        activeGroup = MiddleGroup(palette.LastGroupID + 1);
        // A group without a default leaves the previous colour id standing; the branch for
        // ungrouped palettes replaces it.
        activeColor = DefaultOf(activeGroup)?.ID ?? activeColor;
        var groups = palette.Groups;
        if (groups is null)
        {
            DebugLog.LogWarning("ComplexPaletteBuilder: the palette has no groups; only its colours are shown.");
            activeColor = palette.PaletteMaterials.FirstOrDefault(m => m.ID != 0)?.ID ?? 0;
        }
        else
        {
            // Negative ids are skipped; the custom group's button comes from
            // BuildCustomGroupSelector, which does not need the group to exist yet.
            foreach (var group in groups.Values)
                if (group.ID >= 0) BuildGroupSelector(group);
        }
        // The type check matters when InstallManager fell back to the fixed manager: CustomColors
        // is still true then, but colours cannot be added.
        if (CustomColors && palette is PaletteManagerCustomizable) BuildCustomGroupSelector();
        BuildColorSelectors(activeGroup);
        // Has to follow the page build, because it looks up the buttons to mark and the colour for
        // the group's tint. activeColor already holds this id, so listeners get it as both old and
        // new.
        OnColorSelected(activeColor);
    }

    private void BuildGroupSelector(PaletteMaterialGroup group)
    {
        var selector = Create(GroupSelectorTemplate, GroupSelectorsContainer, $"Group_{group.ID}");
        if (selector is null) return;
        int groupID = group.ID;
        selector.ID = groupID;
        var representative = group.DefaultMaterial;
        if (representative is not null)
        {
            selector.SetColor(representative.Color);
            selector.SetMaterial(representative.PreviewMaterial);
        }
        selector.Selected = groupID == activeGroup;
        // The page is switched before the default is selected; the other way round, the new colour
        // would have no button yet and GroupSelected would overwrite the selection.
        selector.onClick?.AddListener(() =>
        {
            SFXManager.Instance?.SpeakColor(groupID);
            GroupSelected(groupID);
            if (DefaultOf(groupID) is { } entry) OnColorSelected(entry.ID);
        });
        groupSelectors[groupID] = selector;
    }

    /// <summary>Custom colours are handled as a group too; only an existing button of it reaches that group.</summary>
    public void BuildCustomGroupSelector()
    {
        // The method is public, so a repeated call must not add a second button.
        if (groupSelectors.ContainsKey(PaletteManagerCustomizable.CUSTOM_GROUP_ID)) return;
        var selector = Create(CustomGroupSelectorTemplate ?? GroupSelectorTemplate, GroupSelectorsContainer, "Group_Custom");
        if (selector is null) return;
        selector.ID = PaletteManagerCustomizable.CUSTOM_GROUP_ID;
        selector.SetColor(Color.White);
        selector.Selected = activeGroup == PaletteManagerCustomizable.CUSTOM_GROUP_ID;
        selector.onClick?.AddListener(() =>
        {
            GroupSelected(PaletteManagerCustomizable.CUSTOM_GROUP_ID);
            // An empty custom group has no default, so opening it leaves the default of the group
            // just left as the active colour.
            if (DefaultOf(PaletteManagerCustomizable.CUSTOM_GROUP_ID) is { } entry) OnColorSelected(entry.ID);
        });
        groupSelectors[PaletteManagerCustomizable.CUSTOM_GROUP_ID] = selector;
    }

    /// <summary>
    /// Adds to the page without clearing it, so callers empty the map, the list and shownColors
    /// beforehand. An id unknown to a grouped palette yields no colours.
    /// </summary>
    protected void BuildColorSelectors(int groupID)
    {
        var group = palette?.GetGroup(groupID);
        int lastID = 0;
        // A palette without groups (a picture's own) shows all its colours on one page; 0 is "no colour" there.
        IEnumerable<PaletteMaterial>? entries = group?.Materials.Values
            ?? (palette is { Groups: null } ungrouped ? ungrouped.PaletteMaterials.Where(m => m.ID != 0) : null);
        if (entries is not null)
        {
            foreach (var entry in entries)
            {
                var selector = Create(ColorSelectorTemplate, ColorSelectorContainer, $"Color_{entry.ID}");
                if (selector is null) return;
                int id = entry.ID;
                selector.ID = id;
                selector.SetColor(entry.Color);
                selector.SetMaterial(entry.PreviewMaterial);
                // groupID and id are fixed when the button is made, while activeColor is read at
                // click time, so one click selects a custom colour and the next one edits it.
                selector.onClick?.AddListener(() =>
                {
                    // A second click on the active custom colour opens it for editing.
                    if (groupID == PaletteManagerCustomizable.CUSTOM_GROUP_ID && id == activeColor)
                    {
                        GameManager.OnColorCustomisationRequested(id);
                        return;
                    }
                    OnColorSelected(id);
                    SFXManager.Instance?.OnColorSelected();
                });
                colorSelectorMap[id] = selector;
                colorSelectors.Add(selector);
                // Updated inside the loop, so the count leaves out the new-colour button appended
                // later.
                shownColors = colorSelectors.Count;
                lastID = id;
            }
        }
        if (groupID != PaletteManagerCustomizable.CUSTOM_GROUP_ID) return;

        // Done on the first visit to the custom page, since requests to customise a colour start
        // from its buttons.
        ListenToCustomisation();
        // One below the last custom id: the id a new colour gets.
        int newID = (group is null || group.Materials.Count == 0) ? -1 : lastID - 1;
        var add = Create(CustomColorSelectorTemplate ?? ColorSelectorTemplate, ColorSelectorContainer, "Color_New");
        if (add is null) return;
        // With colours -1, -2 and -3 the last id is -3 and the button gets -4; on an empty page it
        // gets -1. This relies on the group listing its lowest id last.
        add.ID = newID;
        add.onClick?.AddListener(() => GameManager.OnColorCustomisationRequested(newID));
        // Registered like a colour so that the next clear removes it too; shownColors stays
        // unchanged, which keeps SelectByNumber away from it.
        colorSelectorMap[newID] = add;
        colorSelectors.Add(add);
    }

    /// <summary>The <paramref name="number"/>-th colour of the page shown; the new-colour button is not counted.</summary>
    public override bool SelectByNumber(int number)
    {
        // With 7 colours shown, 1 to 7 map to indices 0 to 6; other numbers change nothing and
        // return false.
        if (number < 1 || number > shownColors) return false;
        var selector = colorSelectors[number - 1];
        if (!EngineObject.IsAlive(selector)) return false;
        OnColorSelected(selector.ID);
        return true;
    }

    /// <summary>
    /// The key need not be on the current page: then no button is marked, and the group button
    /// keeps its colour unless its id is negative, which makes it white.
    /// </summary>
    public void OnColorSelected(int key)
    {
        int old = activeColor;
        activeColor = key;
        foreach (var (id, selector) in colorSelectorMap)
            if (EngineObject.IsAlive(selector)) selector.Selected = id == key;
        if (groupSelectors.TryGetValue(activeGroup, out var groupButton) && EngineObject.IsAlive(groupButton))
        {
            var tint = activeGroup < 0 ? Color.White
                : colorSelectorMap.TryGetValue(key, out var active) ? active.Color : groupButton.Color;
            groupButton.SetColor(tint);
        }
        // The shared material id and the picker's status change before the event, so listeners
        // already see the new state.
        MaterialManager.Active = key;
        if (pickerTool is not null) pickerTool.SetToolStatus(false);
        RaiseColorSelected(old, key);
    }

    /// <summary>
    /// Restores the old group's tint while activeGroup still names it, because OnColorSelected
    /// paints the button of activeGroup; that step also raises a selection event for the old
    /// default. The new group's default goes into activeColor alone, so callers follow up with
    /// OnColorSelected to update MaterialManager.Active and the listeners.
    /// </summary>
    public void GroupSelected(int key)
    {
        // The button being left shows its representative colour again.
        if (DefaultOf(activeGroup) is { } leaving) OnColorSelected(leaving.ID);
        activeGroup = key;
        foreach (var (id, selector) in groupSelectors)
            if (EngineObject.IsAlive(selector)) selector.Selected = id == key;
        if (DefaultOf(key) is { } entry) activeColor = entry.ID;
        ClearSelectors(colorSelectorMap);
        colorSelectors.Clear();
        shownColors = 0;
        BuildColorSelectors(key);
    }

    private void OnColorPicked()
    {
        if (pickerTool is null || palette is null) return;
        int picked = pickerTool.ActiveMaterialID;
        foreach (var entry in palette.PaletteMaterials)
        {
            if (entry.ID != picked) continue;
            // Switching the page makes the group's default active, so the picked colour has to be
            // selected afterwards.
            GroupSelected(entry.GroupID);
            OnColorSelected(entry.ID);
            return;
        }
        DebugLog.LogWarning($"ComplexPaletteBuilder: no palette entry has the picked material {picked}; the selection stays.");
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
        // Rebuilds the page even if it is already open: a new colour needs its own button, an
        // edited one its new look, and the new-colour button the next free id.
        GroupSelected(PaletteManagerCustomizable.CUSTOM_GROUP_ID);
        OnColorSelected(id);
    }

    private void OnCustomColorRemoved(int removed)
    {
        // Counts what remains after the removal; a missing custom group counts as empty.
        int n = palette?.GetGroup(PaletteManagerCustomizable.CUSTOM_GROUP_ID)?.Materials.Count ?? 0;
        if (n > 0)
        {
            GroupSelected(PaletteManagerCustomizable.CUSTOM_GROUP_ID);
            OnColorSelected(SelectionAfterRemoval(removed, n));
            return;
        }
        // With no custom colour left to select, the view moves to the first group whose id is not
        // negative, or to id 0 if there is none.
        int first = palette?.Groups is { } groups ? groups.Values.FirstOrDefault(g => g.ID >= 0)?.ID ?? 0 : 0;
        GroupSelected(first);
        if (DefaultOf(first) is { } entry) OnColorSelected(entry.ID);
    }

    /// <summary>
    /// The custom colour selected after <paramref name="removed"/> went and <paramref name="left"/> remain: the one
    /// before it, or for the first the one that moved into its place; never 0, which is the eraser.
    /// </summary>
    public static int SelectionAfterRemoval(int removed, int left)
    {
        // Ids run down from -1, so the negated id is a 1-based position. Removing -3 with 4 left
        // gives position 3, pick 2 and result -2; removing -1 gives pick 1 and result -1.
        int position = -removed;
        int pick = position > 1 ? position - 1 : 1;
        // The inner Max keeps the upper bound at 1 when nothing is left, since Math.Clamp throws
        // if the maximum is below the minimum.
        return -Math.Clamp(pick, 1, Math.Max(1, left));
    }

    private PaletteMaterial? DefaultOf(int groupID) => palette?.GetGroup(groupID)?.DefaultMaterial;

    /// <summary>
    /// Returns null after logging when a part is missing. The group builders then skip that one
    /// button, while BuildColorSelectors gives up the rest of the page.
    /// </summary>
    private static AbstractUIColoringToolSelector? Create(SceneObject? template, Transform? container, string name)
    {
        if (template is null || container is null || container.IsDestroyed)
        {
            DebugLog.LogError($"ComplexPaletteBuilder: no template or container for {name}; it is left out.");
            return null;
        }
        var copy = EngineObject.Instantiate(template, container);
        copy.Name = name;
        var selector = copy.GetComponent<AbstractUIColoringToolSelector>();
        if (selector is null)
        {
            DebugLog.LogError($"ComplexPaletteBuilder: the template {template.Name} has no selector; {name} is left out.");
            // The copy is already in the container, so without this an unusable object would stay
            // visible among the buttons.
            EngineObject.Destroy(copy);
        }
        return selector;
    }

    /// <summary>
    /// Selectors that are already destroyed are skipped but still leave the map. Listeners are
    /// removed first, so a button on its way out can no longer call back into this builder.
    /// </summary>
    private static void ClearSelectors(Dictionary<int, AbstractUIColoringToolSelector> map)
    {
        foreach (var selector in map.Values)
        {
            if (!EngineObject.IsAlive(selector)) continue;
            selector.onClick?.RemoveAllListeners();
            EngineObject.Destroy(selector.SceneObject);
        }
        map.Clear();
    }
}
