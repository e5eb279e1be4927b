/*
 * Places and sizes child rectangles in rows, columns or grids, and fits a rectangle to its
 * content. Groups and fitters register with LayoutRebuilder while enabled; setters only mark them
 * stale, and RebuildPending later rebuilds the stale ones in passes. A group's rebuild collects
 * its children, computes a preferred size, lets a ContentSizeFitter on the same object apply it,
 * and then arranges the children in the resulting size. Subclasses supply the measuring and
 * arranging steps and work on the shared rectChildren list, so that list must be collected before
 * either step runs.
 */
using System.Numerics;

namespace Zarvo.Engine.UI;

/// <summary>Nine ways of placing something inside a box; also the alignment of text.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Both methods rely on the enum's order, three rows of three. MiddleRight is 5: 5 % 3 = 2 gives 1
/// horizontally, and 5 / 3 = 1 gives 0.5 from the top.
/// </summary>
public static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 from the left edge.</summary>
    public static float HorizontalFraction(this TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 from the top edge.</summary>
    public static float FractionFromTop(this TextAnchor anchor) => (int)anchor / 3 * 0.5f;
}

/// <summary>Padding inside a layout group, in the group's units.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Something the layout pass rebuilds when it went stale.</summary>
internal interface ILayoutController
{
    GameObject gameObject { get; }
    bool NeedsRebuild { get; }
    /// <summary>
    /// Must leave NeedsRebuild false once the layout has settled, or the controller is rebuilt in
    /// pass after pass up to the limit.
    /// </summary>
    void Rebuild();
}

/// <summary>
/// Runs pending layout once per frame (before input and before drawing) and on request. Controllers rebuild when
/// marked dirty or when their own rectangle changed size; a rebuild that resizes nested groups is followed by
/// another pass, a few at most.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Ends the loop when layouts keep making each other stale; what is still stale then waits for
    /// the next call.
    /// </summary>
    private const int MaxPasses = 8;
    /// <summary>
    /// Enabled controllers in registration order, which need not be parent before child.
    /// </summary>
    private static readonly List<ILayoutController> controllers = new(16);

    static LayoutRebuilder() => World.OnReset(controllers.Clear);

    internal static void Register(ILayoutController controller)
    {
        // A controller listed twice would also survive a single Unregister, because Remove takes
        // out one entry.
        if (!controllers.Contains(controller)) controllers.Add(controller);
    }

    internal static void Unregister(ILayoutController controller) => controllers.Remove(controller);

    /// <summary>Rebuilds every stale layout now.</summary>
    public static void RebuildPending()
    {
        // A group that resizes a nested group already visited in this pass leaves it stale, and
        // the next pass picks it up. If the nested group comes later in the list, the same pass
        // handles it.
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            var any = false;
            // An index loop tolerates controllers that register during a rebuild, where foreach
            // would throw.
            for (var i = 0; i < controllers.Count; i++)
            {
                var c = controllers[i];
                // Controllers on inactive objects stay stale and are rebuilt once their object is
                // active again.
                if (!c.NeedsRebuild || !c.gameObject.activeInHierarchy) continue;
                c.Rebuild();
                any = true;
            }
            if (!any) return;
        }
    }

    /// <summary>Rebuilds the layout of this rectangle and of everything stale, at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        // A rectangle without a driving group is not marked, but pending layouts elsewhere still
        // run.
        rect.drivingGroup?.SetDirty();
        RebuildPending();
    }

    /// <summary>
    /// Only marks the group; the work happens at the next RebuildPending.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.drivingGroup?.SetDirty();
}

/// <summary>Overrides what a layout group reads from one child.</summary>
public sealed class LayoutElement : Component
{
    private bool ignore;
    /// <summary>
    /// The negative default makes LayoutGroup.PreferredOf fall through to the child's text, nested
    /// group or current size. Zero counts as a set value.
    /// </summary>
    private float width = -1f;
    private float height = -1f;

    /// <summary>The group leaves this child where it is and skips it.</summary>
    public bool ignoreLayout { get => ignore; set { ignore = value; ParentDirty(); } }

    /// <summary>Negative means "not set".</summary>
    public float preferredWidth { get => width; set { width = value; ParentDirty(); } }

    public float preferredHeight { get => height; set { height = value; ParentDirty(); } }

