/*
 * Checks where layout groups put their children and what sizes they give them. Each test creates
 * the kit, builds one group of equal children through Row, sets the group's properties and steps
 * the host before measuring. TopLeftInGroup then reads positions in the group's own units, with y
 * growing downward, so expected values can be worked out from sizes, spacing and padding.
 */
using System.Numerics;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests.Layout;

public class LayoutGroupTests
{
    /// <summary>
    /// The children come back in creation order, which is also their sibling order until a test
    /// changes it.
    /// </summary>
    private static (GameObject Row, List<RectTransform> Items) Row<T>(Vector2 size, int count, Vector2 itemSize) where T : LayoutGroup, new()
    {
        var canvas = UiTestKit.NewCanvas();
        var row = UiTestKit.Box(canvas, "row", Vector2.Zero, size).gameObject;
        row.AddComponent<T>();
        var items = new List<RectTransform>();
        for (var i = 0; i < count; i++) items.Add(UiTestKit.Box(row, "item" + i, Vector2.Zero, itemSize).rectTransform);
        return (row, items);
    }

    /// <summary>Left edge and top edge of a child, measured in the group's units from its top-left corner.</summary>
    private static Vector2 TopLeftInGroup(RectTransform child)
    {
        var group = child.parent!;
        // Going through world space makes the result independent of the child's anchors and pivot.
        // Local y grows upward, so the top edge is subtracted from the group's to give a distance
        // down.
        var world = child.TransformPoint2D(new Vector2(child.rect.xMin, child.rect.yMax));
        var local = group.InverseTransformPoint2D(world);
        return new Vector2(local.X - group.rect.xMin, group.rect.yMax - local.Y);
    }

    [Theory]
    [InlineData(2, 50f, TextAnchor.MiddleCenter, new[] { 135f, 385f }, 50f)]
    [InlineData(3, 10f, TextAnchor.UpperLeft, new[] { 0f, 210f, 420f }, 0f)]
    [InlineData(2, 0f, TextAnchor.LowerRight, new[] { 320f, 520f }, 100f)]
    public void Horizontal_group_places_children_by_spacing_and_alignment(int count, float spacing, TextAnchor alignment, float[] lefts, float top)
    {
        var kit = new UiTestKit();
        // With two children and 50 spacing the content is 450 wide; centring halves the spare 270,
        // so the lefts are 135 and 135 + 200 + 50 = 385. Vertically, (200 - 100) / 2 = 50.
        var (row, items) = Row<HorizontalLayoutGroup>(new Vector2(720, 200), count, new Vector2(200, 100));
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.spacing = spacing;
        group.childAlignment = alignment;
        kit.Host.Step();

        for (var i = 0; i < count; i++)
        {
            Assert.Equal(lefts[i], TopLeftInGroup(items[i]).X, 2);
            Assert.Equal(top, TopLeftInGroup(items[i]).Y, 2);
        }
    }

    [Fact]
    public void Changing_spacing_or_deactivating_a_child_lays_the_row_out_again()
    {
        var kit = new UiTestKit();
        var (row, items) = Row<HorizontalLayoutGroup>(new Vector2(720, 100), 3, new Vector2(100, 100));
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.spacing = 50;
        kit.Host.Step();
        // Two strides of 100 + 50.
        Assert.Equal(300f, TopLeftInGroup(items[2]).X, 2);

        // An inactive child takes neither width nor spacing, so the third item moves up to one
        // stride, 150.
        items[1].gameObject.SetActive(false);
        kit.Host.Step();
        Assert.Equal(150f, TopLeftInGroup(items[2]).X, 2);

        group.spacing = 10;
        kit.Host.Step();
        Assert.Equal(110f, TopLeftInGroup(items[2]).X, 2);

        UiTestKit.Box(row, "late", Vector2.Zero, new Vector2(100, 100));
        // The order is now item2, late, item0, with item1 still inactive: two strides of 110 put
        // item0 at 220.
        items[0].SetAsLastSibling();
        kit.Host.Step();
        Assert.Equal(220f, TopLeftInGroup(items[0]).X, 2);
    }

    [Fact]
    public void Vertical_group_with_padding_controls_and_expands_child_sizes()
    {
        var kit = new UiTestKit();
        var (row, items) = Row<VerticalLayoutGroup>(new Vector2(400, 600), 2, new Vector2(50, 100));
        var group = row.GetComponent<VerticalLayoutGroup>()!;
        // Left, right, top, bottom: 30 units go horizontally and 70 vertically, and the first
        // child starts at (10, 30).
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 10;
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        group.childControlHeight = true;
        group.childForceExpandHeight = true;
        kit.Host.Step();

        // 600 − 70 padding − 10 spacing = 520 shared by two rows; widths fill 400 − 30.
        Assert.Equal(new Vector2(370, 260), items[0].rect.size);
        Assert.Equal(new Vector2(10, 30), TopLeftInGroup(items[0]));
        // Top padding 30, one row of 260 and a spacing of 10.
        Assert.Equal(new Vector2(10, 300), TopLeftInGroup(items[1]));
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_from_the_top_left()
    {
        var kit = new UiTestKit();
        var (row, items) = Row<GridLayoutGroup>(new Vector2(500, 500), 5, new Vector2(10, 10));
        var grid = row.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(100, 80);
        grid.spacing = new Vector2(10, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four 100-wide cells would fit in 500, so wrapping after three shows that the constraint
        // decides and not the width.
        grid.constraintCount = 3;
        kit.Host.Step();

        // The cell size replaces the children's own 10 by 10.
        Assert.Equal(new Vector2(100, 80), items[4].rect.size);
        Assert.Equal(new Vector2(0, 0), TopLeftInGroup(items[0]));
        Assert.Equal(new Vector2(220, 0), TopLeftInGroup(items[2]));
        // Index 4 is column 1 of row 1: one stride of 100 + 10 across and one of 80 + 20 down.
        Assert.Equal(new Vector2(110, 100), TopLeftInGroup(items[4]));
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_with_its_rows()
    {
        var kit = new UiTestKit();
        var (row, items) = Row<VerticalLayoutGroup>(new Vector2(300, 10), 4, new Vector2(300, 50));
        var list = row.rectTransform;
        // With the pivot on the top edge, the list keeps its top in place and grows downward.
        list.pivot = new Vector2(0.5f, 1);
        row.GetComponent<VerticalLayoutGroup>()!.spacing = 10;
        row.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        kit.Host.Step();
        Assert.Equal(4 * 50 + 3 * 10, list.rect.height, 2);

        UiTestKit.Box(row, "more", Vector2.Zero, new Vector2(300, 50));
        kit.Host.Step();
        Assert.Equal(5 * 50 + 4 * 10, list.rect.height, 2);
        // The new row follows four strides of 50 + 10.
        Assert.Equal(4 * 60f, TopLeftInGroup(row.Find("more")!.rectTransform).Y, 2);
    }
}
