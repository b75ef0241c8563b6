using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.UI;
using Image = Huebook.Engine.UI.Image;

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
    protected readonly Dictionary<int, AbstractUIColoringToolSelector> colorSelectorMap = new();
    protected IPaletteManager? palette;
    protected int activeGroup;
    protected int activeColor;
    protected Canvas? canvas;
    protected AnimatedLayoutElement? layoutElement;

    private ColoringToolColorPicker? pickerTool;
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
        yield return null;
        pickerTool = ColoringToolManager.ColorPicker;
        pickerTool.PickedColor += OnColorPicked;
        Build();
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (pickerTool is not null) pickerTool.PickedColor -= OnColorPicked;
        if (layoutElement is not null) layoutElement.VisibilityAnimationCompleted -= OnVisibilityChanged;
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

        activeGroup = MiddleGroup(palette.LastGroupID + 1);
        activeColor = DefaultOf(activeGroup)?.ID ?? activeColor;
        var groups = palette.Groups;
        if (groups is null)
        {
            DebugLog.LogWarning("ComplexPaletteBuilder: the palette has no groups; only its colours are shown.");
            activeColor = palette.PaletteMaterials.FirstOrDefault(m => m.ID != 0)?.ID ?? 0;
        }
        else
        {
            foreach (var group in groups.Values)
                if (group.ID >= 0) BuildGroupSelector(group);
        }
        if (CustomColors && palette is PaletteManagerCustomizable) BuildCustomGroupSelector();
        BuildColorSelectors(activeGroup);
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
        if (groupSelectors.ContainsKey(PaletteManagerCustomizable.CUSTOM_GROUP_ID)) return;
        var selector = Create(CustomGroupSelectorTemplate ?? GroupSelectorTemplate, GroupSelectorsContainer, "Group_Custom");
        if (selector is null) return;
        selector.ID = PaletteManagerCustomizable.CUSTOM_GROUP_ID;
        selector.SetColor(Color.white);
        selector.Selected = activeGroup == PaletteManagerCustomizable.CUSTOM_GROUP_ID;
        selector.onClick?.AddListener(() =>
        {
            GroupSelected(PaletteManagerCustomizable.CUSTOM_GROUP_ID);
            if (DefaultOf(PaletteManagerCustomizable.CUSTOM_GROUP_ID) is { } entry) OnColorSelected(entry.ID);
        });
        groupSelectors[PaletteManagerCustomizable.CUSTOM_GROUP_ID] = selector;
    }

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
                lastID = id;
            }
        }
        if (groupID != PaletteManagerCustomizable.CUSTOM_GROUP_ID) return;

        ListenToCustomisation();
        // One below the last custom id: the id a new colour gets.
        int newID = (group is null || group.Materials.Count == 0) ? -1 : lastID - 1;
        var add = Create(CustomColorSelectorTemplate ?? ColorSelectorTemplate, ColorSelectorContainer, "Color_New");
        if (add is null) return;
        add.ID = newID;
        add.onClick?.AddListener(() => GameManager.OnColorCustomisationRequested(newID));
        colorSelectorMap[newID] = add;
        colorSelectors.Add(add);
    }

    public void OnColorSelected(int key)
    {
        int old = activeColor;
        activeColor = key;
        foreach (var (id, selector) in colorSelectorMap)
            if (EngineObject.IsAlive(selector)) selector.Selected = id == key;
        if (groupSelectors.TryGetValue(activeGroup, out var groupButton) && EngineObject.IsAlive(groupButton))
        {
            var tint = activeGroup < 0 ? Color.white
                : colorSelectorMap.TryGetValue(key, out var active) ? active.Color : groupButton.Color;
            groupButton.SetColor(tint);
        }
        MaterialManager.Active = key;
        if (pickerTool is not null) pickerTool.SetToolStatus(false);
        RaiseColorSelected(old, key);
    }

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
        BuildColorSelectors(key);
    }

    private void OnColorPicked()
    {
        if (pickerTool is null || palette is null) return;
        int picked = pickerTool.ActiveMaterialID;
        foreach (var entry in palette.PaletteMaterials)
        {
            if (entry.ID != picked) continue;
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
        GroupSelected(PaletteManagerCustomizable.CUSTOM_GROUP_ID);
        OnColorSelected(id);
    }

    private void OnCustomColorRemoved(int removed)
    {
        int n = palette?.GetGroup(PaletteManagerCustomizable.CUSTOM_GROUP_ID)?.Materials.Count ?? 0;
        if (n > 0)
        {
            GroupSelected(PaletteManagerCustomizable.CUSTOM_GROUP_ID);
            OnColorSelected(SelectionAfterRemoval(removed, n));
            return;
        }
        int first = palette?.Groups is { } groups ? groups.Values.FirstOrDefault(g => g.ID >= 0)?.ID ?? 0 : 0;
        GroupSelected(first);
        if (DefaultOf(first) is { } entry) OnColorSelected(entry.ID);
    }

    /// <summary>The custom colour selected after <paramref name="removed"/> went and <paramref name="left"/> remain.</summary>
    public static int SelectionAfterRemoval(int removed, int left) => left < -removed - 1 ? -left : Math.Max(removed + 1, -1);

    private PaletteMaterial? DefaultOf(int groupID) => palette?.GetGroup(groupID)?.DefaultMaterial;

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
            EngineObject.Destroy(copy);
        }
        return selector;
    }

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

