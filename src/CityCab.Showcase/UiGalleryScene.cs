/*
 * Builds a single canvas with a backdrop, a header and a grid of eight cards, each filled by its
 * own method. Build makes the GalleryKit and the grid first, then passes both to the card methods,
 * which add their card to the grid and lay out its body with anchors and layout groups. The code
 * here runs only while the scene is built. What changes later is left to components such as
 * ClickCounter, WordCycler and GalleryAdaptor, which are handed the labels, images or layout
 * objects they work on.
 */
using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using CityCab.Showcase.Gallery;

namespace CityCab.Showcase;

/// <summary>
/// The visual check of the UI toolkit: every component on one screen, in cards that reflow for
/// wide and tall windows. `--scene UiGallery`.
/// </summary>
public sealed class UiGalleryScene : SceneDefinition
{
    public const string SceneName = "UiGallery";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        var kit = new GalleryKit(scene.host);
        var canvas = UiObject.Create<Canvas>(scene.host, "Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        // A match of 0.5 gives width and height equal weight against the 1280 by 720 reference.
        scaler.matchWidthOrHeight = 0.5f;
        RectTransform root = canvas.rectTransform;

        // The backdrop is the root's first child so that the header and cards, added later, are
        // drawn over it. It is no raycast target, so it takes no pointer input.
        var backdrop = kit.Node("Backdrop", root).gameObject.AddComponent<RawImage>();
        backdrop.texture = GallerySprites.Backdrop();
        backdrop.raycastTarget = false;
        GalleryKit.Place(backdrop.rectTransform, 0, 0, 1, 1);

        RectTransform header = kit.Node("Header", root);
        // The last four numbers are insets from the anchors: left, bottom, right, top. Both
        // vertical anchors are on the top edge, so a bottom inset of -56 makes a strip 56 units
        // high. The cards area below starts with a top inset of 56, and the two values must change
        // together.
        GalleryKit.Place(header, 0, 1, 1, 1, 0, -56, 0, 0);
        Text title = kit.Label("Title", header, "CityCab  <color=#fac41e>UI gallery</color>", 24);
        title.fontStyle = FontStyle.Bold;
        GalleryKit.Place(title.rectTransform, 0, 0, 0.7f, 1, 20, 0, 0, 0);
        Text subtitle = kit.Label("Subtitle", header, "retained UI toolkit", 14, TextAnchor.MiddleRight, GalleryKit.mutedText);
        subtitle.fontStyle = FontStyle.Italic;
        // This box starts at 0.6 of the width while the title's ends at 0.7. They can overlap
        // because this text is aligned to the right, away from the title.
        GalleryKit.Place(subtitle.rectTransform, 0.6f, 0, 1, 1, 0, 0, 20, 0);

        RectTransform cards = kit.Node("Cards", root);
        GalleryKit.Place(cards, 0, 0, 1, 1, 0, 0, 0, 56);
        var grid = cards.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(12, 12, 0, 12);
        grid.spacing = new Vector2(12, 12);
        grid.childAlignment = TextAnchor.UpperCenter;
        // No cell size or column count is set on the grid here. The adaptor is given the grid and
        // the scaler so that it can fit the cards to the window.
        var adaptor = canvas.gameObject.AddComponent<GalleryAdaptor>();
        adaptor.grid = grid;
        adaptor.scaler = scaler;

        // The grid places its children in sibling order, so the order of these calls is the order
        // of the cards on screen.
        ImagesCard(kit, cards);
        TextCard(kit, cards);
        RichTextCard(kit, cards);
        ButtonsCard(kit, cards);
        LayoutCard(kit, cards);
        GridCard(kit, cards);
        ScrollCard(kit, cards);
        FittersCard(kit, cards, canvas);
    }