    /// <summary>
    /// Groups ignore a disabled element, so switching it on or off changes the parent's result just
    /// as a new value does.
    /// </summary>
    protected override void OnEnable() => ParentDirty();

    protected override void OnDisable() => ParentDirty();

    /// <summary>
    /// Uses RectIfCreated so that marking does not create a rectangle for the parent. The null
    /// checks let the setters run while there is no object, parent or driving group.
    /// </summary>
    private void ParentDirty() => gameObject?.parent?.RectIfCreated?.drivingGroup?.SetDirty();
}

/// <summary>Base of the layout groups: places the active children of its object inside its rectangle.</summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    private RectOffset paddingValue;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool dirty = true;
    /// <summary>
    /// True while Rebuild runs; SetDirty does nothing during that time.
    /// </summary>
    private bool building;
    /// <summary>
    /// Size at the end of the last rebuild. NaN differs from every size, so a group that was never
    /// built counts as stale.
    /// </summary>
    private Vector2 builtSize = new(float.NaN, float.NaN);
    /// <summary>
    /// Children taking part in the layout, in sibling order; refilled by CollectChildren before
    /// each measurement or arrangement.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new(8);

    public RectOffset padding { get => paddingValue; set { paddingValue = value; SetDirty(); } }

    public TextAnchor childAlignment { get => alignment; set { alignment = value; SetDirty(); } }

    /// <summary>Size this group wants for its children (padding included), in its own units.</summary>
    public Vector2 preferredSize { get; private set; }

    public void SetDirty()
    {
        // Resizing and placing during a rebuild may mark this same group; accepting that would
        // make it stale again through its own work.
        if (!building) dirty = true;
    }

    /// <summary>
    /// Comparing sizes catches a resize from outside, such as by a parent group, without anyone
    /// calling SetDirty.
    /// </summary>
    bool ILayoutController.NeedsRebuild => dirty || gameObject.rectTransform.rect.size != builtSize;

    void ILayoutController.Rebuild()
    {
        building = true;
        try
        {
            CollectChildren();
            preferredSize = ComputePreferredSize();
            // Must come before Arrange: the fitter may change the rectangle, and the children have
            // to be placed in the new size.
            GetComponent<ContentSizeFitter>()?.ApplyPreferred(preferredSize);
            Arrange(gameObject.rectTransform.rect.size);
            // Read after fitting, so the group's own resize does not look like an outside change
            // on the next check.
            builtSize = gameObject.rectTransform.rect.size;
            // Reached only on success; if a step above throws, the group stays stale and the
            // finally block still lifts the building flag.
            dirty = false;
        }
        finally
        {
            building = false;
        }
    }

    protected override void OnEnable()
    {
        gameObject.rectTransform.drivingGroup = this;
        LayoutRebuilder.Register(this);
        // Children may have changed while the group was disabled, so the old arrangement is not
        // relied on.
        dirty = true;
    }

    protected override void OnDisable()
    {
        // Clears the link only if it still points here, so a group that took over the rectangle
        // meanwhile keeps it.
        if (ReferenceEquals(gameObject.rectTransform.drivingGroup, this)) gameObject.rectTransform.drivingGroup = null;
        LayoutRebuilder.Unregister(this);
    }

    protected override void OnDestroy() => LayoutRebuilder.Unregister(this);

    /// <summary>
    /// Measures rectChildren and returns the wanted size with padding included; it may run for a
    /// parent's measurement without an Arrange after it.
    /// </summary>
    protected abstract Vector2 ComputePreferredSize();

    /// <summary>
    /// Receives the rectangle's size after fitting and positions the rectChildren, normally through
    /// Place.
    /// </summary>
    protected abstract void Arrange(Vector2 size);

    /// <summary>Puts a child's top-left corner at (x, y) measured down from the group's top-left, with the given size.</summary>
    protected void Place(RectTransform child, float x, float y, float width, float height, bool setWidth, bool setHeight)
    {
        // Both anchors sit at the parent's top-left corner, so sizeDelta is the child's full size
        // and anchoredPosition is measured from that corner.
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        var size = child.sizeDelta;
        if (setWidth) size.X = width;
        if (setHeight) size.Y = height;
        child.sizeDelta = size;
        var pivot = child.pivot;
        // Moves from the corner to the pivot and negates y, which points up here. A 100 by 40
        // child with a centred pivot at x 10, y 20 gets (10 + 50, -(20 + 20)) = (60, -40).
        child.anchoredPosition = new Vector2(x + pivot.X * size.X, -(y + (1f - pivot.Y) * size.Y));
    }

    /// <summary>
    /// Wanted size along an axis (0 width, 1 height). An enabled LayoutElement wins, even on an
    /// axis the group does not control, where it reserves room without resizing the child. Then,
    /// for controlled axes, come the child's text and its nested group; the current size is the
    /// last resort.
    /// </summary>
    protected static float PreferredOf(RectTransform child, int axis, bool controlled)
    {
        var element = child.gameObject.GetComponent<LayoutElement>();
        if (element is not null && element.enabled)
        {
            var v = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (v >= 0f) return v;
        }
        if (controlled)
        {
            var text = child.gameObject.GetComponent<Text>();
            if (text is not null && text.enabled) return axis == 0 ? text.preferredWidth : text.preferredHeight;
            var group = child.gameObject.GetComponent<LayoutGroup>();
            // Measures the nested group afresh, since it may not have been rebuilt yet; this
            // recurses through deeper groups.
            if (group is not null && group.enabled) return axis == 0 ? group.ComputePreferredSizeNow().X : group.ComputePreferredSizeNow().Y;
        }
        var size = child.rect.size;
        return axis == 0 ? size.X : size.Y;
    }

    /// <summary>
    /// Refreshes the child list and measures, but leaves preferredSize and the stale state alone,
    /// so the group's own rebuild still takes place.
    /// </summary>
    private Vector2 ComputePreferredSizeNow()
    {
        CollectChildren();
        return ComputePreferredSize();
    }

    private void CollectChildren()
    {
        rectChildren.Clear();
        var kids = gameObject.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            // Tests activeSelf, not activeInHierarchy, so a hidden ancestor does not make the
            // group look empty.
            if (!k.activeSelf || k.IsDestroyed) continue;
            var element = k.GetComponent<LayoutElement>();
            if (element is not null && element.enabled && element.ignoreLayout) continue;
            rectChildren.Add(k.rectTransform);
        }
    }
}