public class ComplexPaletteBuilderWithColorPicker : ComplexPaletteBuilder
{
}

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

/// <summary>A hexagonal colour button whose outline is the colour lightened by a blend and widens while selected.</summary>
public class HexColorSelector : AbstractUIColoringToolSelector
{
    public Color outlineBlend = new(1f, 1f, 1f, 0.5f);
    public NormalizedOutline? outline;
    public UIHex? hex;
    public float OutlineNormal;
    public float OutlineSelected = 20f;

    protected override void Awake()
    {
        base.Awake();
        outline ??= GetComponent<NormalizedOutline>();
        hex ??= GetComponent<UIHex>();
        if (button is not null) color = button.Colors.NormalColor;
    }

    public override void SetSelection(bool selectionEnabled)
    {
        selected = selectionEnabled;
        if (outline is not null) outline.Radius = selectionEnabled ? OutlineSelected : OutlineNormal;
        if (selectionEnabled)
        {
            // Drawn above its neighbours.
            Transform.SetAsLastSibling();
            Transform.LocalPosition = new Vector3(1f, 1f, 1f);
            // Depth keeps scale 1: a flat scale has no inverse, and the selected button could not be clicked again.
            Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        }
        else
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalScale = Vector3.One;
        }
    }

    public override void SetColor(Color newColor)
    {
        color = newColor;
        if (Button is { } b)
        {
            var colors = b.Colors;
            colors.NormalColor = newColor;
            b.Colors = colors;
        }
        if (hex is not null && !hex.IsDestroyed) hex.Color = newColor;
        if (outline is not null && !outline.IsDestroyed)
            outline.EffectColor = new Color(AlphaBlend(0, outlineBlend, newColor), AlphaBlend(1, outlineBlend, newColor), AlphaBlend(2, outlineBlend, newColor), 1f);
    }

    /// <summary>Channel <paramref name="i"/> of <paramref name="a"/> laid over <paramref name="b"/>.</summary>
    public static float AlphaBlend(int i, Color a, Color b)
    {
        float under = b.a * (1f - a.a);
        float total = a.a + under;
        return total == 0f ? 0f : (Channel(a, i) * a.a + Channel(b, i) * under) / total;
    }

    private static float Channel(Color c, int i) => i switch { 0 => c.r, 1 => c.g, 2 => c.b, 3 => c.a, _ => throw new ArgumentOutOfRangeException(nameof(i)) };

    public override void SetMaterial(Material? material)
    {
        if (material is not null && hex is not null && !hex.IsDestroyed) hex.Material = material;
    }

    public override void Show() => throw new NotSupportedException("A hex colour button cannot be shown or hidden.");

    public override void Hide() => throw new NotSupportedException("A hex colour button cannot be shown or hidden.");
}

/// <summary>A square colour button that grows while selected.</summary>
public class RectColorSelector : AbstractUIColoringToolSelector
{
    public Vector3 SelectedScaleFactor = new(1.2f, 1.2f, 1f);
    public Image? ColorSprite;
    protected RectTransform? rect;

    protected override void Awake()
    {
        base.Awake();
        if (button is not null) color = button.Colors.NormalColor;
        ColorSprite ??= GetComponent<Image>();
        rect = Transform as RectTransform;
    }

    public override void SetSelection(bool selectionEnabled)
    {
        selected = selectionEnabled;
        Transform.LocalScale = selectionEnabled ? SelectedScaleFactor : Vector3.One;
    }

    public override void SetColor(Color newColor)
    {
        color = newColor;
        if (Button is { } b)
        {
            var colors = b.Colors;
            colors.NormalColor = newColor;
            b.Colors = colors;
        }
        if (ColorSprite is not null && !ColorSprite.IsDestroyed) ColorSprite.Color = newColor;
    }

    public override void SetMaterial(Material? material)
    {
        if (material is not null && ColorSprite is not null && !ColorSprite.IsDestroyed) ColorSprite.Material = material;
    }

    public override void Show() => throw new NotSupportedException("A square colour button cannot be shown or hidden.");

    public override void Hide() => throw new NotSupportedException("A square colour button cannot be shown or hidden.");
}

/// <summary>A square button (the "new custom colour" one) that keeps its own look.</summary>
public class RectCustomColorSelector : AbstractUIColoringToolSelector
{
    public override void SetSelection(bool selectionEnabled) => selected = selectionEnabled;

    public override void SetColor(Color newColor)
    {
    }

    public override void SetMaterial(Material? material)
    {
    }

    public override void Show()
    {
    }

    public override void Hide()
    {
    }
}