    private static void ImagesCard(GalleryKit kit, RectTransform cards)
    {
        kit.Card(cards, "Images", out RectTransform body);
        RectTransform row = kit.Node("Pictures", body);
        GalleryKit.Place(row, 0, 0.55f, 1, 1);
        var rowLayout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.spacing = 8;

        var simple = kit.Node("Simple", row).gameObject.AddComponent<Image>();
        simple.sprite = new Sprite(GallerySprites.Checker(), name: "Checker");
        var sliced = kit.Panel("Sliced", row, GalleryKit.accent);
        kit.Label("Caption", sliced.rectTransform, "sliced", 13, TextAnchor.MiddleCenter, GalleryKit.insetColor).fontStyle = FontStyle.Bold;
        // Child 0 is the caption made on the line before, so it must stay the panel's first child.
        // If it had no RectTransform, the panel itself would be placed instead.
        GalleryKit.Place(sliced.transform.GetChild(0) as RectTransform ?? sliced.rectTransform, 0, 0, 1, 1);
        var raw = kit.Node("Raw", row).gameObject.AddComponent<RawImage>();
        raw.texture = GallerySprites.Sunset();
        var aspect = kit.Node("Aspect", row).gameObject.AddComponent<Image>();
        aspect.sprite = kit.disc;
        aspect.color = GalleryKit.blue;
        aspect.preserveAspect = true;
        foreach (Graphic g in new Graphic[] { simple, sliced, raw, aspect })
        {
            // The same preferred width of 1 replaces each picture's natural width, so the row
            // shares its space evenly however large the sprites and textures are.
            g.gameObject.AddComponent<LayoutElement>().preferredWidth = 1;
            g.raycastTarget = false;
        }

        RectTransform bars = kit.Node("Bars", body);
        GalleryKit.Place(bars, 0, 0, 0.72f, 0.5f);
        var barLayout = bars.gameObject.AddComponent<VerticalLayoutGroup>();
        barLayout.spacing = 6;
        Bar(kit, bars, 0.25f, GalleryKit.red, 0, animated: false);
        Bar(kit, bars, 0.5f, GalleryKit.accent, 0, animated: false);
        Bar(kit, bars, 0.75f, GalleryKit.green, (int)Image.OriginHorizontal.Right, animated: false);
        Bar(kit, bars, 1f, GalleryKit.blue, 0, animated: true);

        RectTransform columns = kit.Node("Columns", body);
        GalleryKit.Place(columns, 0.76f, 0, 1, 0.5f);
        var columnLayout = columns.gameObject.AddComponent<HorizontalLayoutGroup>();
        columnLayout.spacing = 6;
        float[] amounts = [0.3f, 0.65f, 0.9f];
        foreach (float amount in amounts)
        {
            Image track = kit.Panel("Track", columns, GalleryKit.insetColor, kit.smallPanel);
            var fill = kit.Node("Fill", track.rectTransform).gameObject.AddComponent<Image>();
            GalleryKit.Place(fill.rectTransform, 0, 0, 1, 1, 3, 3, 3, 3);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Vertical;
            fill.fillAmount = amount;
            // The amount also picks the colour: 0.3 is 30% of the way from green to the accent,
            // and 0.9 is nearly all accent.
            fill.color = Color.Lerp(GalleryKit.green, GalleryKit.accent, amount);
            fill.raycastTarget = false;
        }
    }

    /// <summary>
    /// Makes one horizontal progress bar: a track panel with a filled image inset by 3 units, so
    /// the track shows as a rim. The fill's rectangle keeps its full size, and fillAmount decides
    /// how much of it is drawn, so 0.25 shows the first quarter counted from the origin.
    /// </summary>
    private static void Bar(GalleryKit kit, RectTransform parent, float amount, Color color, int origin, bool animated)
    {
        Image track = kit.Panel("Bar", parent, GalleryKit.insetColor, kit.smallPanel);
        var fill = kit.Node("Fill", track.rectTransform).gameObject.AddComponent<Image>();
        GalleryKit.Place(fill.rectTransform, 0, 0, 1, 1, 3, 3, 3, 3);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // The origin is a plain int whose meaning depends on the fill method, which is why the
        // caller casts a value of OriginHorizontal for a bar that fills from the right.
        fill.fillOrigin = origin;
        fill.fillAmount = amount;
        fill.color = color;
        fill.raycastTarget = false;
        if (animated)
        {
            // The amount passed in is only the starting value for an animated bar; the animator
            // holds the image from here on.
            fill.gameObject.AddComponent<FillAnimator>().image = fill;
        }
    }

