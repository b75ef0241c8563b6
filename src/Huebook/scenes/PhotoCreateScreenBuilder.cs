/*
 * Builds two widget trees in code: the screen that turns a photo into a picture, and the dialog
 * that browses for photo files. Build lays out the header, the preview area, two side cards and
 * two dialogs under one root, then adds a PhotoCreateScreen to that root and gives it the parts it
 * drives. The private helpers each assemble one control or dialog and return just what the caller
 * has to keep. BuildBrowser follows the same pattern on its own and returns a PhotoFileBrowser. No
 * click handler is attached here, so how the controls react is up to those two components.
 */
using System.Numerics;
using Huebook.Artworks;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Replay;
using Huebook.UI;
using static Huebook.Scenes.MenuSceneKit;

namespace Huebook.Scenes;

/// <summary>The gallery's screen that makes a picture from a photo, and the app's own photo browser.</summary>
internal static class PhotoCreateScreenBuilder
{
    /// <summary>
    /// Each height has to hold the fixed rows of its card. In the first card the palette ends at
    /// 192 + 72 = 264 and the switch row starts at 322 - 14 - 34 = 274. In the second, the colours
    /// row ends at 180 + 40 = 220 and the buttons start at 292 - 16 - 48 = 228. A taller row needs
    /// a taller card, or the strips from the top run into those from the bottom.
    /// </summary>
    public const float SIDE_A_HEIGHT = 322f;
    public const float SIDE_B_HEIGHT = 292f;

