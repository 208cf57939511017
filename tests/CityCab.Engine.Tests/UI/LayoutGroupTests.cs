/*
 * Checks where the horizontal, vertical and grid groups put their children, and what sizes the
 * content and aspect ratio fitters give. A test builds a small tree in a UiFixture, sets the
 * layout properties, steps a frame so that the layout runs, and then reads the rectangles.
 * InParent turns a child's rectangle into distances from the parent's top-left corner, so the
 * expected numbers can be worked out from padding, spacing and sizes. Children supplies elements
 * with a fixed preferred size for the tests of the linear groups.
 */
using System.Numerics;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.Tests.UI;

/// <summary>The layout groups and fitters place and size rectangles as their settings say, in one layout pass.</summary>
public sealed class LayoutGroupTests
{
    /// <summary>A child's rectangle relative to its parent's top-left corner, y down (as the layout measures).</summary>
    private static Rect InParent(RectTransform child)
    {
        // The child must have a RectTransform as its parent; a root element would fail here.
        var parent = (RectTransform)child.parent!;
        Rect c = child.rect, p = parent.rect;
        // Both rectangles are relative to their own pivots, and localPosition links the two. With
        // centred pivots, a 50 wide child at x = -115 in a 300 wide parent gives -115 - 25 + 150 =
        // 10.
        float left = child.localPosition.X + c.xMin - p.xMin;
        // Flips the axis by measuring down from the parent's upper edge. In a 100 high parent, a
        // 30 high child centred at y = 30 gives 50 - (30 + 15) = 5.
        float top = p.yMax - (child.localPosition.Y + c.yMax);
        return new Rect(left, top, c.width, c.height);
    }