    private static void TextCard(GalleryKit kit, RectTransform cards)
    {
        kit.Card(cards, "Text alignment and wrap", out RectTransform body);
        RectTransform table = kit.Node("Alignments", body);
        GalleryKit.Place(table, 0, 0.42f, 1, 1);
        var rows = table.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = 4;
        string[] names = ["Upper", "Middle", "Lower"];
        string[] sides = ["left", "center", "right"];
        for (int r = 0; r < 3; r++)
        {
            RectTransform row = kit.Node(names[r], table);
            var rowLayout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            rowLayout.spacing = 4;
            for (int c = 0; c < 3; c++)
            {
                Image cell = kit.Panel("Cell", row, GalleryKit.insetColor, kit.smallPanel);
                // The cast relies on TextAnchor running row by row from upper left to lower right,
                // in the same order as names and sides. Row 1, column 2 gives 1 * 3 + 2 = 5, which
                // is MiddleRight and is captioned "Middle right".
                Text label = kit.Label("Label", cell.rectTransform, names[r] + " " + sides[c], 11, (TextAnchor)(r * 3 + c), GalleryKit.textColor);
                GalleryKit.Place(label.rectTransform, 0, 0, 1, 1, 5, 3, 5, 3);
            }
        }
        Image box = kit.Panel("Paragraph", body, GalleryKit.insetColor, kit.smallPanel);
        GalleryKit.Place(box.rectTransform, 0, 0, 1, 0.4f, 0, 0, 0, 4);
        // No overflow mode is set on this label, so the wrapping and cutting off that the text
        // describes come from the label's defaults.
        Text paragraph = kit.Label("Wrapped", box.rectTransform,
            "Long lines wrap at word boundaries, and lines that do not fit the box are left out rather than drawn over its edge. "
            + "This sentence keeps going so the truncation shows in a small window.", 13, TextAnchor.UpperLeft, GalleryKit.mutedText);
        paragraph.lineSpacing = 1.05f;
        GalleryKit.Place(paragraph.rectTransform, 0, 0, 1, 1, 8, 6, 8, 6);
    }

    private static void RichTextCard(GalleryKit kit, RectTransform cards)
    {
        kit.Card(cards, "Rich text, styles, best fit", out RectTransform body);
        RectTransform lines = kit.Node("Lines", body);
        GalleryKit.Place(lines, 0, 0.36f, 1, 1);
        var column = lines.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 2;
        // Without forced expansion each line keeps its preferred height, so the line with size 22
        // text can be taller than its neighbours.
        column.childForceExpandHeight = false;
        kit.Label("Regular", lines, "Regular text, no markup", 15);
        Text styles = kit.Label("Styles", lines, "<b>Bold</b>  <i>Italic</i>  <b><i>Both</i></b>", 15);
        // The component's own style stays Normal so that the bold and italic seen here come from
        // the tags alone.
        styles.fontStyle = FontStyle.Normal;
        kit.Label("Rich", lines, "<color=#fac41e>Colour</color>, <size=22>size</size> and <color=#46b46e><b>mixed</b></color>", 15);
        kit.Label("Literal", lines, "Rich text off: <b>shown</b>", 13, TextAnchor.MiddleLeft, GalleryKit.mutedText).supportRichText = false;
        kit.Label("Unicode", lines, "Zürich · Łódź · €12 · “quotes” ✓", 15);
        Text bold = kit.Label("BoldStyle", lines, "Bold by style, not by tag", 13, TextAnchor.MiddleLeft, GalleryKit.mutedText);
        bold.fontStyle = FontStyle.BoldAndItalic;

        RectTransform fits = kit.Node("BestFit", body);
        GalleryKit.Place(fits, 0, 0, 1, 0.34f);
        var fitRow = fits.gameObject.AddComponent<HorizontalLayoutGroup>();
        fitRow.spacing = 6;
        string[] samples = ["Fit", "Best fit shrinks", "A longer line fits by shrinking too"];
        foreach (string sample in samples)
        {
            Image frame = kit.Panel("Frame", fits, GalleryKit.insetColor, kit.smallPanel);
            Text fit = kit.Label("Text", frame.rectTransform, sample, 40, TextAnchor.MiddleCenter, GalleryKit.accent);
            // Best fit picks a size between 8 and 40 for each frame. The three samples get longer
            // in frames that share one row, so the longer ones have to shrink, but none goes below
            // 8.
            fit.resizeTextForBestFit = true;
            fit.resizeTextMinSize = 8;
            fit.resizeTextMaxSize = 40;
            GalleryKit.Place(fit.rectTransform, 0, 0, 1, 1, 4, 4, 4, 4);
        }
    }