/// <summary>Shared by the horizontal and vertical groups: children in a row or a column, in sibling order.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    private bool controlWidth;
    private bool controlHeight;
    private bool expandWidth;
    private bool expandHeight;

    /// <summary>
    /// Picks the main axis, along which children follow one another; the other is the cross axis,
    /// where each child is aligned by itself.
    /// </summary>
    protected abstract bool IsVertical { get; }

    public float spacing { get => spacingValue; set { spacingValue = value; SetDirty(); } }

    /// <summary>The group sets its children's widths (preferred, or stretched when force-expanding).</summary>
    public bool childControlWidth { get => controlWidth; set { controlWidth = value; SetDirty(); } }

    public bool childControlHeight { get => controlHeight; set { controlHeight = value; SetDirty(); } }

    /// <summary>Spare room along this axis goes to the children (their size when controlled, else their slot).</summary>
    public bool childForceExpandWidth { get => expandWidth; set { expandWidth = value; SetDirty(); } }

    public bool childForceExpandHeight { get => expandHeight; set { expandHeight = value; SetDirty(); } }

    protected override Vector2 ComputePreferredSize()
    {
        var main = IsVertical ? 1 : 0;
        var cross = 1 - main;
        var sum = 0f;
        var max = 0f;
        for (var i = 0; i < rectChildren.Count; i++)
        {
            // Main sizes add up while the largest cross size counts. In a column, heights 30 and
            // 50 with spacing 10 and padding 5 above and below give 80 + 10 + 10 = 100.
            sum += PreferredOf(rectChildren[i], main, Controls(main));
            max = MathF.Max(max, PreferredOf(rectChildren[i], cross, Controls(cross)));
        }
        // Without the check an empty group would subtract one spacing.
        if (rectChildren.Count > 1) sum += spacingValue * (rectChildren.Count - 1);
        var mainSize = sum + (IsVertical ? padding.vertical : padding.horizontal);
        var crossSize = max + (IsVertical ? padding.horizontal : padding.vertical);
        return IsVertical ? new Vector2(crossSize, mainSize) : new Vector2(mainSize, crossSize);
    }

    protected override void Arrange(Vector2 size)
    {
        var n = rectChildren.Count;
        if (n == 0) return;
        var main = IsVertical ? 1 : 0;
        var cross = 1 - main;
        var innerMain = IsVertical ? size.Y - padding.vertical : size.X - padding.horizontal;
        var innerCross = IsVertical ? size.X - padding.horizontal : size.Y - padding.vertical;
        var controlMain = Controls(main);
        var controlCross = Controls(cross);
        var expandMain = IsVertical ? expandHeight : expandWidth;
        var expandCross = IsVertical ? expandWidth : expandHeight;

        var total = spacingValue * (n - 1);
        for (var i = 0; i < n; i++) total += PreferredOf(rectChildren[i], main, controlMain);
        // Negative when the children do not fit; they are not shrunk but overflow.
        var spare = innerMain - total;
        // With 320 units of room and three children of 80 spaced by 10, the total is 260, the
        // spare 60 and the extra 20 per child.
        var extraPerChild = expandMain && spare > 0f ? spare / n : 0f;

        var mainAlign = IsVertical ? childAlignment.FractionFromTop() : childAlignment.HorizontalFraction();
        var crossAlign = IsVertical ? childAlignment.HorizontalFraction() : childAlignment.FractionFromTop();
        // Expansion uses up the spare room, so the row then starts at the padding. Otherwise
        // alignment shifts it: a centred row that is 40 too long starts 20 before the padding,
        // overflowing both ends equally.
        var pos = (IsVertical ? padding.top : padding.left) + (extraPerChild > 0f ? 0f : spare * mainAlign);

        for (var i = 0; i < n; i++)
        {
            var child = rectChildren[i];
            var mainSize = PreferredOf(child, main, controlMain);
            var slot = mainSize + extraPerChild;
            // A controlled child fills its slot. An uncontrolled one keeps its size and is aligned
            // within the slot: 80 in a slot of 100, centred, is offset by 10.
            if (controlMain) mainSize = slot;
            // A controlled child is stretched across when expanding and otherwise capped at the
            // inner size; an uncontrolled one may stick out.
            var crossSize = controlCross
                ? (expandCross ? innerCross : MathF.Min(PreferredOf(child, cross, true), innerCross))
                : PreferredOf(child, cross, false);
            var mainOffset = pos + (slot - mainSize) * mainAlign;
            var crossOffset = (IsVertical ? padding.left : padding.top) + (innerCross - crossSize) * crossAlign;
            if (IsVertical) Place(child, crossOffset, mainOffset, crossSize, mainSize, controlCross, controlMain);
            else Place(child, mainOffset, crossOffset, mainSize, crossSize, controlMain, controlCross);
            // Advances by the slot, not the child's size, so uncontrolled children still spread
            // out when expanding.
            pos += slot + spacingValue;
        }
    }

    private bool Controls(int axis) => axis == 0 ? controlWidth : controlHeight;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in equal cells, filled row by row (or column by column) from a chosen corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 cell = new(100f, 100f);
    private Vector2 gap;
    private Corner corner;
    private Axis axis;
    private Constraint constraintValue;
    /// <summary>
    /// Columns or rows for the fixed constraints; the setter keeps it at 1 or more because Grid
    /// divides by it.
    /// </summary>
    private int count = 2;

    public Vector2 cellSize { get => cell; set { cell = value; SetDirty(); } }
    public Vector2 spacing { get => gap; set { gap = value; SetDirty(); } }
    public Corner startCorner { get => corner; set { corner = value; SetDirty(); } }
    public Axis startAxis { get => axis; set { axis = value; SetDirty(); } }
    public Constraint constraint { get => constraintValue; set { constraintValue = value; SetDirty(); } }
    public int constraintCount { get => count; set { count = Math.Max(1, value); SetDirty(); } }

    protected override Vector2 ComputePreferredSize()
    {
        // A flexible grid derives its columns or rows from the current size. If a fitter then
        // changes that size, Arrange works out the grid again.
        var (cols, rows) = Grid(gameObject.rectTransform.rect.size);
        return new Vector2(
            padding.horizontal + cols * cell.X + Math.Max(0, cols - 1) * gap.X,
            padding.vertical + rows * cell.Y + Math.Max(0, rows - 1) * gap.Y);
    }

    protected override void Arrange(Vector2 size)
    {
        var n = rectChildren.Count;
        if (n == 0) return;
        var (cols, rows) = Grid(size);
        var usedWidth = cols * cell.X + (cols - 1) * gap.X;
        var usedHeight = rows * cell.Y + (rows - 1) * gap.Y;
        // The block of cells is aligned as a whole, not row by row, so a partly filled last row
        // keeps to the start corner's side.
        var startX = padding.left + (size.X - padding.horizontal - usedWidth) * childAlignment.HorizontalFraction();
        var startY = padding.top + (size.Y - padding.vertical - usedHeight) * childAlignment.FractionFromTop();
        var flipX = corner is Corner.UpperRight or Corner.LowerRight;
        var flipY = corner is Corner.LowerLeft or Corner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            int cx, cy;
            // With three columns filled row by row, child 4 lands in column 1 of row 1, both
            // counted from zero.
            if (axis == Axis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cy = i % rows; cx = i / rows; }
            // Mirrors the index for corners on the right or at the bottom: with three columns,
            // child 0 goes to column 2.
            if (flipX) cx = cols - 1 - cx;
            if (flipY) cy = rows - 1 - cy;
            Place(rectChildren[i], startX + cx * (cell.X + gap.X), startY + cy * (cell.Y + gap.Y), cell.X, cell.Y, true, true);
        }
    }

    private (int Cols, int Rows) Grid(Vector2 size)
    {
        // An empty grid is measured as if it had one child, which also keeps both counts at 1 or
        // more.
        var n = Math.Max(1, rectChildren.Count);
        int cols, rows;
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount:
                cols = count;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = count;
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (axis == Axis.Horizontal)
                {
                    // N cells need only N - 1 gaps, so one gap is added before dividing: 320 of
                    // inner width with cells of 100 and gaps of 10 gives 330 / 110 = 3 columns.
                    // The small tolerance keeps rounding from losing a column that fits exactly,
                    // and at least one column remains however narrow the grid is.
                    cols = Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + gap.X + 0.001f) / (cell.X + gap.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + gap.Y + 0.001f) / (cell.Y + gap.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        // Drops unused places along the fill direction, so that two children in a row with room
        // for five are aligned as a block of two.
        if (axis == Axis.Horizontal) cols = Math.Min(cols, n);
        else rows = Math.Min(rows, n);
        return (cols, rows);
    }
}

