using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.UI;

namespace Huebook.Scenes;

/// <summary>The look of the menu and the small builders its scene is made of.</summary>
internal static class MenuSceneKit
{
    public const string FONT_RESOURCE = "Fonts/DejaVuSans";
    public const int FONT_RASTER_SIZE = 48;

    /// <summary>Where a tile's card lies inside its cell: the card sprite's margin for its shadow (blur and drop).</summary>
    public const float TILE_CARD_INSET = 11f;

    public static readonly Color Background = new(0.965f, 0.957f, 0.984f, 1f);
    public static readonly Color Card = new(1f, 1f, 1f, 1f);
    public static readonly Color Accent = new(0.486f, 0.361f, 1f, 1f);
    public static readonly Color AccentLight = new(0.906f, 0.878f, 1f, 1f);
    public static readonly Color Ink = new(0.17f, 0.16f, 0.25f, 1f);
    public static readonly Color InkMuted = new(0.45f, 0.44f, 0.52f, 1f);
    public static readonly Color NewBadge = new(1f, 0.36f, 0.54f, 1f);
    public static readonly Color Done = new(0.2f, 0.76f, 0.56f, 1f);
    public static readonly Color ErrorFill = new(1f, 0.93f, 0.93f, 1f);
    public static readonly Color ErrorInk = new(0.75f, 0.2f, 0.25f, 1f);
    public static readonly Color Dim = new(0.08f, 0.07f, 0.12f, 0.55f);
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    private static Font? font;

    static MenuSceneKit()
    {
        EngineLifecycle.RuntimeReset += () => font = null;
    }

    /// <summary>The menu's font, loaded once per run; also every text's default.</summary>
    public static Font? UiFont()
    {
        if (font is null || font.IsDestroyed)
        {
            var bytes = Resources.LoadBytes(FONT_RESOURCE, ".ttf");
            font = bytes is null ? null : Font.Load(bytes, FONT_RASTER_SIZE, "DejaVuSans");
            if (font is null) Log.Error($"MenuScene: the font \"{FONT_RESOURCE}\" is missing; texts stay empty.");
        }
        if (font is not null && (Text.DefaultFont is null || Text.DefaultFont.IsDestroyed)) Text.DefaultFont = font;
        return font;
    }

    // ---- rectangles ----

    public static RectTransform Rect(string name, Transform parent) => (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;

    public static RectTransform TemplateRect(string name) => (RectTransform)SceneObject.CreateTemplate<RectTransform>(name).Transform;

    /// <summary>Fills the parent, inset by the given amounts.</summary>
    public static RectTransform Stretch(this RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A strip across the parent's top, <paramref name="top"/> below its edge.</summary>
    public static RectTransform TopStrip(this RectTransform rt, float height, float top = 0, float left = 0, float right = 0)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(left, -top - height);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A strip across the parent's bottom.</summary>
    public static RectTransform BottomStrip(this RectTransform rt, float height, float bottom = 0, float left = 0, float right = 0)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, bottom + height);
        return rt;
    }

    /// <summary>The left or right half of the parent, with <paramref name="gap"/> left free between the halves.</summary>
    public static RectTransform Half(this RectTransform rt, bool right, float gap = 12)
    {
        rt.AnchorMin = right ? new Vector2(0.5f, 0) : Vector2.Zero;
        rt.AnchorMax = right ? Vector2.One : new Vector2(0.5f, 1);
        rt.OffsetMin = right ? new Vector2(gap / 2, 0) : Vector2.Zero;
        rt.OffsetMax = right ? Vector2.Zero : new Vector2(-gap / 2, 0);
        return rt;
    }

    /// <summary>A fixed-size rectangle placed at a point of the parent (both anchors there, pivot the same).</summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    // ---- graphics ----