    /// <summary>
    /// Builds two rows of buttons that report to one ClickCounter on the card's body. The counter
    /// is created first because the buttons need it as their target, and its two labels are
    /// assigned at the end, before any click can arrive.
    /// </summary>
    private static void ButtonsCard(GalleryKit kit, RectTransform cards)
    {
        kit.Card(cards, "Buttons", out RectTransform body);
        var counter = body.gameObject.AddComponent<ClickCounter>();
        RectTransform grid = kit.Node("Grid", body);
        GalleryKit.Place(grid, 0, 0.3f, 1, 1);
        var rows = grid.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = 10;
        rows.childForceExpandHeight = false;
        rows.childAlignment = TextAnchor.MiddleCenter;
        RectTransform first = ButtonRow(kit, grid, "Row1");
        RectTransform second = ButtonRow(kit, grid, "Row2");

        Button tap = kit.Button("Tap", first, "Tap me", GalleryKit.blue);
        // The listener is bound by method name, and nameof makes the compiler catch a renamed
        // method. The overloads used below also store an argument, 5 for AddClicks or a word for
        // Say, that is passed on with each click.
        tap.onClick.AddPersistentListener(counter, nameof(ClickCounter.CountClick));
        Button five = kit.Button("PlusFive", first, "+5", GalleryKit.green);
        five.onClick.AddPersistentListener(counter, nameof(ClickCounter.AddClicks), 5);
        Button hello = kit.Button("Hello", second, "Hello", GalleryKit.accent);
        // The null-forgiving mark assumes that the kit's button has a Text child; without one this
        // line throws.
        hello.GetComponentInChildren<Text>()!.color = GalleryKit.insetColor;
        hello.onClick.AddPersistentListener(counter, nameof(ClickCounter.Say), "Hello");
        Button taxi = kit.Button("Taxi", second, "Taxi!", GalleryKit.red);
        taxi.onClick.AddPersistentListener(counter, nameof(ClickCounter.Say), "Taxi!");
        Button off = kit.Button("Disabled", second, "Disabled", GalleryKit.blue);
        off.interactable = false;
        foreach (Button b in new[] { tap, five, hello, taxi, off })
        {
            // The rows do not stretch their children, so this height of 46 decides how tall the
            // buttons are, and through them the rows.
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 46;
        }
        // The disabled button gets a working listener on purpose of the check: a click that got
        // past interactable = false would show up in the total.
        off.onClick.AddPersistentListener(counter, nameof(ClickCounter.CountClick));

        Image status = kit.Panel("Status", body, GalleryKit.insetColor, kit.smallPanel);
        GalleryKit.Place(status.rectTransform, 0, 0, 1, 0.26f);
        counter.totalLabel = kit.Label("Total", status.rectTransform, "Clicks: 0", 15);
        GalleryKit.Place(counter.totalLabel.rectTransform, 0, 0.5f, 1, 1, 10, 0, 10, 0);
        counter.messageLabel = kit.Label("Message", status.rectTransform, "Last word: none", 13, TextAnchor.MiddleLeft, GalleryKit.mutedText);
        GalleryKit.Place(counter.messageLabel.rectTransform, 0, 0, 1, 0.5f, 10, 0, 10, 0);
    }

