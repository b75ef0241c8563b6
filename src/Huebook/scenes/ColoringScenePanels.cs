using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Palette;
using Huebook.UI;
using static Huebook.Scenes.ColoringSceneUi;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Scenes;

/// <summary>
/// The coloring scene's panels below the picture and their dialogs: the paged palette of the free scene with
/// its custom colours, the colour customisation dialog and the sticker panel.
/// </summary>
internal static class ColoringScenePanels
{
    public const float PAGED_PALETTE_HEIGHT = 132f;
    public const float GROUP_SWATCH = 40f;
    public const float COLOR_SWATCH = 56f;
    public const float STICKER_PANEL_HEIGHT = 112f;
    public const float PACK_ICON = 40f;
    public const float STICKER_ICON = 56f;
    /// <summary>
    /// The viewport is inset by 4 at the top and bottom, which leaves 88 units for the clusters.
    /// </summary>
    public const float HEX_PALETTE_HEIGHT = 96f;
    /// <summary>
    /// Sets the cell size in the cluster's layout and also scales the "+" label in Hexagon.
    /// </summary>
    public const float HEX_RADIUS = 19f;
    public const float HEX_GROUP_SPACING = 14f;
    public const float HEX_SELECTED_OUTLINE = 4f;

    /// <summary>Groups in a row along the top, the selected group's colours in a row below; custom colours included.</summary>
    public static ComplexPaletteBuilder PagedPalette(RectTransform layout, OwnedSceneAssets owned, Color background, Color ink)
    {
        var root = Rect("PagedPalette", layout);
        Preferred(root, height: PAGED_PALETTE_HEIGHT);
        Fill(root, background, raycast: true);
        root.SceneObject.AddComponent<AnimatedLayoutElement>();
        PanelCanvas(root.SceneObject, shown: true);

        // Row heights leave room for the selected swatch, which Swatch enlarges 1.18 times: 40
        // becomes 47.2 in a row of 48, and 56 becomes about 66 in a row of 72.
        var groups = Row("Groups", root, top: 8f, height: GROUP_SWATCH + 8f, spacing: 8f);
        var colors = Row("Colors", root, top: GROUP_SWATCH + 20f, height: COLOR_SWATCH + 16f, spacing: 10f);

        // The helpers return templates that nobody owns yet; owned.Add records each one for
        // destruction with the scene and passes it back unchanged.
        var group = owned.Add(Swatch("Group Swatch", GROUP_SWATCH, null));
        var color = owned.Add(Swatch("Color Swatch", COLOR_SWATCH, null));
        // Labelled but not custom, so it gets the ordinary RectColorSelector and grows when
        // selected like the other groups; only the "+" swatch below gets RectCustomColorSelector.
        var customGroup = owned.Add(Swatch("Custom Group Swatch", GROUP_SWATCH, ("My", ink)));
        var newColor = owned.Add(Swatch("New Color Swatch", COLOR_SWATCH, ("+", ink), custom: true));
        return root.SceneObject.AddComponent<ComplexPaletteBuilder>(b =>
        {
            b.GroupSelectorTemplate = group;
            b.CustomGroupSelectorTemplate = customGroup;
            b.ColorSelectorTemplate = color;
            b.CustomColorSelectorTemplate = newColor;
            b.GroupSelectorsContainer = groups;
            b.ColorSelectorContainer = colors;
            b.CustomColors = true;
        });
    }