    /// <summary>
    /// The preferred size comes from a LayoutElement and not from sizeDelta, so it takes effect
    /// where the group controls its children's size.
    /// </summary>
    private static RectTransform[] Children(UiFixture f, RectTransform parent, int count, float width, float height)
    {
        var children = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            children[i] = f.Add("Child" + i, parent);
            var element = children[i].gameObject.AddComponent<LayoutElement>();
            element.preferredWidth = width;
            element.preferredHeight = height;
        }
        return children;
    }

    /// <summary>
    /// Padding leaves 270 x 80, and the children need 3 x 50 + 2 x 8 = 166 x 30, so 104 x 50 is
    /// spare. Centring adds half of that to the padding, giving 10 + 52 = 62 and 5 + 25 = 30; lower
    /// right adds it all, giving 114 and 55. In the expanding row each child takes 104 / 3 = 34.667
    /// more width, so they start 92.667 apart.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, 10f, 68f, 126f, 5f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, false, 62f, 120f, 178f, 30f, 50f)]
    [InlineData(TextAnchor.LowerRight, false, 114f, 172f, 230f, 55f, 50f)]
    [InlineData(TextAnchor.UpperLeft, true, 10f, 102.667f, 195.333f, 5f, 84.667f)]
    public void A_horizontal_group_places_children_with_padding_spacing_and_alignment(TextAnchor alignment, bool expandWidth,
        float x0, float x1, float x2, float top, float width)
    {
        using var f = new UiFixture();
        RectTransform group = f.Add("Group");
        group.sizeDelta = new Vector2(300, 100);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The arguments are left, right, top and bottom, as the expected first position of 10 and
        // 5 shows.
        layout.padding = new RectOffset(10, 20, 5, 15);
        layout.spacing = 8;
        layout.childAlignment = alignment;
        layout.childForceExpandWidth = expandWidth;
        layout.childForceExpandHeight = false;
        RectTransform[] children = Children(f, group, 3, 50, 30);
        f.Step();

        float[] xs = [x0, x1, x2];
        for (int i = 0; i < 3; i++)
        {
            RectLayoutTests.AssertRect(new Rect(xs[i], top, width, 30), InParent(children[i]));
        }
        // Padding, children and gaps make 196 in each row: neither alignment nor expansion changes
        // the size the group asks for.
        Assert.Equal(30 + 150 + 16, layout.preferredWidth, 3);
    }

    /// <summary>
    /// Padding leaves 80 x 270. The stack is 40 wide and 3 x 50 + 2 x 6 = 162 high, so lower right
    /// shifts it by 40 and 108, to 45 and 118. Successive children are 50 + 6 = 56 apart.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 5f, 10f, 66f, 122f)]
    [InlineData(TextAnchor.LowerRight, 45f, 118f, 174f, 230f)]
    public void A_vertical_group_stacks_children_from_the_top(TextAnchor alignment, float left, float y0, float y1, float y2)
    {
        using var f = new UiFixture();
        RectTransform group = f.Add("Group");
        group.sizeDelta = new Vector2(100, 300);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(5, 15, 10, 20);
        layout.spacing = 6;
        layout.childAlignment = alignment;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        RectTransform[] children = Children(f, group, 3, 40, 50);
        f.Step();

        float[] ys = [y0, y1, y2];
        for (int i = 0; i < 3; i++)
        {
            RectLayoutTests.AssertRect(new Rect(left, ys[i], 40, 50), InParent(children[i]));
        }
    }

    [Fact]
    public void Flexible_sizes_share_the_space_left_and_uncontrolled_children_keep_their_size()
    {
        using var f = new UiFixture();
        RectTransform group = f.Add("Group");
        group.sizeDelta = new Vector2(100, 300);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        RectTransform[] children = Children(f, group, 2, 10, 50);
        // The weights divide only what remains after the preferred heights: 50 + 200 / 4 = 100 for
        // the first child and 50 + 600 / 4 = 200 for the second.
        children[0].GetComponent<LayoutElement>()!.flexibleHeight = 1;
        children[1].GetComponent<LayoutElement>()!.flexibleHeight = 3;
        f.Step();
        // 300 - 100 preferred = 200 shared 1:3.
        Assert.Equal(100, children[0].rect.height, 3);
        Assert.Equal(200, children[1].rect.height, 3);
        // Width expansion is left at its default here, so the child fills the group's 100 although
        // it prefers 10.
        Assert.Equal(100, children[0].rect.width, 3);

        // From here the children's own sizeDelta counts, and the flexible weights no longer
        // stretch them even though most of the height is spare.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childAlignment = TextAnchor.UpperRight;
        children[0].sizeDelta = new Vector2(30, 20);
        children[1].sizeDelta = new Vector2(40, 25);
        f.Step();
        // Each child is aligned to the right by its own width, 100 - 30 = 70 and 100 - 40 = 60,
        // and the second starts where the first ends, at 20.
        RectLayoutTests.AssertRect(new Rect(70, 0, 30, 20), InParent(children[0]));
        RectLayoutTests.AssertRect(new Rect(60, 20, 40, 25), InParent(children[1]));
    }

    [Fact]
    public void Inactive_and_ignoring_children_take_no_place()
    {
        using var f = new UiFixture();
        RectTransform group = f.Add("Group");
        group.sizeDelta = new Vector2(300, 100);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childForceExpandWidth = false;
        RectTransform[] children = Children(f, group, 3, 50, 30);
        children[0].gameObject.SetActive(false);
        children[1].GetComponent<LayoutElement>()!.ignoreLayout = true;
        f.Step();
        // The last child sits at the very start, so the other two leave neither a slot nor a gap.
        Assert.Equal(0, InParent(children[2]).x, 3);

        children[0].gameObject.SetActive(true);
        f.Step();
        // Only the first child has come back. The second still ignores the layout, so the offset
        // is one width of 50 and not 100.
        Assert.Equal(50, InParent(children[2]).x, 3);
    }

    /// <summary>
    /// Each expected string lists column,row from the top left, in child order. Five cells with two
    /// fixed columns make three rows, so starting at the lower right puts the first cell at 1,2 and
    /// the fifth at 1,0. The flexible row does not use the count of 2: 130 / 40 leaves room for
    /// three columns, and the first cell goes to the bottom row.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 200f, "0,0 1,0 0,1 1,1 0,2")]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 200f, "1,2 0,2 1,1 0,1 1,0")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, 200f, "0,0 0,1 1,0 1,1 2,0")]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, 200f, "2,0 2,1 1,0 1,1 0,0")]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 130f, "0,1 1,1 2,1 0,0 1,0")]
    public void A_grid_fills_from_its_start_corner_along_its_start_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        GridLayoutGroup.Constraint constraint, float width, string expected)
    {
        using var f = new UiFixture();
        RectTransform group = f.Add("Grid");
        group.sizeDelta = new Vector2(width, 200);
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(40, 40);
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.constraint = constraint;
        grid.constraintCount = 2;
        var children = new RectTransform[5];
        for (int i = 0; i < 5; i++)
        {
            children[i] = f.Add("Cell" + i, group);
        }
        f.Step();

        // With no padding or spacing set, dividing a position by the 40 unit cell gives its index,
        // and rounding absorbs float error. Join enumerates the lazy Select, which is also what
        // runs the size assertion for each cell.
        string cells = string.Join(' ', children.Select(c =>
        {
            Rect r = InParent(c);
            Assert.Equal(new Vector2(40, 40), r.size);
            return $"{(int)MathF.Round(r.x / 40)},{(int)MathF.Round(r.y / 40)}";
        }));
        Assert.Equal(expected, cells);
    }

    [Fact]
    public void A_grid_block_is_aligned_and_padded_and_reports_its_size()
    {
        using var f = new UiFixture();
        RectTransform group = f.Add("Grid");
        group.sizeDelta = new Vector2(200, 200);
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        // Takes 20 off the width and 10 off the height, leaving the 180 x 190 used in the expected
        // positions.
        grid.padding = new RectOffset(10, 10, 6, 4);
        grid.cellSize = new Vector2(30, 20);
        grid.spacing = new Vector2(5, 3);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var cells = new RectTransform[4];
        for (int i = 0; i < 4; i++)
        {
            cells[i] = f.Add("Cell" + i, group);
        }
        f.Step();
        // Block: 3 x 30 + 2 x 5 = 100 wide, 2 x 20 + 3 = 43 high, centred inside the padding.
        RectLayoutTests.AssertRect(new Rect(10 + (180 - 100) / 2f, 6 + (190 - 43) / 2f, 30, 20), InParent(cells[0]));
        // The fourth cell wraps under the first with three columns: same x, and lower by one cell
        // and one gap, 20 + 3 = 23.
        RectLayoutTests.AssertRect(new Rect(10 + (180 - 100) / 2f, 6 + (190 - 43) / 2f + 23, 30, 20), InParent(cells[3]));
        // The reported size is the 100 x 43 block plus padding, 100 + 20 and 43 + 10, and not the
        // 200 x 200 the group really has.
        Assert.Equal(120, grid.preferredWidth, 3);
        Assert.Equal(53, grid.preferredHeight, 3);
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_label_and_a_padded_group_to_their_text()
    {
        using var f = new UiFixture();
        var label = f.Add<CityCab.Engine.UI.Text>("Label");
        label.font = Font.builtIn;
        label.fontSize = 10;
        label.text = "abcd";
        var fit = label.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        RectTransform pill = f.Add("Pill");
        var pillLayout = pill.gameObject.AddComponent<HorizontalLayoutGroup>();
        pillLayout.padding = new RectOffset(12, 12, 5, 5);
        var pillFit = pill.gameObject.AddComponent<ContentSizeFitter>();
        pillFit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        pillFit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var inner = f.Add<CityCab.Engine.UI.Text>("Text", pill);
        inner.font = Font.builtIn;
        inner.fontSize = 10;
        inner.text = "ab";
        f.Step();

        // At font size 10 these strings measure 6 units per character and 10 per line, so four
        // characters give 24 x 10.
        Assert.Equal(new Vector2(24, 10), label.rectTransform.rect.size);
        // The fitter reads the group's preferred size, which wraps the inner text: 12 for "ab"
        // plus 24 of side padding, and 10 plus 10 in height.
        Assert.Equal(new Vector2(12 + 12 + 12, 10 + 10), pill.rect.size);

        inner.text = "abcdef";
        f.Step();
        // A longer text reaches the pill through its group in a single step: six characters are 36
        // wide, plus 24 of padding.
        Assert.Equal(12 + 36 + 12, pill.rect.width, 3);

        var minimum = label.gameObject.AddComponent<LayoutElement>();
        // Larger than the text's 24, so a width of 70 shows that the fitter now follows the
        // minimum and not the preferred width.
        minimum.minWidth = 70;
        fit.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        f.Step();
        Assert.Equal(70, label.rectTransform.rect.width, 3);
    }

    /// <summary>
    /// The ratio is width over height. The first two modes keep one side of the 100 x 80 child: 100
    /// / 2 = 50 and 80 x 2 = 160. The others start from the 400 x 200 parent. For ratio 1, fitting
    /// takes the smaller side, 200 x 200, and enveloping the larger, 400 x 400. For ratio 4,
    /// fitting is bound by the width, 400 x 100, and enveloping by the height, 800 x 200.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 2f, 100f, 50f)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 2f, 160f, 80f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 1f, 200f, 200f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 4f, 400f, 100f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1f, 400f, 400f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 4f, 800f, 200f)]
    public void An_aspect_ratio_fitter_keeps_the_ratio(AspectRatioFitter.AspectMode mode, float ratio, float width, float height)
    {
        using var f = new UiFixture();
        RectTransform parent = f.Add("Parent");
        parent.sizeDelta = new Vector2(400, 200);
        RectTransform child = f.Add("Child", parent);
        child.sizeDelta = new Vector2(100, 80);
        var fitter = child.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = mode;
        fitter.aspectRatio = ratio;
        f.Step();

        Assert.Equal(new Vector2(width, height), child.rect.size);
        // Position is checked for the two modes that depend on the parent; the other rows assert
        // the size alone.
        if (mode is AspectRatioFitter.AspectMode.FitInParent or AspectRatioFitter.AspectMode.EnvelopeParent)
        {
            // Centred on the parent.
            Assert.Equal(Vector2.Zero, new Vector2(child.localPosition.X, child.localPosition.Y));
        }
    }
}