    /// <summary>
    /// Makes a row whose height follows its tallest button, so the column can centre the rows
    /// rather than stretch them.
    /// </summary>
    private static RectTransform ButtonRow(GalleryKit kit, RectTransform parent, string name)
    {
        RectTransform row = kit.Node(name, parent);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        // Rows that force their children to expand would be flexible themselves and fill the column.
        layout.childForceExpandHeight = false;
        return row;
    }

    private static void LayoutCard(GalleryKit kit, RectTransform cards)
    {
        kit.Card(cards, "Horizontal and vertical groups", out RectTransform body);
        Image rowFrame = kit.Panel("Row", body, GalleryKit.insetColor, kit.smallPanel);
        GalleryKit.Place(rowFrame.rectTransform, 0, 0.68f, 1, 1);
        var row = rowFrame.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(8, 8, 8, 8);
        row.spacing = 6;
        row.childAlignment = TextAnchor.MiddleCenter;
        // With expansion off in both directions each pill takes its preferred size: the width of
        // its word plus 12 units of padding on either side.
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        string[] chips = ["Taxi", "Fuel", "Map", "Garage"];
        foreach (string chip in chips)
        {
            Image pill = kit.Panel(chip, rowFrame.rectTransform, GalleryKit.blue, kit.smallPanel);
            var pillLayout = pill.gameObject.AddComponent<HorizontalLayoutGroup>();
            pillLayout.padding = new RectOffset(12, 12, 6, 6);
            pillLayout.childForceExpandHeight = false;
            // Chips keep their words whole and run a little past a squeezed pill instead.
            kit.Label("Text", pill.rectTransform, chip, 13, TextAnchor.MiddleCenter).horizontalOverflow = HorizontalWrapMode.Overflow;
        }

        Image columnFrame = kit.Panel("Column", body, GalleryKit.insetColor, kit.smallPanel);
        GalleryKit.Place(columnFrame.rectTransform, 0, 0, 0.48f, 0.64f);
        var column = columnFrame.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(8, 8, 8, 8);
        column.spacing = 5;
        Color[] shades = [GalleryKit.accent, GalleryKit.green, GalleryKit.red];
        for (int i = 0; i < shades.Length; i++)
        {
            Image item = kit.Panel("Item", columnFrame.rectTransform, shades[i], kit.smallPanel);
            // Flexible heights of 1, 2 and 3 share out the spare height in sixths: the items get
            // one sixth, one third and one half of it.
            item.gameObject.AddComponent<LayoutElement>().flexibleHeight = i + 1;
            kit.Label("Text", item.rectTransform, "flex " + (i + 1), 12, TextAnchor.MiddleCenter, GalleryKit.insetColor);
            GalleryKit.Place((RectTransform)item.transform.GetChild(0), 0, 0, 1, 1);
        }

        Image alignFrame = kit.Panel("Aligned", body, GalleryKit.insetColor, kit.smallPanel);
        GalleryKit.Place(alignFrame.rectTransform, 0.52f, 0, 1, 0.64f);
        var aligned = alignFrame.gameObject.AddComponent<VerticalLayoutGroup>();
        aligned.padding = new RectOffset(8, 8, 8, 8);
        aligned.spacing = 5;
        aligned.childAlignment = TextAnchor.LowerRight;
        // The group positions these blocks but does not size them, so each keeps the sizeDelta set
        // in the loop. With LowerRight they line up on the right edge and stack at the bottom, 3 *
        // 22 + 2 * 5 = 76 units high without padding.
        aligned.childControlWidth = false;
        aligned.childControlHeight = false;
        aligned.childForceExpandWidth = false;
        aligned.childForceExpandHeight = false;
        float[] widths = [80, 56, 32];
        foreach (float width in widths)
        {
            Image block = kit.Panel("Block", alignFrame.rectTransform, GalleryKit.mutedText, kit.smallPanel);
            block.rectTransform.sizeDelta = new Vector2(width, 22);
        }
        // The caption sits in the same frame but ignores the layout; otherwise the group would
        // stack it as a fourth block.
        kit.Label("Caption", alignFrame.rectTransform, "lower right", 11, TextAnchor.UpperLeft, GalleryKit.mutedText)
            .gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // The three blocks are children 0 to 2, so the caption is child 3. This index must follow
        // the length of widths if a block is added or removed.
        GalleryKit.Place((RectTransform)alignFrame.transform.GetChild(3), 0, 0, 1, 1, 8, 8, 8, 8);
    }