    /// <summary>
    /// Every colour group at once, each a honeycomb cluster of two interlocking rows of hexagons, side by side;
    /// the user's own colours come last, ending in the "new colour" hexagon.
    /// </summary>
    public static HexPaletteSelectionWidget HexPalette(RectTransform layout, OwnedSceneAssets owned, Color background, Color ink)
    {
        var root = Rect("HexPalette", layout);
        Preferred(root, height: HEX_PALETTE_HEIGHT);
        Fill(root, background, raycast: true);
        root.SceneObject.AddComponent<AnimatedLayoutElement>();
        PanelCanvas(root.SceneObject, shown: true);

        // The clusters scroll sideways when they are wider than the window (a narrow one, or many own colours).
        var viewport = Stretch(Rect("Viewport", root), top: 4f, bottom: 4f);
        var scroll = HorizontalScroller(viewport, "Groups", HEX_GROUP_SPACING, controlChildSize: true, out var groups);

        var cluster = owned.Add(SceneObject.CreateTemplate<RectTransform>("Hex Group"));
        cluster.AddComponent<HexLayoutGroup>(h =>
        {
            h.CellRadius = HEX_RADIUS;
            h.AlignHorizontal = true;
            h.StartAxis = GridAxis.Horizontal;
            h.Constraint = GridConstraint.FixedColumnCount;
            h.ConstraintCount = 3;
            h.Spacing = new Vector2(2f, 2f);
        });
        var color = owned.Add(Hexagon("Hex Color", null));
        var newColor = owned.Add(Hexagon("Hex New Color", ("+", ink)));

        var builder = root.SceneObject.AddComponent<HexPagePaletteBuilder>(b =>
        {
            b.GroupContainerTemplate = cluster;
            b.ColorSelectorTemplate = color;
            b.CustomColorSelectorTemplate = newColor;
            b.GroupsContainer = groups;
        });
        return root.SceneObject.AddComponent<HexPaletteSelectionWidget>(w =>
        {
            w.Builder = builder;
            w.CustomColors = true;
            w.Scroll = scroll;
        });
    }

    /// <summary>A hexagonal colour button; with a label it is the "new colour" button, which keeps its own look.</summary>
    private static SceneObject Hexagon(string name, (string text, Color ink)? label)
    {
        var template = SceneObject.CreateTemplate<RectTransform>(name);
        var hex = template.AddComponent<UIHex>(h =>
        {
            h.Color = Color.White;
            h.RaycastTarget = true;
        });
        template.AddComponent<Button>(b =>
        {
            b.TargetGraphic = hex;
            b.Transition = SelectableTransition.None;
        });
        if (label is { } l)
        {
            template.AddComponent<RectCustomColorSelector>();
            template.AddComponent<NormalizedOutline>(o =>
            {
                o.EffectColor = l.ink;
                o.Radius = 1.5f;
            });
            Label(Stretch(Rect("Label", (RectTransform)template.Transform)), l.text, (int)(HEX_RADIUS * 1.1f), l.ink);
            return template;
        }
        template.AddComponent<NormalizedOutline>();
        template.AddComponent<HexColorSelector>(s =>
        {
            s.OutlineNormal = 0f;
            s.OutlineSelected = HEX_SELECTED_OUTLINE;
        });
        return template;
    }

    /// <summary>The dialog in which the user makes a colour: hue ring, saturation–value triangle, material kinds, Apply and Delete.</summary>
    public static ColorCustomisationController CustomisationDialog(Transform container, OwnedSceneAssets owned, Color card, Color text, Color accent, Color soft)
    {
        var template = owned.Add(SceneObject.CreateTemplate<RectTransform>("Color Customisation"));
        var root = Stretch((RectTransform)template.Transform);
        var dim = Stretch(Rect("Background", root));
        Fill(dim, new Color(0.08f, 0.1f, 0.12f, 0.45f), raycast: true);
        var backgroundButton = dim.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None);

        var panel = Place(Rect("Card", root), new Vector2(0.5f, 0.5f), new Vector2(420f, 500f));
        Fill(panel, card, ColoringSceneArt.Panel, raycast: true);
        Label(Place(Rect("Title", panel), new Vector2(0.5f, 1f), new Vector2(360f, 36f), new Vector2(0f, -32f)), "Your colour", 24, text);

