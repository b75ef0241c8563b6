using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.UI;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Scenes;

/// <summary>Small builders for the coloring scene's UI: rectangles, labels and pill buttons with hover feedback.</summary>
internal static class ColoringSceneUi
{
    public const float BUTTON_HEIGHT = 44f;

    /// <summary>Width of a button with a counter badge in a narrow window: the icon and the badge side by side.</summary>
    public const float COUNTER_BUTTON_COMPACT_WIDTH = 76f;

    /// <summary>Tints of a button's background: lighter while hovered, darker while pressed, faded while disabled.</summary>
    public static readonly ColorBlock ButtonColors = new()
    {
        NormalColor = new Color(1f, 1f, 1f, 1f),
        HighlightedColor = new Color(0.86f, 0.9f, 0.9f, 1f),
        PressedColor = new Color(0.72f, 0.78f, 0.78f, 1f),
        SelectedColor = new Color(1f, 1f, 1f, 1f),
        DisabledColor = new Color(1f, 1f, 1f, 0.45f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    public static RectTransform Rect(string name, Transform parent)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        return (RectTransform)o.Transform;
    }

    /// <summary>Fills the parent, inset by the given margins (UI units).</summary>
    public static RectTransform Stretch(RectTransform rect, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return rect;
    }

    /// <summary>A fixed-size rectangle around a point of the parent given in normalised coordinates.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    public static UiImage Fill(RectTransform rect, Color color, Sprite? sprite = null, bool raycast = false) =>
        rect.SceneObject.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            if (sprite is not null && sprite.Border != Vector4.Zero) i.Type = ImageType.Sliced;
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    public static Text Label(RectTransform rect, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        rect.SceneObject.AddComponent<Text>(t =>
        {
            t.Font = ColoringSceneArt.Font;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Value = value;
            t.RaycastTarget = false;
        });

    public static void Preferred(RectTransform rect, float width = -1, float height = -1, float flexibleWidth = -1, float flexibleHeight = -1) =>
        rect.SceneObject.AddComponent<LayoutElement>(e =>
        {
            if (width >= 0)
            {
                e.MinWidth = width;
                e.PreferredWidth = width;
            }
            if (height >= 0)
            {
                e.MinHeight = height;
                e.PreferredHeight = height;
            }
            if (flexibleWidth >= 0) e.FlexibleWidth = flexibleWidth;
            if (flexibleHeight >= 0) e.FlexibleHeight = flexibleHeight;
        });

    /// <summary>
    /// A rounded button of the given width: an icon and, when given, a label. The background takes the
    /// hover and press tints; the icon and label keep their colour.
    /// </summary>
    public static Button PillButton(string name, Transform parent, float width, Color fill, Color ink, ColoringIcon? icon, string? label, int fontSize = 17)
    {
        var rect = Rect(name, parent);
        rect.SizeDelta = new Vector2(width, BUTTON_HEIGHT);
        Preferred(rect, width: width, height: BUTTON_HEIGHT);
        var background = Fill(rect, fill, ColoringSceneArt.Panel, raycast: true);
        // A full pill: the corner radius is half the height.
        background.PixelsPerUnitMultiplier = ColoringSceneArt.PANEL_RADIUS / (BUTTON_HEIGHT * 0.5f);
        var button = rect.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Colors = ButtonColors;
        });
        float iconSize = 26f;
        bool both = icon is not null && !string.IsNullOrEmpty(label);
        if (icon is { } i)
        {
            var iconRect = Rect("Icon", rect);
            float x = both ? -width * 0.5f + 14f + iconSize * 0.5f : 0f;
            Place(iconRect, new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(x, 0f));
            Fill(iconRect, ink, ColoringSceneArt.Icon(i));
        }
        if (!string.IsNullOrEmpty(label))
        {
            var labelRect = Stretch(Rect("Label", rect), left: both ? 14f + iconSize + 6f : 8f, right: both ? 14f : 8f);
            Label(labelRect, label, fontSize, ink, both ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        }
        return button;
    }

    /// <summary>A root canvas drawn at the given order, in screen pixels scaled by the screen's density.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var o = SceneObject.Create<RectTransform>(name, null);
        float scale = MathF.Max(1f, Screen.Dpi / 96f);
        o.AddComponent<CanvasScaler>(s =>
        {
            s.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
            s.ScaleFactor = scale;
        });
        o.AddComponent<Engine.UI.Canvas>(c => c.SortingOrder = sortingOrder);
        return (RectTransform)o.Transform;
    }

    public static Color Skin(ColorSchemeCode code, Color32 fallback) => ColoringSceneArt.Skin(code, fallback);
}