    private static void GridCard(GalleryKit kit, RectTransform cards)
    {
        kit.Card(cards, "Grid layout", out RectTransform body);
        GridSample(kit, body, 0, "upper left, by rows, 3 columns", GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal,
            GridLayoutGroup.Constraint.FixedColumnCount, GalleryKit.blue);
        GridSample(kit, body, 1, "lower right, by columns, 3 rows", GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical,
            GridLayoutGroup.Constraint.FixedRowCount, GalleryKit.green);
    }

    /// <summary>
    /// Fills one half of the card with a caption and a grid of seven numbered cells. The index must
    /// be 0 for the upper half or 1 for the lower one, since each half takes 0.5 of the height.
    /// </summary>
    private static void GridSample(GalleryKit kit, RectTransform body, int index, string caption, GridLayoutGroup.Corner corner,
        GridLayoutGroup.Axis axis, GridLayoutGroup.Constraint constraint, Color color)
    {
        // Index 0 gives a top anchor of 1 and index 1 gives 0.5; the frame reaches from there down
        // to top - 0.5.
        float top = 1f - index * 0.5f;
        Text label = kit.Label("Caption", body, caption, 12, TextAnchor.MiddleLeft, GalleryKit.mutedText);
        GalleryKit.Place(label.rectTransform, 0, top, 1, top, 0, -18, 0, 0);
        Image frame = kit.Panel("Frame", body, GalleryKit.insetColor, kit.smallPanel);
        // The caption takes 18 units below the top anchor and the frame starts at 20, so a gap of
        // 2 is left. Only the upper frame has a bottom inset, which keeps it clear of the second
        // caption.
        GalleryKit.Place(frame.rectTransform, 0, top - 0.5f, 1, top, 0, index == 0 ? 6 : 0, 0, 20);
        var grid = frame.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(8, 8, 8, 8);
        grid.cellSize = new Vector2(30, 22);
        grid.spacing = new Vector2(5, 5);
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.constraint = constraint;
        // The count of 3 means columns or rows, depending on the constraint. Seven cells therefore
        // fill two full lines of three and leave one cell over, which shows the corner and the
        // axis the grid starts from.
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;
        for (int i = 1; i <= 7; i++)
        {
            // Cells get lighter from 1/14 to 7/14 of the way to white, so the fill order can be
            // seen as well as read.
            Image cell = kit.Panel("Cell", frame.rectTransform, Color.Lerp(color, Color.white, i / 14f), kit.smallPanel);
            kit.Label("N", cell.rectTransform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 12, TextAnchor.MiddleCenter, GalleryKit.insetColor)
                .fontStyle = FontStyle.Bold;
            GalleryKit.Place((RectTransform)cell.transform.GetChild(0), 0, 0, 1, 1);
        }
    }