/// <summary>
/// Sizes its rectangle to the preferred size of the layout group or the text on the same object, on the chosen
/// axes (a scroll view's content grows with its rows).
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public enum FitMode { Unconstrained, PreferredSize }

    private FitMode horizontal;
    private FitMode vertical;
    private bool dirty = true;

    public FitMode horizontalFit { get => horizontal; set { horizontal = value; SetDirty(); } }
    public FitMode verticalFit { get => vertical; set { vertical = value; SetDirty(); } }

    public void SetDirty()
    {
        dirty = true;
        // With a layout group on the same object, that group's rebuild applies the fit, so it has
        // to be marked as well.
        gameObject?.RectIfCreated?.drivingGroup?.SetDirty();
    }

    /// <summary>
    /// Steps aside when the object has a layout group, which calls ApplyPreferred itself between
    /// measuring and arranging.
    /// </summary>
    bool ILayoutController.NeedsRebuild => dirty && GetComponent<LayoutGroup>() is null;

    void ILayoutController.Rebuild()
    {
        // Cleared first, so a mark made while the text is measured or the rectangle resized is
        // kept for another pass.
        dirty = false;
        var text = GetComponent<Text>();
        // Width and height are both read before either is applied.
        if (text is not null) ApplyPreferred(new Vector2(text.preferredWidth, text.preferredHeight));
    }

    internal void ApplyPreferred(Vector2 preferred)
    {
        // The group finds this component through GetComponent, which does not depend on
        // registration, so the enabled state is checked here.
        if (!enabled) return;
        var rt = gameObject.rectTransform;
        if (horizontal == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferred.X);
        if (vertical == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferred.Y);
    }

    protected override void OnEnable()
    {
        gameObject.rectTransform.fitter = this;
        LayoutRebuilder.Register(this);
        // Marks the driving group too, so a fitter enabled later takes effect on a layout that was
        // already built.
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        // Leaves the link alone if another fitter has replaced this one.
        if (ReferenceEquals(gameObject.rectTransform.fitter, this)) gameObject.rectTransform.fitter = null;
    }

    protected override void OnDestroy() => LayoutRebuilder.Unregister(this);
}