        const float size = 260f;
        var pickerBox = Place(Rect("Picker", panel), new Vector2(0.5f, 1f), new Vector2(size, size), new Vector2(0f, -62f - size * 0.5f));
        var picker = HsvPicker(pickerBox, size);

        var kinds = Place(Rect("Materials", panel), new Vector2(0.5f, 0f), new Vector2(380f, 84f), new Vector2(0f, 130f));
        kinds.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 10f;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var toggles = kinds.SceneObject.AddComponent<ToggleGroup>();
        var kindTemplate = owned.Add(MaterialToggle(accent));
        var materials = kinds.SceneObject.AddComponent<ColorPickerMaterial>(m =>
        {
            m.SelectorTemplate = kindTemplate;
            m.toggleGroup = toggles;
            m.container = kinds;
        });

        var apply = PillButton("Apply", panel, 150f, accent, card, null, "Apply");
        Place((RectTransform)apply.Transform, new Vector2(0.5f, 0f), new Vector2(150f, BUTTON_HEIGHT), new Vector2(-84f, 44f));
        var delete = PillButton("Delete", panel, 150f, soft, text, null, "Delete");
        Place((RectTransform)delete.Transform, new Vector2(0.5f, 0f), new Vector2(150f, BUTTON_HEIGHT), new Vector2(84f, 44f));