    private static void ScrollCard(GalleryKit kit, RectTransform cards)
    {
        kit.Card(cards, "Scroll view (drag, wheel, bars)", out RectTransform body);
        Image view = kit.Panel("ScrollView", body, GalleryKit.insetColor, kit.smallPanel);
        // The background must take raycasts so that a drag or the wheel also works where no row
        // lies under the pointer.
        view.raycastTarget = true;
        GalleryKit.Place(view.rectTransform, 0, 0, 1, 1);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.scrollSensitivity = 40;

        RectTransform viewport = kit.Node("Viewport", view.rectTransform);
        // The insets of 14 at the bottom and right keep the viewport clear of the two scrollbars,
        // which reach 12 units in from those edges. The mask added next cuts off the rows outside
        // this area.
        GalleryKit.Place(viewport, 0, 0, 1, 1, 4, 14, 14, 4);
        viewport.gameObject.AddComponent<RectMask2D>();
        RectTransform content = kit.Node("Content", viewport);
        // Both anchors and the pivot are at the top left, so when the fitter resizes the content
        // it grows right and down and the first row stays at the top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = new RectOffset(4, 4, 4, 4);
        list.spacing = 4;
        list.childForceExpandHeight = false;
        // The fitter gives the content the size its list asks for. That lets it become larger than
        // the viewport in either direction, which is what there is to scroll.
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= 24; i++)
        {
            Image row = kit.Panel("Row", content, i % 2 == 0 ? GalleryKit.cardColor : Color.FromBytes(52, 60, 82), kit.smallPanel);
            var rowLayout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            rowLayout.padding = new RectOffset(6, 10, 3, 3);
            rowLayout.spacing = 8;
            rowLayout.childAlignment = TextAnchor.MiddleLeft;
            rowLayout.childForceExpandWidth = false;
            var dot = kit.Node("Dot", row.rectTransform).gameObject.AddComponent<Image>();
            dot.sprite = kit.disc;
            // The colours repeat every three rows: row 1 is green, row 2 blue and row 3 accent.
            dot.color = i % 3 == 0 ? GalleryKit.accent : i % 3 == 1 ? GalleryKit.green : GalleryKit.blue;
            dot.raycastTarget = false;
            var dotSize = dot.gameObject.AddComponent<LayoutElement>();
            // The fixed 18 by 18 size replaces the disc sprite's own size in the row's layout.
            dotSize.preferredWidth = 18;
            dotSize.preferredHeight = 18;
            // Distances grow by 0.37 a row and are rounded to one decimal: row 1 gives 0.77, shown
            // as 0.8, and row 24 gives 9.28, shown as 9.3. The invariant culture keeps the decimal
            // point the same on every machine.
            string text = "Passenger " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "  ·  " + (0.4f + i * 0.37f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km to Harbour Street";
            kit.Label("Text", row.rectTransform, text, 13);
        }

        Scrollbar vertical = ScrollbarOf(kit, view.rectTransform, "Vertical", Scrollbar.Direction.BottomToTop);
        // A left inset of -12 and a right inset of 2 from the right edge make a strip 10 units
        // wide. It ends 14 above the bottom, leaving the corner free for neither bar to cross; the
        // horizontal bar mirrors this.
        GalleryKit.Place(vertical.rectTransform, 1, 0, 1, 1, -12, 14, 2, 4);
        Scrollbar horizontal = ScrollbarOf(kit, view.rectTransform, "Horizontal", Scrollbar.Direction.LeftToRight);
        GalleryKit.Place(horizontal.rectTransform, 0, 0, 1, 0, 4, 2, 14, -12);
        // The scroll view is wired up last, once the content, the viewport and both bars exist.
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.verticalScrollbar = vertical;
        scroll.horizontalScrollbar = horizontal;
    }