    public static PhotoCreateScreen Build(RectTransform parent)
    {
        var root = Rect("PhotoCreate", parent).Stretch();
        // takes every pointer: nothing of the gallery under it reacts
        root.AddImage(Background);

        var header = Rect("Header", root).TopStrip(PhotoCreateScreen.HEADER_HEIGHT);
        header.Panel(Card, 0);
        header.DropShadow(0.08f, 3);
        var title = Rect("Title", header).Stretch(24, 24).AddText("New picture", 24, Ink);

        var area = Rect("PreviewArea", root);
        // a shade off white, so that the white of the outlines shows where the picture ends
        area.Panel(new Color(0.925f, 0.918f, 0.957f, 1f), 20);
        area.DropShadow(0.1f, 3);
        // The size of 400 by 300 is just a start, and the Clear colour keeps the image unseen. The
        // screen component gets both this image and the area around it, so it can fit one into the
        // other.
        var preview = Rect("Preview", area).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300)).AddImage(Clear);
        preview.RaycastTarget = false;
        // Stretched over the preview and not over the area, so the numbers share the picture's
        // rectangle and follow it when it is moved or resized.
        var numbers = Rect("Numbers", preview.Transform).Stretch();
        var numberTemplate = TemplateRect("Number");
        numberTemplate.SizeDelta = new Vector2(32, 20);
        var numberText = numberTemplate.AddText("", 12, Ink, TextAnchor.MiddleCenter);
        // A number wider than the 32 units of its box runs over the sides and stays on one line,
        // centred on its spot.
        numberText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var message = Rect("Message", area).Stretch(40, 40, 40, 40).AddText("", 18, InkMuted, TextAnchor.MiddleCenter);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Hangs 14 units in from the top right corner of the area. The corner radius of 17 is half
        // the height of 34, which gives round ends.
        var working = Rect("Working", area).At(new Vector2(1, 1), new Vector2(-14, -14), new Vector2(124, 34));
        working.Panel(AccentLight, 17).RaycastTarget = false;
        var spin = Rect("Spin", working).At(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(22, 22));
        spin.AddImage(Accent, GallerySprites.SpinnerRing()).RaycastTarget = false;
        spin.SceneObject.AddComponent<GalleryLoadingSpinner>();
        // The left inset of 38 clears the spinner: 8 of margin, 22 of ring and 8 of gap.
        Rect("Caption", working).Stretch(38, 8).AddText("Working…", 15, Accent);
        // Hidden until the screen component, which holds this object as Working, switches it on.
        working.SceneObject.SetActive(false);

        // the photo, the palette it gives and how the preview looks
        var sideA = Rect("Look", root);
        sideA.SizeDelta = new Vector2(PhotoCreateScreen.SIDE_WIDTH, SIDE_A_HEIGHT);
        sideA.Panel(Card, 20);
        sideA.DropShadow(0.1f, 3);
        // The strips of this card are placed by hand from its top: photo 16 to 156, caption 166 to
        // 188, palette 192 to 264. Changing one height means moving those below it.
        var photoFrame = Rect("PhotoFrame", sideA).TopStrip(140, 16, 16, 16);
        photoFrame.Panel(Background, 12);
        var photo = Rect("Photo", photoFrame).Stretch(6, 6, 6, 6).AddImage(Clear);
        photo.RaycastTarget = false;
        var paletteCaption = Rect("PaletteCaption", sideA).TopStrip(22, 166, 18, 18).AddText("", 15, InkMuted);
        var paletteRow = Rect("Palette", sideA).TopStrip(72, 192, 16, 16);
        // Three rows take 3 * 20 + 2 * 3 = 66 of the 72 units of height, while a fourth would need
        // 89. Forty swatches in three rows need 14 columns, which is 14 * 20 + 13 * 2 = 306 units
        // of width, so a narrower card or larger cells would spill out of the strip.
        paletteRow.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            // 40 colours take three rows in either layout
            g.CellSize = new Vector2(20, 20);
            g.Spacing = new Vector2(2, 3);
            g.ChildAlignment = TextAnchor.UpperLeft;
        });
        var swatch = TemplateRect("Swatch");
        swatch.AddImage(Color.White, GallerySprites.Circle()).RaycastTarget = false;
        Rect("Number", swatch).Stretch().AddText("", 10, Color.White, TextAnchor.MiddleCenter);
        var colouredRow = Rect("ColouredRow", sideA).BottomStrip(34, 14, 18, 16);
        // The right inset of 70 keeps the caption off the switch, which is 56 wide, with 14 to
        // spare.
        Rect("Caption", colouredRow).Stretch(right: 70).AddText("Show the colours", 17, Ink);
        var colouredToggle = Switch(Rect("Switch", colouredRow).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(56, 30)));

        // what the picture is made with
        var sideB = Rect("Controls", root);
        sideB.SizeDelta = new Vector2(PhotoCreateScreen.SIDE_WIDTH, SIDE_B_HEIGHT);
        sideB.Panel(Card, 20);
        sideB.DropShadow(0.1f, 3);
        var colorsRow = Rect("ColorsRow", sideB).TopStrip(40, 16, 18, 16);
        Rect("Caption", colorsRow).Stretch(right: 150).AddText("Colours", 17, Ink);
        // The three parts are placed from the right end of the row: the plus takes 0 to 40, the
        // value 50 to 102 and the minus 106 to 146. The caption's right inset of 150 stays clear
        // of them all.
        var fewer = Stepper(Rect("Fewer", colorsRow).At(new Vector2(1, 0.5f), new Vector2(-106, 0), new Vector2(40, 40)), plus: false);
        var colorsValue = Rect("Value", colorsRow).At(new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(52, 40)).AddText("24", 20, Ink, TextAnchor.MiddleCenter);
        var more = Stepper(Rect("More", colorsRow).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(40, 40)), plus: true);

        var detailRow = Rect("DetailRow", sideB).TopStrip(26, 68, 18, 16);
        Rect("Caption", detailRow).Stretch(right: 160).AddText("Detail", 17, Ink);
        var detailValue = Rect("Value", detailRow).Stretch(left: 120).AddText("", 15, InkMuted, TextAnchor.MiddleRight);
        // The side insets of 26 leave room for the handle. It is 26 wide, so at either end of the
        // track it sticks out by 13 and still stays inside the card.
        var slider = Slider(Rect("DetailSlider", sideB).TopStrip(24, 100, 26, 26));
        var ends = Rect("Ends", sideB).TopStrip(18, 126, 18, 18);
        Rect("Large", ends).Stretch().AddText("large regions", 13, InkMuted);
        Rect("Fine", ends).Stretch().AddText("fine", 13, InkMuted, TextAnchor.MiddleRight);

        Rect("MyColorsCaption", sideB).TopStrip(22, 152, 18, 16).AddText("My colours  (numbered first, in this order)", 15, InkMuted);
        var mine = Rect("MyColors", sideB).TopStrip(40, 180, 16, 16);
        // The group only places its children and leaves their sizes alone, so each must bring its
        // own SizeDelta, as the 36 by 36 template and the add button do.
        mine.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8;
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var myColor = TemplateRect("MyColor");
        myColor.SizeDelta = new Vector2(36, 36);
        myColor.AddImage(Color.White, GallerySprites.Circle());
        // Pushed 6 units out over the top right corner of the colour. The row's spacing is 8, so 2
        // units stay free before the next colour; a larger push or a smaller spacing would make
        // the badge touch its neighbour.
        var remove = Rect("Remove", myColor).At(new Vector2(1, 1), new Vector2(6, 6), new Vector2(18, 18));
        remove.AddImage(Ink, GallerySprites.Circle());
        remove.SceneObject.AddComponent<Button>(b => b.Colors = Tints());
        // The cross takes no pointer, so a tap on it reaches the disc that carries the button.
        Rect("Icon", remove).Stretch(4, 4, 4, 4).AddImage(Color.White, GallerySprites.Cross()).RaycastTarget = false;
        // The add button is a child of the same row as the colours, so the layout group places it
        // by its order among them. Code that adds colours to the row has to mind that order to
        // keep the button at the end.
        var add = Rect("AddColor", mine);
        add.SizeDelta = new Vector2(36, 36);
        add.AddImage(AccentLight, GallerySprites.Circle());
        var addButton = add.SceneObject.AddComponent<Button>(b => b.Colors = Tints());
        // The bottom inset of 3 lifts the centred sign by 1.5 units.
        Rect("Plus", add).Stretch(0, 0, 0, 3).AddText("+", 26, Accent, TextAnchor.MiddleCenter);

        var buttons = Rect("Buttons", sideB).BottomStrip(48, 16, 16, 16);
        // The buttons come back in the order in which their captions are passed, so swapping the
        // two entries without swapping the names would turn Cancel into Create.
        var (cancel, create) = ButtonPair(buttons, ("Cancel", "Cancel", false), ("Create", "Create", true));

        // Both dialogs are made after the cards, as later children of the root, so they are drawn
        // over them. Moving these calls up would put the dialogs underneath.
        var (pickerRoot, picker, sample, pickerBack, pickerAdd) = PickerDialog(root);
        var (making, progress, makingLabel, makingCancel) = MakingDialog(root);

        // The component knows the widgets only through these assignments. A control built above
        // but left out here still compiles and shows, yet the component cannot reach it.
        return root.SceneObject.AddComponent<PhotoCreateScreen>(s =>
        {
            s.Root = root.SceneObject;
            s.Title = title;
            s.PreviewArea = area;
            s.Preview = preview;
            s.Numbers = numbers;
            s.NumberTemplate = numberTemplate.SceneObject;
            s.PreviewMessage = message;
            s.Working = working.SceneObject;
            s.Photo = photo;
            s.SideA = sideA;
            s.SideB = sideB;
            s.FewerColors = fewer;
            s.MoreColors = more;
            s.ColorsValue = colorsValue;
            s.DetailSlider = slider;
            s.DetailValue = detailValue;
            s.ColouredToggle = colouredToggle;
            s.PaletteRow = paletteRow;
            s.PaletteSwatchTemplate = swatch.SceneObject;
            s.PaletteCaption = paletteCaption;
            s.MyColorsRow = mine;
            s.MyColorTemplate = myColor.SceneObject;
            s.AddColor = addButton;
            s.PickerRoot = pickerRoot;
            s.Picker = picker;
            s.PickerSample = sample;
            s.PickerAdd = pickerAdd;
            s.PickerBack = pickerBack;
            s.CreateButton = create;
            s.CancelButton = cancel;
            s.MakingRoot = making;
            s.MakingProgress = progress;
            s.MakingLabel = makingLabel;
            s.MakingCancel = makingCancel;
        });
    }

    // the signs are bars, not glyphs: the UI font has no minus sign
    private static Button Stepper(RectTransform rt, bool plus)
    {
        // The disc is the button's surface. The bars on it take no pointer, so a press on a sign
        // counts as a press on the disc.
        rt.AddImage(AccentLight, GallerySprites.Circle());
        var button = rt.SceneObject.AddComponent<Button>(b => b.Colors = Tints());
        Rect("Across", rt).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 3)).AddImage(Accent).RaycastTarget = false;
        if (plus) Rect("Down", rt).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3, 16)).AddImage(Accent).RaycastTarget = false;
        return button;
    }

    // the off switch under, the on switch over it shown while on
    private static Toggle Switch(RectTransform rt)
    {
        // This image sits on the toggle's own object and takes the pointer in both states; the
        // image over it only covers it, and lets presses through.
        var off = rt.AddImage(Color.White, GallerySprites.Switch(false));
        var on = Rect("On", rt).Stretch().AddImage(Color.White, GallerySprites.Switch(true));
        on.RaycastTarget = false;
        return rt.SceneObject.AddComponent<Toggle>(t =>
        {
            t.Colors = Tints(0.95f, 0.85f);
            t.TargetGraphic = off;
            t.Graphic = on;
            t.IsOn = false;
        });
    }

    // the replay's scrub bar does for any 0..1 value
    private static ReplaySlider Slider(RectTransform track)
    {
        // the whole strip takes the pointer; the bar drawn in it is thin
        track.AddImage(Clear);
        // Insets of 9 above and below leave a bar of 24 - 18 = 6 units in the 24 high strip made
        // for the detail slider.
        var bar = Rect("Track", track).Stretch(0, 0, 9, 9);
        bar.AddImage(AccentLight).RaycastTarget = false;
        var fill = Rect("Fill", bar).Stretch().AddImage(Accent);
        fill.RaycastTarget = false;
        // A filled image shows only the FillAmount share of itself, here from the left, so the
        // slider can show a value of 0.25 as a quarter of the bar without resizing anything.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)OriginHorizontal.Left;
        var handle = Rect("Handle", track).At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 26));
        handle.AddImage(Accent, GallerySprites.Circle()).RaycastTarget = false;
        // At takes the pivot from the anchor, which would hang the handle by its left edge. With
        // the pivot in the middle, its centre marks the value.
        handle.Pivot = new Vector2(0.5f, 0.5f);
        Rect("Dot", handle).Stretch(7, 7, 7, 7).AddImage(Color.White, GallerySprites.Circle()).RaycastTarget = false;
        return track.SceneObject.AddComponent<ReplaySlider>(s =>
        {
            s.FillImage = fill;
            s.Handle = handle;
        });
    }

    private static (SceneObject root, Palette.ColorPickerHSV picker, Image sample, Button back, Button add) PickerDialog(RectTransform parent)
    {
        var dialog = Rect("ColourPicker", parent);
        var card = DialogCard(dialog, new Vector2(380, 470));
        DialogTitle(card, "Your colour");
        const float size = 260f;
        // The offset already counts on the centred pivot set below: the centre lies 80 + 130 = 210
        // under the card's top, so the box covers 80 to 340. The sample starts at 470 - 88 - 26 =
        // 356, which leaves a gap of 16.
        var box = Rect("Picker", card).At(new Vector2(0.5f, 1), new Vector2(0, -80 - size / 2), new Vector2(size, size));
        // the cursors are placed from the box's centre
        box.Pivot = new Vector2(0.5f, 0.5f);
        // The picker gets the same size as the box, so both have to change together.
        var picker = ColoringScenePanels.HsvPicker(box, size);
        var sample = Rect("Sample", card).At(new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(120, 26)).Panel(Color.White, 13);
        var buttons = Rect("Buttons", card).BottomStrip(48, 24, 32, 32);
        var (back, add) = ButtonPair(buttons, ("Back", "Back", false), ("Add", "Add colour", true));
        return (dialog.SceneObject, picker, sample, back, add);
    }

    private static (SceneObject root, Image progress, Text label, Button cancel) MakingDialog(RectTransform parent)
    {
        var dialog = Rect("Making", parent);
        var card = DialogCard(dialog, new Vector2(460, 240));
        DialogTitle(card, "Making your picture");
        var label = DialogMessage(card, "", 30, top: 78);
        var track = Rect("Progress", card).TopStrip(14, 124, 48, 48);
        track.Panel(AccentLight, 7);
        var progress = Rect("Fill", track).Stretch().Panel(Accent, 7);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillOrigin = (int)OriginHorizontal.Left;
        // The bar is empty until the screen component, which holds it as MakingProgress, raises
        // the amount.
        progress.FillAmount = 0f;
        var cancel = TextButton(Rect("Cancel", card).At(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(160, 48)), "Cancel", filled: false);
        return (dialog.SceneObject, progress, label, cancel);
    }

    public static PhotoFileBrowser BuildBrowser(RectTransform parent)
    {
        // The browser is a dialog of its own under the given parent, not a part of the tree that
        // Build makes, so the two can be built apart.
        var dialog = Rect("PhotoBrowser", parent);
        var card = DialogCard(dialog, new Vector2(640, 620));
        DialogTitle(card, "Choose a photo");
        var folder = Rect("Folder", card).TopStrip(24, 76, 32, 32).AddText("", 15, InkMuted, TextAnchor.MiddleCenter);
        // The list fills what the fixed strips leave. Above it the folder line ends at 76 + 24 =
        // 100, and below it the message reaches 80 + 44 = 124 from the bottom, so the insets of
        // 110 and 132 leave gaps of 10 and 8.
        var listBox = Rect("List", card).Stretch(28, 28, 110, 132);
        listBox.Panel(Background, 12);
        var (scroll, _, content) = ScrollView(listBox, vertical: true);
        // The group sets the width of each row but not its height. That is why the row template
        // below can have a width of 0 and must state its height of 40.
        content.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(8, 8, 8, 8);
            g.Spacing = 2;
            g.ChildControlWidth = true;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        var row = TemplateRect("Row");
        row.SizeDelta = new Vector2(0, 40);
        var background = row.Panel(Clear, 10);
        var icon = Rect("Icon", row).At(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(22, 22)).Panel(Accent, 6);
        icon.RaycastTarget = false;
        // The left inset of 44 passes the icon, which ends at 10 + 22 = 32, and leaves a gap of
        // 12.
        var name = Rect("Name", row).Stretch(44, 10).AddText("", 17, Ink);
        row.SceneObject.AddComponent<PhotoFileBrowserRow>(r =>
        {
            r.Background = background;
            r.Icon = icon;
            r.Label = name;
        });
        var message = Rect("Message", card).BottomStrip(44, 80, 32, 32).AddText("", 15, ErrorInk, TextAnchor.MiddleCenter);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var buttons = Rect("Buttons", card).BottomStrip(48, 24, 28, 28);
        // Up stands at the left end, the other two at the right: Open takes 0 to 140 from the
        // right edge and Cancel 152 to 292. The row is 640 - 56 = 584 wide, so 172 units stay free
        // between Up and Cancel.
        var up = TextButton(Rect("Up", buttons).At(Vector2.Zero, Vector2.Zero, new Vector2(120, 48)), "Up", filled: false);
        var cancel = TextButton(Rect("Cancel", buttons).At(new Vector2(1, 0), new Vector2(-152, 0), new Vector2(140, 48)), "Cancel", filled: false);
        var open = TextButton(Rect("Open", buttons).At(new Vector2(1, 0), Vector2.Zero, new Vector2(140, 48)), "Open", filled: true);
        return dialog.SceneObject.AddComponent<PhotoFileBrowser>(b =>
        {
            b.Root = dialog.SceneObject;
            b.FolderLabel = folder;
            b.Message = message;
            b.List = content;
            b.RowTemplate = row.SceneObject;
            b.UpButton = up;
            b.OpenButton = open;
            b.CancelButton = cancel;
            b.Scroll = scroll;
        });
    }
}