        template.AddComponent<DialogColorCustomisation>(d =>
        {
            d.Background = backgroundButton;
            d.ApplyButton = apply;
            d.DeleteButton = delete;
            d.ColorCustomisation = picker;
            d.MaterialCustomisation = materials;
        });
        return new SceneObject("Color Customisation Controller").AddComponent<ColorCustomisationController>(c =>
        {
            c.PopupTemplate = template;
            c.PopupContainer = container;
        });
    }

    /// <summary>
    /// Sticker packs along the top (only when there is more than one), the shown pack's stickers below; each row
    /// starts at the left like the palette bar and scrolls sideways when wider than the window. Hidden until the
    /// panel switch shows it.
    /// </summary>
    public static SceneObject StickerPanel(RectTransform layout, OwnedSceneAssets owned, Color background, Color selected, Color selectedEdge)
    {
        var root = Rect("Stickers", layout);
        Preferred(root, height: STICKER_PANEL_HEIGHT);
        Fill(root, background, raycast: true);
        PanelCanvas(root.SceneObject, shown: false);
        root.SceneObject.AddComponent<AnimatedLayoutElement>();
        // With the pack row hidden the sticker row sits in the middle of the panel. The rows lie in a child of
        // their own: a layout group on the panel would give it a height of its own when it is folded away.
        var rows = Stretch(Rect("Rows", root));
        rows.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(0, 0, 4, 4);
            g.Spacing = 2f;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        var packs = ScrollingRow("Packs", rows, height: PACK_ICON + 6f, spacing: 8f);
        var stickers = ScrollingRow("Sticker Icons", rows, height: STICKER_ICON + 8f, spacing: 10f);
        var packTemplate = owned.Add(StickerIcon("Pack Icon", PACK_ICON, selected, selectedEdge));
        var stickerTemplate = owned.Add(StickerIcon("Sticker Icon", STICKER_ICON, selected, selectedEdge));
        root.SceneObject.AddComponent<ComplexStickerSelector>(s =>
        {
            s.GroupItemIconTemplate = packTemplate;
            s.SingleItemIconTemplate = stickerTemplate;
            s.StickerPacksContainer = packs;
            s.StickersContainer = stickers;
        });
        return root.SceneObject;
    }

    // A row of a vertical layout whose buttons start at the left and scroll with the wheel or a drag; returns
    // the content the buttons go in, whose parent is the row.
    private static RectTransform ScrollingRow(string name, RectTransform parent, float height, float spacing)
    {
        var viewport = Rect(name + " Viewport", parent);
        Preferred(viewport, height: height);
        HorizontalScroller(viewport, name, spacing, controlChildSize: false, out var content);
        return content;
    }

    // A viewport's row that starts at the left and scrolls sideways with the wheel or a drag; the viewport's clear
    // image takes the drags and the wheel between the row's children.
    private static ScrollRect HorizontalScroller(RectTransform viewport, string name, float spacing, bool controlChildSize, out RectTransform content)
    {
        viewport.SceneObject.AddComponent<UiImage>(i => i.Color = Color.Clear);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var row = Rect(name, viewport);
        row.AnchorMin = Vector2.Zero;
        row.AnchorMax = new Vector2(0f, 1f);
        row.Pivot = new Vector2(0f, 0.5f);
        row.SizeDelta = Vector2.Zero;
        RowLayout(row, spacing, TextAnchor.MiddleLeft, controlChildSize);
        row.SceneObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        content = row;
        return viewport.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = row;
            s.Horizontal = true;
            s.Vertical = false;
            s.MovementType = MovementType.Elastic;
            s.ScrollSensitivity = 48f;
        });
    }

    /// <summary>
    /// The canvas by which the panel switch shows one panel below the picture at a time. It draws as part of
    /// the scene's UI; a panel switched off has no height in the layout, so nothing of it shows.
    /// </summary>
    public static void PanelCanvas(SceneObject panel, bool shown)
    {
        // Reuses a canvas the panel already has, so repeated calls only flip Enabled and never add
        // a second one. The panel's object itself stays active.
        if (panel.GetComponent<Engine.UI.Canvas>() is { } existing)
        {
            existing.Enabled = shown;
            return;
        }
        panel.AddComponent<Engine.UI.Canvas>(c => c.Enabled = shown);
    }

    private static RectTransform Row(string name, RectTransform parent, float top, float height, float spacing)
    {
        var row = Rect(name, parent);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1f);
        row.AnchoredPosition = new Vector2(0f, -top);
        row.SizeDelta = new Vector2(0f, height);
        RowLayout(row, spacing, TextAnchor.MiddleCenter, controlChildSize: false);
        return row;
    }

    // A row of the panels: children side by side, inset from the panel's sides, never stretched to fill it.
    private static void RowLayout(RectTransform row, float spacing, TextAnchor alignment, bool controlChildSize) =>
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(12, 12, 0, 0);
            g.Spacing = spacing;
            g.ChildAlignment = alignment;
            g.ChildControlWidth = controlChildSize;
            g.ChildControlHeight = controlChildSize;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });

    /// <summary>A round colour button; a custom one keeps its own look (the "new colour" button).</summary>
    private static SceneObject Swatch(string name, float size, (string text, Color ink)? label, bool custom = false)
    {
        var template = SceneObject.CreateTemplate<RectTransform>(name);
        var rect = (RectTransform)template.Transform;
        rect.SizeDelta = new Vector2(size, size);
        var image = template.AddComponent<UiImage>(i =>
        {
            i.Sprite = ColoringSceneArt.Disc;
            i.Color = custom ? new Color(1f, 1f, 1f, 1f) : Color.White;
            i.RaycastTarget = true;
        });
        template.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.Transition = SelectableTransition.None;
        });
        if (custom) template.AddComponent<RectCustomColorSelector>();
        else template.AddComponent<RectColorSelector>(s => s.SelectedScaleFactor = new Vector3(1.18f, 1.18f, 1f));
        if (label is { } l) Label(Stretch(Rect("Label", rect)), l.text, (int)(size * 0.4f), l.ink);
        return template;
    }

    /// <summary>The hue ring with the saturation–value triangle inside, filling a square box of the given size.</summary>
    public static ColorPickerHSV HsvPicker(RectTransform pickerBox, float size)
    {
        var ringBox = Stretch(Rect("Ring", pickerBox));
        ringBox.SceneObject.AddComponent<HueRingGraphic>(g => g.InnerRadius = 0.8f);
        var ring = ringBox.SceneObject.AddComponent<ColorPickerRingH>(r => r.width = 0.8f);
        // The triangle is drawn inside the circle its square rectangle encloses: the ring's inner edge, less a gap.
        float inner = size * 0.8f - 8f;
        var triBox = Place(Rect("Triangle", pickerBox), new Vector2(0.5f, 0.5f), new Vector2(inner, inner));
        triBox.SceneObject.AddComponent<SVTriangleGraphic>();
        var triangle = triBox.SceneObject.AddComponent<ColorPickerTriangleSV>();
        var cursorSV = Cursor("Cursor SV", pickerBox, 18f);
        var cursorH = Cursor("Cursor H", pickerBox, 22f);
        var picker = pickerBox.SceneObject.AddComponent<ColorPickerHSV>(p =>
        {
            p.HRing = ring;
            p.SVTriangle = triangle;
            p.CursorSV = cursorSV;
            p.CursorH = cursorH;
            p.hRingWidth = 0.8f;
        });
        // The picker takes drags and clicks over its whole square.
        pickerBox.SceneObject.AddComponent<UiImage>(i => i.Color = Color.Clear);
        return picker;
    }

    private static ColorPickerIndicator Cursor(string name, RectTransform parent, float size)
    {
        var rect = Place(Rect(name, parent), new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var ring = Fill(rect, Color.White, ColoringSceneArt.Ring);
        rect.SceneObject.AddComponent<Outline>(o => o.EffectColor = new Color(0f, 0f, 0f, 0.35f));
        return rect.SceneObject.AddComponent<ColorPickerIndicator>(c => c.Indicator = ring);
    }

    private static SceneObject MaterialToggle(Color outlineColor)
    {
        var template = SceneObject.CreateTemplate<RectTransform>("Material Kind");
        var rect = (RectTransform)template.Transform;
        rect.SizeDelta = new Vector2(60f, 60f);
        var outline = template.AddComponent<UiImage>(i =>
        {
            i.Sprite = ColoringSceneArt.Disc;
            i.Color = outlineColor;
            i.RaycastTarget = true;
        });
        var inner = Place(Rect("Inner", rect), new Vector2(0.5f, 0.5f), new Vector2(60f, 60f));
        var image = Fill(inner, Color.White, ColoringSceneArt.Disc);
        var toggle = template.AddComponent<Toggle>(t => t.TargetGraphic = outline);
        template.AddComponent<ColorPickerMaterialSelector>(s =>
        {
            s.image = image;
            s.outline = outline;
            s.innerRect = inner;
            s.toggle = toggle;
        });
        return template;
    }

    // The selected button shows a tinted, edged tile behind its sticker.
    private static SceneObject StickerIcon(string name, float size, Color selected, Color selectedEdge)
    {
        var template = SceneObject.CreateTemplate<RectTransform>(name);
        var rect = (RectTransform)template.Transform;
        rect.SizeDelta = new Vector2(size, size);
        var background = template.AddComponent<UiImage>(i =>
        {
            i.Sprite = ColoringSceneArt.Panel;
            i.Type = ImageType.Sliced;
            i.Color = new Color(1f, 1f, 1f, 1f);
            i.RaycastTarget = true;
        });
        template.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Colors = ButtonColors;
        });
        var highlight = Stretch(Rect("Selection", rect));
        var selection = Fill(highlight, selected, ColoringSceneArt.Panel);
        selection.Type = ImageType.Sliced;
        highlight.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = selectedEdge;
            o.EffectDistance = new Vector2(2f, -2f);
        });
        selection.Enabled = false;
        var icon = Place(Rect("Icon", rect), new Vector2(0.5f, 0.5f), new Vector2(size - 10f, size - 10f));
        var iconImage = Fill(icon, Color.White);
        template.AddComponent<StickerSelector>(s =>
        {
            s.ColorSprite = iconImage;
            s.SelectionObject = selection;
        });
        return template;
    }
}