    /// <summary>
    /// Makes a track with an inner area and a handle inside it. The handle gets no placement here,
    /// because the bar sets its position and length within the area. Track and handle both take
    /// raycasts so that either can be pressed.
    /// </summary>
    private static Scrollbar ScrollbarOf(GalleryKit kit, RectTransform parent, string name, Scrollbar.Direction direction)
    {
        Image track = kit.Panel(name, parent, Color.FromBytes(22, 24, 34), kit.smallPanel);
        track.raycastTarget = true;
        var bar = track.gameObject.AddComponent<Scrollbar>();
        RectTransform area = kit.Node("Area", track.rectTransform);
        GalleryKit.Place(area, 0, 0, 1, 1, 1, 1, 1, 1);
        Image handle = kit.Panel("Handle", area, GalleryKit.mutedText, kit.smallPanel);
        handle.raycastTarget = true;
        bar.direction = direction;
        bar.handleRect = handle.rectTransform;
        return bar;
    }

    private static void FittersCard(GalleryKit kit, RectTransform cards, Canvas canvas)
    {
        kit.Card(cards, "Fitters and canvas", out RectTransform body);
        Image pill = kit.Panel("Pill", body, GalleryKit.accent, kit.smallPanel);
        RectTransform pillRect = pill.rectTransform;
        // Both anchors share one point because the fitter below sets the size. With the pivot in
        // the same corner, the pill grows right and down as its word changes.
        pillRect.anchorMin = pillRect.anchorMax = new Vector2(0, 1);
        pillRect.pivot = new Vector2(0, 1);
        var pillLayout = pill.gameObject.AddComponent<HorizontalLayoutGroup>();
        pillLayout.padding = new RectOffset(12, 12, 5, 5);
        var pillFit = pill.gameObject.AddComponent<ContentSizeFitter>();
        pillFit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        pillFit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Text word = kit.Label("Word", pillRect, "fits", 15, TextAnchor.MiddleCenter, GalleryKit.insetColor);
        word.fontStyle = FontStyle.Bold;
        var cycler = pill.gameObject.AddComponent<WordCycler>();
        cycler.label = word;
        // The words differ in length so that each change makes the fitter resize the pill.
        cycler.words = ["fits", "fits its text", "content size fitter", "ok"];

        Image frame = kit.Panel("Frame", body, GalleryKit.insetColor, kit.smallPanel);
        // The top inset of 36 leaves a strip above the frame for the pill.
        GalleryKit.Place(frame.rectTransform, 0, 0.42f, 1, 1, 0, 0, 0, 36);
        var picture = kit.Node("Picture", frame.rectTransform).gameObject.AddComponent<RawImage>();
        picture.texture = GallerySprites.Sunset();
        picture.raycastTarget = false;
        var aspect = picture.gameObject.AddComponent<AspectRatioFitter>();
        // The picture is not placed by hand, since the fitter gives it the largest 16:9 rectangle
        // that fits the frame: a frame of 320 by 200 would give 320 by 180. The caption is the
        // picture's child and so follows that rectangle.
        aspect.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        aspect.aspectRatio = 16f / 9f;
        Text aspectLabel = kit.Label("Caption", picture.rectTransform, "16:9 fit in parent", 11, TextAnchor.LowerCenter, Color.white);
        GalleryKit.Place(aspectLabel.rectTransform, 0, 0, 1, 1, 4, 4, 4, 4);

        Image statsFrame = kit.Panel("Stats", body, GalleryKit.insetColor, kit.smallPanel);
        GalleryKit.Place(statsFrame.rectTransform, 0, 0, 1, 0.4f, 0, 0, 0, 4);
        // The text starts empty and is left to GalleryStats, which receives this label and the
        // canvas below. Best fit keeps it between sizes 8 and 13, so longer text shrinks before it
        // is cut off.
        Text stats = kit.Label("Text", statsFrame.rectTransform, "", 12, TextAnchor.MiddleLeft, GalleryKit.mutedText);
        stats.lineSpacing = 0.95f;
        stats.resizeTextForBestFit = true;
        stats.resizeTextMinSize = 8;
        stats.resizeTextMaxSize = 13;
        GalleryKit.Place(stats.rectTransform, 0, 0, 1, 1, 10, 4, 10, 4);
        var show = statsFrame.gameObject.AddComponent<GalleryStats>();
        show.label = stats;
        show.canvas = canvas;
    }
}
