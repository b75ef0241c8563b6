/*
 * Builds the replay's own canvas in code and returns the ReplayOverlay that drives it. A vertical
 * layout stacks the picture area, the control bar and a strip for the banner; the picture area
 * takes the height the other two leave. The bar holds the slider and a row with the buttons, the
 * export progress and the status text. The overlay component is added last, when each part it
 * refers to exists. A caller may pass another sorting order to place the replay among other
 * canvases.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Replay;
using Huebook.UI;
using static Huebook.Scenes.ColoringSceneUi;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Scenes;

/// <summary>The replay over a scene: the picture on a dimmed screen, and below it play, the slider, the exports and close.</summary>
internal static class ReplayOverlayBuilder
{
    public const float BAR_HEIGHT = 120f;

    /// <summary>Over the scene, its card and its dialogs; under full-screen ads.</summary>
    public const int SORTING_ORDER = 28000;

    public static ReplayOverlay Build(int sortingOrder = SORTING_ORDER)
    {
        var header = Skin(ColorSchemeCode.ACCENT_DARK, new Color32(62, 124, 135, 255));
        var light = Skin(ColorSchemeCode.TEXT_LIGHT, new Color32(255, 255, 255, 255));
        var card = Skin(ColorSchemeCode.BG, new Color32(247, 245, 240, 255));
        var text = Skin(ColorSchemeCode.TEXT_DARK, new Color32(51, 64, 77, 255));

        var canvas = Canvas("Replay", sortingOrder);
        var root = Stretch(Rect("Replay Root", canvas));
        Fill(root, new Color(0.08f, 0.1f, 0.12f, 0.9f), raycast: true);
        // Height is not shared out evenly, so spare height goes to the frame area, the child with
        // a flexible height. On a canvas 800 high without a banner it gets 800 - 120 = 680.
        root.SceneObject.AddComponent<Engine.UI.Layout.VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        var area = Rect("Frame Area", root);
        Preferred(area, flexibleHeight: 1f);
        var frame = Fill(Stretch(Rect("Frame", area), 24f, 24f, 24f, 12f), Color.White);
        // The image keeps the picture's proportions inside the frame and does not stretch to fill
        // it.
        frame.PreserveAspect = true;

        var bar = Rect("Bar", root);
        Preferred(bar, height: BAR_HEIGHT);
        Fill(bar, card, raycast: true);
        // The advertising banner lies over the bottom of the screen while it shows; the bar stays above it.
        var bannerSpace = Rect("Banner Space", root);
        // With a height of 0 the strip takes no room. Any height it gains comes off the frame
        // area: 50 units here make the picture area 50 lower and lift the bar by as much.
        Preferred(bannerSpace, height: 0f);
        Fill(bannerSpace, card);
        bannerSpace.SceneObject.AddComponent<Ads.AdMobBannerLayoutElement>();

        // The slider is 120 - 14 - 80 = 26 high and the button row 120 - 46 - 14 = 60, with 6
        // units between them. A change to BAR_HEIGHT makes the row taller or lower but leaves the
        // slider at 26, as its far inset follows the constant.
        var track = Stretch(Rect("Slider", bar), 24f, 24f, 14f, BAR_HEIGHT - 40f);
        Fill(track, new Color(0.8f, 0.82f, 0.84f, 1f), ColoringSceneArt.Panel, raycast: true);
        var played = Fill(Stretch(Rect("Played", track)), header, ColoringSceneArt.Panel);
        played.Type = ImageType.Filled;
        played.FillMethod = FillMethod.Horizontal;
        played.FillOrigin = (int)OriginHorizontal.Left;
        played.FillAmount = 0f;
        var handle = Place(Rect("Handle", track), new Vector2(0f, 0.5f), new Vector2(22f, 22f));
        Fill(handle, header, ColoringSceneArt.Disc);
        var slider = track.SceneObject.AddComponent<ReplaySlider>(s =>
        {
            s.FillImage = played;
            s.Handle = handle;
        });

        var row = Stretch(Rect("Buttons", bar), 24f, 24f, 46f, 14f);
        // The group reads widths from the layout settings of its children but leaves their heights
        // alone. So the progress bar and the status text below set a SizeDelta for their height as
        // well as a preferred size.
        row.SceneObject.AddComponent<Engine.UI.Layout.HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 12f;
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var play = PillButton("Play", row, 110f, header, light, null, "Pause");
        var video = PillButton("Save Video", row, 140f, header, light, ColoringIcon.Save, "Video");
        var gif = PillButton("Save GIF", row, 120f, header, light, ColoringIcon.Save, "GIF");
        // Cancel and Close take the two colours in reverse order, which sets them apart from the
        // play and save buttons.
        var cancel = PillButton("Cancel", row, 110f, light, header, null, "Cancel");
        var progressTrack = Rect("Export Progress", row);
        progressTrack.SizeDelta = new Vector2(160f, 10f);
        Preferred(progressTrack, width: 160f, height: 10f);
        var progress = Fill(progressTrack, header, ColoringSceneArt.Panel);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillOrigin = (int)OriginHorizontal.Left;
        var statusRect = Rect("Status", row);
        statusRect.SizeDelta = new Vector2(0f, BUTTON_HEIGHT);
        // The status text is the flexible child of the row. It takes the width the others leave
        // and so pushes the close button to the right end.
        Preferred(statusRect, flexibleWidth: 1f, height: BUTTON_HEIGHT);
        var status = Label(statusRect, "", 14, text, TextAnchor.MiddleLeft);
        status.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var close = PillButton("Close Replay", row, 110f, light, header, null, "Close");

        // The component sits on the canvas while Root is the child that holds all the visuals, so
        // switching Root off does not disable the component.
        return canvas.SceneObject.AddComponent<ReplayOverlay>(o =>
        {
            o.Root = root.SceneObject;
            o.Frame = frame;
            o.Slider = slider;
            o.PlayButton = play;
            // Found by name, so it depends on the button having a child called Label. Without one
            // the field is null and no error is raised here.
            o.PlayLabel = play.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
            o.SaveVideoButton = video;
            o.SaveGifButton = gif;
            o.CancelButton = cancel;
            o.CloseButton = close;
            o.Status = status;
            o.ExportProgress = progress;
        });
    }
}
