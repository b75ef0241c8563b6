/*
 * Builds the menu's whole interface in code as one canvas: a header with title, search and round
 * buttons, a scrolling grid of picture cards, and layers over it for settings, dialogs and the
 * loading cover. Both entry points go through Build, whose flag decides whether the header gets a
 * tab strip. The helpers below it either return a template, which Build hands to the component
 * that shows it, or, for the two artwork dialogs, furnish a layer in place and leave it inactive.
 * Order matters in Build: widgets and templates come first, because the callbacks that fill the
 * components take references to them.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.UI;
using static Huebook.Scenes.MenuSceneKit;

namespace Huebook.Scenes;

/// <summary>
/// The menu scenes: "menu_gallery" with the book tabs above the grid of pictures, and "menu" with the grid of
/// every picture only. Both carry the settings screen, the welcome dialog, the rate-us prompt, the no-internet
/// popup and the loading cover.
/// </summary>
public static class MenuScene
{
    public const string GALLERY = "menu_gallery";
    public const string SIMPLE = "menu";

    /// <summary>Widest a picture card grows, in UI units: a wider window gets another column instead.</summary>
    public const float CARD_MAX_WIDTH = 320f;
    /// <summary>
    /// Goes both to the grid's spacing and to GridAutoScaler, so the two reckon with the same gap.
    /// </summary>
    public const float CARD_GAP = 24f;
    /// <summary>Room under a card's picture for its title and progress.</summary>
    public const float CARD_CAPTION_HEIGHT = 44f;
    /// <summary>
    /// With the tab strip the header is 64 + 56 = 120 units high, without it 64; the search box's
    /// height is derived from this value too.
    /// </summary>
    public const float TITLE_HEIGHT = 64f;
    public const float TABS_HEIGHT = 56f;
    /// <summary>Widest the header's search field grows, in UI units.</summary>
    public const float SEARCH_WIDTH = 340f;
    public const int SEARCH_MAX_LENGTH = 60;
    /// <summary>
    /// Handed to RateUsController as the number of images required before the prompt may show.
    /// </summary>
    public const int RATE_US_IMAGES_REQUIRED = 5;

    public static void BuildGallery(Scene scene) => Build(withTabs: true);

    public static void BuildSimple(Scene scene) => Build(withTabs: false);

    // Long enough for the gallery's own first frames and previews to come first.
    private static readonly TimeSpan openWarmupDelay = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// With withTabs false, no tab strip is made and headerBuilder and tabsGroup stay null;
    /// GridBuilder and GallerySearch are then given those nulls, so both have to cope without a
    /// header.
    /// </summary>
    private static void Build(bool withTabs)
    {
        Huebook.Coloring.OpenWarmup.Start(openWarmupDelay);
        Huebook.Ads.CrossPromoGridSource.Install();
        UiFont();
        var canvasObject = SceneObject.Create<RectTransform>("MenuCanvas");
        var root = (RectTransform)canvasObject.Transform;
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<Huebook.Artworks.PhotoDropImporter>();
        canvasObject.AddComponent<Huebook.Artworks.NewFromPhotoCard>();
        canvasObject.AddComponent<CanvasScaler>(s =>
        {
            s.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
            // One UI unit is one pixel at 96 dpi and 1.5 pixels at 144 dpi. Below 96 dpi, Max
            // holds the factor at 1, so the interface does not shrink on a coarse screen.
            s.ScaleFactor = MathF.Max(1f, Screen.Dpi / 96f);
        });

        // First child of the root, so that the column and the layers added later are drawn over
        // it.
        Rect("Background", root).Stretch().AddImage(Background);

        // The whole window: the grid's columns follow its width.
        var column = Rect("Column", root).Stretch();

        // Also used as the grid's top inset further down, so the grid begins exactly where the
        // header ends, at 120 or 64 units.
        float headerHeight = TITLE_HEIGHT + (withTabs ? TABS_HEIGHT : 0);
        var header = Rect("Header", column).TopStrip(headerHeight);
        header.Panel(Card, 0);
        header.DropShadow(0.08f, 3);
        Rect("Title", header).TopStrip(TITLE_HEIGHT, 0, 20, 140).AddText("Huebook", 28, Accent);

        Rect("MusicBack", header).At(new Vector2(1, 1), new Vector2(-76, -10), new Vector2(44, 44))
            .AddImage(AccentLight, GallerySprites.Circle()).RaycastTarget = false;
        // The 34-unit toggle is concentric with the 44-unit disc behind it: 81 + 17 and 76 + 22
        // both give 98 units from the right edge, and 15 + 17 and 10 + 22 both give 32 from the
        // top. Move one and the other has to follow.
        var music = Rect("MusicButton", header).At(new Vector2(1, 1), new Vector2(-81, -15), new Vector2(34, 34));
        BuildMusicToggle(music);
        // Covers 20 to 64 units from the right edge, which leaves 12 units to the music disc
        // starting at 76. The disc ends at 120, and the search slot's right inset of 136 keeps
        // clear of it.
        var settingsButton = Rect("SettingsButton", header).At(new Vector2(1, 1), new Vector2(-20, -10), new Vector2(44, 44));
        IconButton(settingsButton, GallerySprites.Gear(), Accent);
        settingsButton.SceneObject.AddComponent<SettingsWindowToggle>();

        // The search sits in the title row, right of the title and left of the round buttons, so it never covers the
        // tabs or their arrows; it is as wide as SEARCH_WIDTH where the row has the room.
        var searchSlot = Rect("SearchSlot", header).TopStrip(TITLE_HEIGHT - 22, 11, 190, 136);
        // Anchored to the slot's right edge, so spare room opens up beside the title. The slot
        // loses 190 + 136 = 326 units of the window's width, so the full 340 fits from a window of
        // 666 units up. The height is 64 - 22 = 42, with 11 units above and below.
        var searchBox = Rect("Search", searchSlot).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(SEARCH_WIDTH, TITLE_HEIGHT - 22));
        // Caps the box at its full size; in a narrower window the slot is smaller than that, and
        // the fitter is what adapts the box to it.
        searchBox.SceneObject.AddComponent<GalleryPanelFitter>(f => f.MaxSize = new Vector2(SEARCH_WIDTH, TITLE_HEIGHT - 22));
        // The side insets of 40 keep typed text off the magnifier, which ends at 12 + 22 = 34, and
        // off the clear button, which reaches 6 + 30 = 36 units in from the right.
        var searchField = TextInput(searchBox, "Search pictures", 16, left: 40, right: 40);
        searchField.CharacterLimit = SEARCH_MAX_LENGTH;
        Rect("Icon", searchBox).At(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(22, 22))
            .AddImage(InkMuted, GallerySprites.Magnifier()).RaycastTarget = false;
        var clearRect = Rect("Clear", searchBox).At(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(30, 30));
        var clearButton = IconButton(clearRect, GallerySprites.Cross(), InkMuted);
        // Hidden at the start; GallerySearch receives the button below and is the one that works
        // with it.
        clearRect.SceneObject.SetActive(false);

        // These two stay null in the menu without tabs and are passed on as they are.
        GalleryHeaderBuilder? headerBuilder = null;
        CanvasGroup? tabsGroup = null;
        if (withTabs)
        {
            var tabs = Rect("Tabs", header).TopStrip(TABS_HEIGHT, TITLE_HEIGHT);
            tabsGroup = tabs.SceneObject.AddComponent<CanvasGroup>();
            var (tabScroll, _, tabContent) = ScrollView(tabs, vertical: false);
            tabContent.HorizontalRow(new RectOffset(14, 14, 6, 12), spacing: 8, alignment: TextAnchor.MiddleLeft);
            var tabTemplate = BuildTabTemplate();
            // The arrows are children of the strip and not of its scrolling content, so they keep
            // their place at the ends while the tabs move.
            var arrows = TabArrows(tabs, tabScroll);
            // The template, content, scroll view and arrows have to exist by now, as the callback
            // stores references to them. The builder's link to the search is set later, once the
            // search exists.
            headerBuilder = tabs.SceneObject.AddComponent<GalleryHeaderBuilder>(h =>
            {
                h.HeaderItemTemplate = tabTemplate;
                h.Container = tabContent;
                h.ScrollRectItem = tabScroll;
                h.Arrows = arrows;
            });
        }

        var grid = Rect("Grid", column).Stretch(top: headerHeight);
        grid.SceneObject.AddComponent<GalleryBannerInset>();
        // The viewport is kept as well as the content, because the auto scaler needs the visible
        // area to work from.
        var (gridScroll, gridViewport, gridContent) = ScrollView(grid, vertical: true);
        gridContent.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            // Starting value: four columns at full card width take 4 × 320 + 3 × 24 = 1352 units,
            // and the scaler below fits the grid to the actual viewport.
            g.ConstraintCount = 4;
            g.ChildAlignment = TextAnchor.UpperCenter;
            // A lone result or the first artwork sits in the first column, where the rows of a full book start.
            g.AlignsFullLines = true;
            g.Padding = new RectOffset(0, 0, 18, 28);
            // The caption is added to the height alone, so the cell is 320 by 364 and the room for
            // the picture stays square.
            g.CellSize = new Vector2(CARD_MAX_WIDTH, CARD_MAX_WIDTH + CARD_CAPTION_HEIGHT);
            g.Spacing = new Vector2(CARD_GAP, CARD_GAP);
        });
        // Sits on the same object as the grid group and gets the same width limit, gap and caption
        // height. Change these through the constants, or the scaler and the group will work from
        // different measures.
        gridContent.SceneObject.AddComponent<GridAutoScaler>(s =>
        {
            s.RootElement = gridViewport;
            s.MaxCellWidth = CARD_MAX_WIDTH;
            s.Gap = CARD_GAP;
            s.CaptionHeight = CARD_CAPTION_HEIGHT;
        });
        var pageTemplate = BuildPageItemTemplate();
        var promoTemplate = BuildCrossPromoItemTemplate();
        // The grid starts before the welcome dialog, so it is listening when the dialog reports.
        var gridBuilder = grid.SceneObject.AddComponent<GridBuilder>(b =>
        {
            b.PageItemTemplate = pageTemplate;
            b.CrossPromoItemTemplate = promoTemplate;
            b.Container = gridContent;
            b.ScrollRectItem = gridScroll;
            b.HeaderBuilder = headerBuilder;
        });
        // A child of the grid area and not of its content, so the message neither takes up a cell
        // nor scrolls away. It is empty and inactive until the search has something to report.
        var noMatches = Rect("NoMatches", grid).TopStrip(120, 40, 32, 32).AddText("", 20, InkMuted, TextAnchor.MiddleCenter);
        noMatches.SceneObject.SetActive(false);
        // Needs the grid builder and, where there are tabs, the header builder, so it can only be
        // added after both.
        var search = searchBox.SceneObject.AddComponent<GallerySearch>(g =>
        {
            g.Field = searchField;
            g.ClearButton = clearButton;
            g.Grid = gridBuilder;
            g.Header = headerBuilder;
            g.TabsGroup = tabsGroup;
            g.NoMatches = noMatches;
        });
        // The search and the header builder refer to each other. The header is created first, when
        // there is no search yet, so its half of the link is closed here.
        if (headerBuilder is not null) headerBuilder.Search = search;

        var settingsLayer = Rect("SettingsLayer", root).Stretch();
        var settingsTemplate = BuildSettingsTemplate();
        // The layer is both the controller's home and the container for the window made from the
        // template.
        settingsLayer.SceneObject.AddComponent<SettingsScreenController>(c =>
        {
            c.SettingsWindowTemplate = settingsTemplate;
            c.SettingsViewContainer = settingsLayer;
        });

        var rateUsLayer = Rect("RateUs", root).Stretch();
        // Alpha zero keeps the layer invisible until its group is raised; the welcome layer below
        // starts the same way.
        rateUsLayer.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var rateUsTemplate = BuildRateUsTemplate();
        rateUsLayer.SceneObject.AddComponent<RateUsController>(c =>
        {
            c.RateUsDialogTemplate = rateUsTemplate;
            c.ImagesRequiredToShow = RATE_US_IMAGES_REQUIRED;
        });

        var welcomeLayer = Rect("Welcome", root).Stretch();
        welcomeLayer.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var welcomeTemplate = BuildWelcomeTemplate();
        welcomeLayer.SceneObject.AddComponent<WelcomeDialogController>(c => c.WelcomeDialogPrefeb = welcomeTemplate);

        var noInternetLayer = Rect("NoInternet", root).Stretch();
        var noInternetTemplate = BuildNoInternetTemplate();
        noInternetLayer.SceneObject.AddComponent<NoInternetPopupController>(c =>
        {
            c.NoInternetPopupTemplate = noInternetTemplate;
            c.PopupContainer = noInternetLayer;
        });

        // Unlike the dialogs above, the artwork dialogs are not made from templates: each is built
        // once on its own layer and stays there inactive.
        BuildArtworkDeleteDialog(Rect("ArtworkDelete", root).Stretch());
        PhotoCreateScreenBuilder.Build(root);
        PhotoCreateScreenBuilder.BuildBrowser(root);
        BuildArtworkRenameDialog(Rect("ArtworkRename", root).Stretch());

        // Added after the other layers of this method so that the loading cover lies over them.
        var preloader = Rect("Preloader", root).Stretch();
        // At 0.92 a trace of the menu shows through even when the cover is fully faded in.
        preloader.AddImage(new Color(Background.R, Background.G, Background.B, 0.92f));
        // The group fades background, spinner and caption together. It starts at zero, so the
        // cover is not seen until MainView, which receives the group, raises it.
        var preloaderGroup = preloader.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        Spinner(preloader, 72, Accent);
        Rect("Caption", preloader).At(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(300, 40))
            .AddText("Loading…", 20, InkMuted, TextAnchor.MiddleCenter);

        // Comes after the canvas's contents are in place, so the view starts with a finished menu
        // and a ready cover.
        canvasObject.AddComponent<MainView>(v => v.PreloaderCanvasGroup = preloaderGroup);
        // Finished tiles replay their picture over the gallery.
        ReplayOverlayBuilder.Build();
    }

    // Arrows over the ends of the tab strip, shown while the tabs do not fit.
    private static GalleryTabArrows TabArrows(RectTransform tabs, ScrollRect strip)
    {
        // Makes one arrow, mirrored by the flag: the right one hangs on the strip's right edge, 6
        // units in, the left one 6 units in from the left. Both begin inactive, and
        // GalleryTabArrows gets them together with the strip they belong to.
        Button Arrow(string name, bool right)
        {
            var rt = Rect(name, tabs).At(new Vector2(right ? 1 : 0, 0.5f), new Vector2(right ? -6 : 6, -3), new Vector2(36, 36));
            var button = IconButton(rt, GallerySprites.Chevron(right), Accent, Card);
            rt.SceneObject.SetActive(false);
            return button;
        }
        var left = Arrow("TabsLeft", right: false);
        var right = Arrow("TabsRight", right: true);
        return tabs.SceneObject.AddComponent<GalleryTabArrows>(a =>
        {
            a.Strip = strip;
            a.Left = left;
            a.Right = right;
        });
    }

    private static void BuildMusicToggle(RectTransform rt)
    {
        // MusicNote takes false for the picture of music being on and true for the one of it being
        // off, the reverse of Switch in the settings rows. The toggle begins with the "on"
        // picture.
        rt.ImageToggle(rt.AddImage(Accent, GallerySprites.MusicNote(false)), Tints());
        rt.SceneObject.AddComponent<MusicToggleBehaviour>(m =>
        {
            m.SpriteMusicOn = GallerySprites.MusicNote(false);
            m.SpriteMusicOff = GallerySprites.MusicNote(true);
        });
    }

    // ---- gallery templates ----

    private static SceneObject BuildTabTemplate()
    {
        var tab = TemplateRect("Tab");
        // A transparent image across the whole tab, so that the padding around the label reacts to
        // the pointer too and not just the visible parts.
        var hit = tab.AddImage(Clear);
        tab.HorizontalRow(new RectOffset(18, 18, 0, 0));
        var pill = Rect("Pill", tab).Stretch();
        // The pill is a child of a horizontal row. Without this the row would place it beside the
        // label as another item instead of leaving it stretched behind the text.
        pill.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        var pillImage = pill.Panel(AccentLight, 18);
        pillImage.RaycastTarget = false;
        var label = Rect("Label", tab).AddText("", 16, Ink, TextAnchor.MiddleCenter);
        // Keeps a long caption on one line; the tab grows with it rather than breaking it.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var toggle = tab.SceneObject.AddComponent<Toggle>(t =>
        {
            t.Colors = Tints(0.93f, 0.85f);
            t.TargetGraphic = hit;
            t.Graphic = pillImage;
        });
        tab.SceneObject.AddComponent<GalleryHeaderBehaviour>(h =>
        {
            h.Label = label;
            h.ToggleButton = toggle;
        });
        return tab.SceneObject;
    }

    internal static SceneObject BuildPageItemTemplate()
    {
        // The tile carries what each picture needs at once: cover, caption and spinner. The rarer
        // marks are separate templates, placed relative to the tile's corners, that the item is
        // given references to.
        var (tile, button) = TileCard("PageItem");

        // The card sprite keeps 10 units around the card for its shadow; the caption sits under the picture.
        var cover = TileCover(tile, bottom: 20 + CARD_CAPTION_HEIGHT);
        // No picture is loaded yet, so the cover is switched off rather than drawn empty.
        cover.Enabled = false;
        // The strip is 44 - 8 = 36 units high and starts 14 above the tile's bottom, so it ends at
        // 50. The picture and the error panel both start at 20 + 44 = 64, which leaves the title
        // and progress readable in either state.
        var caption = Rect("Caption", tile).BottomStrip(CARD_CAPTION_HEIGHT - 8, 14, 24, 24);
        // The right inset equals the width of the progress text, so a long title stops where the
        // progress begins.
        var title = Rect("Title", caption).Stretch(right: 56).AddText("", 15, Ink, TextAnchor.MiddleLeft);
        title.RaycastTarget = false;
        var progress = Rect("Progress", caption).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(56, 30)).AddText("", 15, InkMuted, TextAnchor.MiddleRight);
        progress.RaycastTarget = false;

        var loading = Spinner(tile, 56, Accent);

        // The badge, the completion mark and the error state are made on a tile the first time it shows them.
        var error = TemplateRect("Error").Stretch(20, 20, 20, 20 + CARD_CAPTION_HEIGHT);
        error.Panel(ErrorFill, 12).RaycastTarget = false;
        Rect("Text", error).Stretch(8, 8, 8, 8).AddText("Preview unavailable", 16, ErrorInk, TextAnchor.MiddleCenter);

        var badge = TemplateRect("New").At(new Vector2(0, 1), new Vector2(24, -24), new Vector2(66, 28));
        badge.Panel(NewBadge, 14).RaycastTarget = false;
        Rect("Caption", badge).Stretch().AddText("NEW", 14, Color.White, TextAnchor.MiddleCenter);

        // Below the NEW badge's place: a picture never downloaded often has both.
        var offline = TemplateRect("NeedsConnection").At(new Vector2(0, 1), new Vector2(24, -60), new Vector2(168, 28));
        // The NEW badge covers 24 to 52 units from the top and this one 60 to 88, so both fit with
        // 8 units between them.
        offline.Panel(InkMuted, 14).RaycastTarget = false;
        Rect("Caption", offline).Stretch().AddText("Needs a connection", 14, Color.White, TextAnchor.MiddleCenter);

        var done = TemplateRect("Completed").At(new Vector2(1, 0), new Vector2(-24, 24 + CARD_CAPTION_HEIGHT), new Vector2(40, 40));
        // The mark's lower edge is at 24 + 44 = 68, just above the picture's lower edge at 64, so
        // it lies on the picture and clear of the caption.
        done.AddImage(Color.White, GallerySprites.CircleWithCheck(Done, new Color32(255, 255, 255, 255))).RaycastTarget = false;

        var replay = TemplateRect("Replay").At(new Vector2(0, 0), new Vector2(24, 24), new Vector2(92, 36));
        TextButton(replay, "Replay", filled: true, 16);

        // the user's own artworks only; stacked at the top right, clear of the new-picture badge
        var delete = TemplateRect("Delete").At(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(88, 32));
        TextButton(delete, "Delete", filled: false, 15);
        // Delete covers 24 to 56 units from the top, so 62 puts this button 6 units below it,
        // aligned to the same right edge.
        var rename = TemplateRect("Rename").At(new Vector2(1, 1), new Vector2(-24, -62), new Vector2(88, 32));
        TextButton(rename, "Rename", filled: false, 15);

        // Mixes two kinds of reference. Cover, button, spinner, title and progress are parts of
        // this tile; the fields ending in Template point to objects outside it, from which a tile
        // gets its own when needed.
        tile.SceneObject.AddComponent<UIPageItem>(p =>
        {
            p.ReplayButtonTemplate = replay.SceneObject;
            p.DeleteButtonTemplate = delete.SceneObject;
            p.RenameButtonTemplate = rename.SceneObject;
            p.PageCover = cover;
            p.Button = button;
            p.LoadingSprite = loading.SceneObject;
            p.NewItemIconTemplate = badge.SceneObject;
            p.NeedsConnectionTemplate = offline.SceneObject;
            p.CompletionSignTemplate = done.SceneObject;
            p.ErrorMessageTemplate = error.SceneObject;
            p.TitleText = title;
            p.ProgressText = progress;
        });
        return tile.SceneObject;
    }

    internal static SceneObject BuildCrossPromoItemTemplate()
    {
        var (tile, button) = TileCard("CrossPromoItem");
        // The name strip below takes 16 to 56 units from the bottom, so 60 leaves 4 units between
        // it and the picture.
        var cover = TileCover(tile, bottom: 60);
        var noPicture = Label("NoPicture", tile, "AD", 18, InkMuted, TextAnchor.MiddleCenter);
        var name = Rect("Name", tile).BottomStrip(40, 16, 20, 20).AddText("", 16, Ink, TextAnchor.MiddleCenter);
        tile.SceneObject.AddComponent<UICrossPromoItem>(c =>
        {
            c.OfferCover = cover;
            c.Button = button;
            c.NoPictureText = noPicture;
            c.Name = name;
        });
        return tile.SceneObject;
    }

    // ---- dialogs ----

    private static SceneObject BuildSettingsTemplate()
    {
        var window = TemplateRect("SettingsWindow");
        // The card is laid out by fixed offsets from its top: switch rows at 84, 140 and 196, each
        // 52 high with 4 between, links from 262 to 306, the follow row from 316 to 356, and
        // credits from 402 to 628. Adding a row means moving everything beneath it and making the
        // card higher than 680.
        var card = DialogCard(window, new Vector2(540, 680));
        Rect("Title", card).TopStrip(40, 22, 28, 80).AddText("Settings", 26, Ink);
        var close = Rect("Close", card).At(new Vector2(1, 1), new Vector2(-18, -18), new Vector2(44, 44));
        var closeButton = IconButton(close, GallerySprites.Cross(), Accent);

        // Builds one caption, state text and switch, and returns the component that ties them
        // together. The caption also names the row's object.
        ToggleWithLabel Row(string caption, float top)
        {
            var row = Rect(caption + "Row", card).TopStrip(52, top, 28, 28);
            Rect("Caption", row).Stretch(right: 160).AddText(caption, 20, Ink);
            // Right-aligned, ending 113 units from the row's right edge, so the word stays clear
            // of the 56-unit switch whether it reads On or Off.
            var state = Rect("State", row).At(new Vector2(1, 0.5f), new Vector2(-113, 0), new Vector2(150, 30)).AddText("", 16, InkMuted, TextAnchor.MiddleRight);
            var sw = Rect("Switch", row).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(56, 30));
            sw.ImageToggle(sw.AddImage(Color.White, GallerySprites.Switch(false)), Tints(0.95f, 0.85f));
            return sw.SceneObject.AddComponent<ToggleWithLabel>(t =>
            {
                // Here true gives the "on" picture, unlike MusicNote.
                t.SpriteOn = GallerySprites.Switch(true);
                t.SpriteOff = GallerySprites.Switch(false);
                t.LabelText = state;
                t.OnText = "On";
                t.OffText = "Off";
            });
        }

        var musicToggle = Row("Music", 84);
        var soundToggle = Row("Sound", 140);
        var voiceToggle = Row("Voice", 196);

        var links = Rect("Links", card).TopStrip(44, 262, 28, 28);
        var (privacyButton, termsButton) = LegalLinks(links);

        var social = Rect("Social", card).TopStrip(40, 316, 28, 28);
        var socialButtonRect = Rect("Follow", social).At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(150, 40));
        var socialButton = TextButton(socialButtonRect, "Follow us", filled: true, 16);
        // Starts 16 units after the 150-unit button. The text is empty because
        // SettingsScreenBehaviour gets the label to fill.
        var socialLabel = Rect("Account", social).Stretch(left: 166).AddText("", 16, InkMuted);

        Rect("CreditsTitle", card).TopStrip(28, 370, 28, 28).AddText("Credits", 18, Ink);
        var credits = Rect("Credits", card).Stretch(28, 28, 402, 52);
        credits.Panel(Background, 10);
        var (_, _, creditsContent) = ScrollView(credits, vertical: true);
        // The group sizes the text itself and does not stretch it to fill spare height, so the
        // content is as long as the credits and the view scrolls by that length.
        creditsContent.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(12, 12, 10, 10);
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandHeight = false;
        });
        var creditsText = Rect("Text", creditsContent).AddText("", 14, InkMuted, TextAnchor.UpperLeft);

        var version = Rect("Version", card).BottomStrip(24, 18, 28, 28).AddText("", 14, InkMuted, TextAnchor.MiddleCenter);

        window.SceneObject.AddComponent<SettingsScreenBehaviour>(s =>
        {
            s.CloseButton = closeButton;
            s.PrivacyPolicyLinkButton = privacyButton;
            s.TermsOfUseLinkButton = termsButton;
            s.InstagramLinkButton = socialButton;
            s.InstagramLinkLabel = socialLabel;
            s.MusicToggle = musicToggle;
            s.SoundToggle = soundToggle;
            s.VoiceToggle = voiceToggle;
            s.VersionLabel = version;
            s.AttributionsText = creditsText;
        });
        return window.SceneObject;
    }

    private static SceneObject BuildWelcomeTemplate()
    {
        var dialog = TemplateRect("WelcomeDialog");
        var card = DialogCard(dialog, new Vector2(520, 380));
        DialogTitle(card, "Welcome to Huebook");
        // Left empty here; the dialog's behaviour receives this text and the two legal links below
        // it.
        var text = DialogMessage(card, "", 96, top: 82, fontSize: 18);
        var links = Rect("Links", card).TopStrip(40, 192, 36, 36);
        var (privacyButton, termsButton) = LegalLinks(links);
        var accept = Rect("Accept", card).BottomStrip(52, 32, 60, 60);
        var acceptButton = TextButton(accept, "Accept and continue", filled: true, 18);
        dialog.SceneObject.AddComponent<WelcomeDialogBehaviour>(w =>
        {
            w.WelcomeDialogText = text;
            w.PrivacyPolicyLink = privacyButton;
            w.TermsOfUseLink = termsButton;
            w.AcceptButton = acceptButton;
        });
        return dialog.SceneObject;
    }

    private static SceneObject BuildRateUsTemplate()
    {
        var dialog = TemplateRect("RateUsDialog");
        var card = DialogCard(dialog, new Vector2(480, 340));
        DialogTitle(card, "Enjoying Huebook?");
        DialogMessage(card, "If you like coloring with us, please take a moment to rate the app.", 70);
        var check = Rect("DoNotShow", card).TopStrip(36, 162, 40, 40);
        var box = Rect("Box", check).At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30));
        box.Panel(AccentLight, 8);
        // The check box is a plain button with no state of its own; whether it is ticked shows in
        // the separate mark object, which RateUsBehaviour is given to switch.
        var boxButton = box.SceneObject.AddComponent<Button>(b => b.Colors = Tints());
        var mark = Rect("Mark", box).Stretch(4, 4, 4, 4);
        // The mark lies over the box, so it must let the pointer through or a ticked box could not
        // be clicked again.
        mark.AddImage(Accent, GallerySprites.CheckMark()).RaycastTarget = false;
        Rect("Caption", check).Stretch(left: 42).AddText("Don't show this again", 16, InkMuted);
        var buttons = Rect("Buttons", card).BottomStrip(48, 30, 36, 36);
        // Each tuple holds object name, caption and whether the button is filled, and the buttons
        // come back in the order given. Swapping the tuples without the variables would make "Rate
        // now" close the dialog.
        var (laterButton, okButton) = ButtonPair(buttons, ("Later", "Not now", false), ("Rate", "Rate now", true));
        dialog.SceneObject.AddComponent<RateUsBehaviour>(r =>
        {
            r.CloseButton = laterButton;
            r.OKButton = okButton;
            r.DoNotShowCheck = boxButton;
            r.CheckBoxMark = mark.SceneObject;
        });
        return dialog.SceneObject;
    }

    private static void BuildArtworkDeleteDialog(RectTransform dialog)
    {
        var card = DialogCard(dialog, new Vector2(480, 280));
        DialogTitle(card, "Delete artwork?");
        var message = DialogMessage(card, "", 70);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // DialogCard may already have put a button on the backdrop; that one is reused so the
        // object does not carry two. Otherwise one is added without a transition, so the backdrop
        // does not change its look under the pointer.
        var dim = dialog.SceneObject.GetComponent<Button>() ?? dialog.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None);
        var buttons = Rect("Buttons", card).BottomStrip(48, 30, 36, 36);
        var (cancel, delete) = ButtonPair(buttons, ("Cancel", "Cancel", false), ("Confirm Delete", "Delete", true));
        dialog.SceneObject.AddComponent<Huebook.Artworks.ArtworkDeleteDialog>(d =>
        {
            d.ConfirmButton = delete;
            d.CloseButton = cancel;
            d.Background = dim;
            d.Message = message;
        });
        // Switched off once the parts are wired up, so the dialog is ready but unseen until
        // something activates it.
        dialog.SceneObject.SetActive(false);
    }

    private static void BuildArtworkRenameDialog(RectTransform dialog)
    {
        var card = DialogCard(dialog, new Vector2(480, 300));
        DialogTitle(card, "Rename artwork");
        var field = TextInput(Rect("Name", card).TopStrip(48, 92, 36, 36), "Name of the artwork", 18);
        var message = Rect("Message", card).TopStrip(28, 146, 36, 36).AddText("", 15, ErrorInk, TextAnchor.MiddleLeft);
        // Disables just the error text, not its object; the dialog gets the reference and can turn
        // it on when a name is refused.
        message.Enabled = false;
        var dim = dialog.SceneObject.GetComponent<Button>() ?? dialog.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None);
        var buttons = Rect("Buttons", card).BottomStrip(48, 30, 36, 36);
        var (cancel, save) = ButtonPair(buttons, ("Cancel", "Cancel", false), ("Save", "Save", true));
        dialog.SceneObject.AddComponent<Huebook.Artworks.ArtworkRenameDialog>(d =>
        {
            d.Field = field;
            d.SaveButton = save;
            d.CloseButton = cancel;
            d.Background = dim;
            d.Message = message;
        });
        dialog.SceneObject.SetActive(false);
    }

    private static SceneObject BuildNoInternetTemplate()
    {
        var popup = TemplateRect("NoInternetPopup");
        var card = DialogCard(popup, new Vector2(480, 300));
        DialogTitle(card, "No connection");
        var message = DialogMessage(card, "No pictures could be loaded. Check your internet connection and press Retry. Your own pictures are in My Artworks.", 90);
        // The sentence is far longer than the card is wide, so it has to break into lines.
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var buttons = Rect("Buttons", card).BottomStrip(52, 30, 36, 36);
        var (artworks, retry) = ButtonPair(buttons, ("My Artworks", "My Artworks", false), ("Retry", "Retry", true));
        popup.SceneObject.AddComponent<NoInternetPopupBehaviour>(p =>
        {
            p.RetryButton = retry;
            // The "My Artworks" button fills the close role: the popup has no separate cross, so
            // its two ways out are retrying and going to the user's own pictures.
            p.CloseButton = artworks;
        });
        return popup.SceneObject;
    }
}