    public static Image AddImage(this RectTransform rt, Color color, Sprite? sprite = null, bool sliced = false)
    {
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        });
    }

    public static Image Panel(this RectTransform rt, Color color, int radius = 16) => rt.AddImage(color, GallerySprites.RoundedRect(radius), sliced: true);

    /// <summary>The soft violet drop shadow under the header and the dialog cards.</summary>
    public static Shadow DropShadow(this RectTransform rt, float alpha, float drop)
    {
        return rt.SceneObject.AddComponent<Shadow>(s =>
        {
            s.EffectColor = new Color(0.1f, 0.05f, 0.2f, alpha);
            s.EffectDistance = new Vector2(0, -drop);
        });
    }

    public static Text AddText(this RectTransform rt, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        return rt.SceneObject.AddComponent<Text>(t =>
        {
            t.Font = UiFont();
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
    }

    public static Text Label(string name, Transform parent, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
        => Rect(name, parent).AddText(value, size, color, alignment);

    public static ColorBlock Tints(float highlight = 0.9f, float pressed = 0.78f) => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(highlight, highlight, highlight, 1f),
        PressedColor = new Color(pressed, pressed, pressed, 1f),
        SelectedColor = Color.White,
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    /// <summary>A rounded button with a centred caption; filled buttons carry the accent, plain ones the light accent.</summary>
    public static Button TextButton(RectTransform rt, string caption, bool filled, int fontSize = 18)
    {
        rt.Panel(filled ? Accent : AccentLight, 12);
        var button = rt.SceneObject.AddComponent<Button>(b => b.Colors = Tints());
        Rect("Caption", rt).Stretch(8, 8).AddText(caption, fontSize, filled ? Color.White : Accent, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>Two buttons side by side across the row, each given as its object's name, caption and fill.</summary>
    public static (Button left, Button right) ButtonPair(RectTransform row, (string name, string caption, bool filled) left,
        (string name, string caption, bool filled) right, int fontSize = 18)
    {
        var leftButton = TextButton(Rect(left.name, row).Half(right: false), left.caption, left.filled, fontSize);
        var rightButton = TextButton(Rect(right.name, row).Half(right: true), right.caption, right.filled, fontSize);
        return (leftButton, rightButton);
    }

    /// <summary>The privacy policy and terms of use links, side by side.</summary>
    public static (Button privacy, Button terms) LegalLinks(RectTransform row)
        => ButtonPair(row, ("Privacy", "Privacy Policy", false), ("Terms", "Terms of Use", false), 16);

    /// <summary>A toggle drawn by its own image alone (the image's sprite shows the state, not a tint).</summary>
    public static Toggle ImageToggle(this RectTransform rt, Image image, ColorBlock colors)
    {
        return rt.SceneObject.AddComponent<Toggle>(t =>
        {
            t.Colors = colors;
            t.TargetGraphic = image;
            t.ToggleTransition = ToggleTransition.None;
        });
    }

    /// <summary>
    /// A one-line text box in the menu's look: a light fill inside a border that turns to the accent while the box
    /// is focused, the text and its placeholder inset by <paramref name="left"/> and <paramref name="right"/> (room
    /// for an icon or a button at either end).
    /// </summary>
    public static TextField TextInput(RectTransform rt, string placeholder, int fontSize = 17, float left = 14, float right = 14)
    {
        var border = rt.Panel(AccentLight, 12);
        var fill = Rect("Fill", rt).Stretch(2, 2, 2, 2).Panel(Card, 10);
        var area = Rect("Area", rt).Stretch(left, right, 4, 4);
        area.SceneObject.AddComponent<RectMask2D>();
        var selection = Rect("Selection", area).AddImage(AccentLight);
        selection.RaycastTarget = false;
        selection.Enabled = false;
        var hint = Rect("Placeholder", area).Stretch().AddText(placeholder, fontSize, InkMuted);
        hint.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Rect("Text", area).Stretch().AddText("", fontSize, Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var caret = Rect("Caret", area).AddImage(Accent);
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var field = rt.SceneObject.AddComponent<TextField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = hint;
            f.Caret = caret;
            f.SelectionHighlight = selection;
            f.TargetGraphic = fill;
            f.Colors = Tints(0.98f, 0.95f);
        });
        // a field focused while its scene closes ends its edit as the border goes
        field.OnFocus.AddListener(() => { if (!border.IsDestroyed) border.Color = Accent; });
        field.OnEndEdit.AddListener(_ => { if (!border.IsDestroyed) border.Color = AccentLight; });
        return field;
    }

    /// <summary>A horizontal row whose children fill its height and keep their own widths.</summary>
    public static HorizontalLayoutGroup HorizontalRow(this RectTransform rt, RectOffset padding, float? spacing = null, TextAnchor? alignment = null)
    {
        return rt.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = padding;
            if (spacing is { } gap) g.Spacing = gap;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = true;
            if (alignment is { } anchor) g.ChildAlignment = anchor;
        });
    }

    /// <summary>A gallery tile: the card with its shadow as a button that lightens under the pointer.</summary>
    public static (RectTransform tile, Button button) TileCard(string name)
    {
        var tile = TemplateRect(name);
        var background = tile.AddImage(Color.White, GallerySprites.CardWithShadow(), sliced: true);
        var button = tile.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Colors = Tints(0.92f, 0.8f);
        });
        tile.SceneObject.AddComponent<GalleryTileHover>();
        return (tile, button);
    }

    /// <summary>The picture of a tile, inside the card's shadow margin, keeping its proportions; taps go to the tile.</summary>
    public static Image TileCover(RectTransform tile, float bottom)
    {
        var cover = Rect("Cover", tile).Stretch(20, 20, 20, bottom).AddImage(Color.White);
        cover.PreserveAspect = true;
        cover.RaycastTarget = false;
        return cover;
    }

    /// <summary>A round icon button.</summary>
    public static Button IconButton(RectTransform rt, Sprite icon, Color iconColor, Color? fill = null)
    {
        rt.AddImage(fill ?? AccentLight, GallerySprites.Circle());
        var button = rt.SceneObject.AddComponent<Button>(b => b.Colors = Tints());
        Rect("Icon", rt).Stretch(9, 9, 9, 9).AddImage(iconColor, icon).RaycastTarget = false;
        return button;
    }

    /// <summary>A dimmed full-screen backdrop with a centred card that fits the window.</summary>
    public static RectTransform DialogCard(RectTransform dialog, Vector2 maxSize)
    {
        dialog.Stretch().AddImage(Dim);
        var card = Rect("Card", dialog);
        card.At(new Vector2(0.5f, 0.5f), Vector2.Zero, maxSize);
        card.SceneObject.AddComponent<GalleryPanelFitter>(f =>
        {
            f.MaxSize = maxSize;
            f.Margin = new Vector2(16, 16);
        });
        card.Panel(Card, 20);
        card.DropShadow(0.18f, 6);
        // a click on the card itself is no click on the backdrop (which closes some dialogs)
        card.SceneObject.AddComponent<ClickSink>();
        return card;
    }

    /// <summary>A dialog's centred title along the top of its card.</summary>
    public static Text DialogTitle(RectTransform card, string title)
        => Rect("Title", card).TopStrip(40, 28, 32, 32).AddText(title, 26, Ink, TextAnchor.MiddleCenter);

    /// <summary>A dialog's centred message under its title.</summary>
    public static Text DialogMessage(RectTransform card, string message, float height, float top = 80, int fontSize = 17)
        => Rect("Text", card).TopStrip(height, top, 36, 36).AddText(message, fontSize, InkMuted, TextAnchor.MiddleCenter);

    /// <summary>The spinning ring shown while something loads.</summary>
    public static RectTransform Spinner(Transform parent, float size, Color color)
    {
        var rt = Rect("Loading", parent).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        rt.AddImage(color, GallerySprites.SpinnerRing()).RaycastTarget = false;
        rt.SceneObject.AddComponent<GalleryLoadingSpinner>();
        return rt;
    }

    /// <summary>A scroll view with a clipping viewport and a content rectangle that grows to fit what it holds.</summary>
    public static (ScrollRect scroll, RectTransform viewport, RectTransform content) ScrollView(RectTransform rt, bool vertical)
    {
        var viewport = Rect("Viewport", rt).Stretch();
        viewport.SceneObject.AddComponent<RectMask2D>();
        // See-through, but it takes the pointer so drags and the wheel work between the items too.
        viewport.AddImage(Clear);
        var content = Rect("Content", viewport);
        if (vertical)
        {
            content.TopStrip(0);
        }
        else
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.OffsetMin = Vector2.Zero;
            content.OffsetMax = Vector2.Zero;
        }
        content.SceneObject.AddComponent<ContentSizeFitter>(f =>
        {
            if (vertical) f.VerticalFit = FitMode.PreferredSize;
            else f.HorizontalFit = FitMode.PreferredSize;
        });
        var scroll = rt.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = viewport;
            s.Horizontal = !vertical;
            s.Vertical = vertical;
            s.MovementType = MovementType.Elastic;
            s.ScrollSensitivity = 60f;
            s.DecelerationRate = 0.1f;
        });
        return (scroll, viewport, content);
    }
}
