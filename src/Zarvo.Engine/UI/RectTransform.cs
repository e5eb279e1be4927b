/*
 * Resolves anchors, pivot, position, size, scale and rotation into a local rectangle and a world
 * matrix. MarkDirty only raises flags; the work waits until a getter calls Refresh, which asks the
 * parent for its rectangle first, so a chain of stale objects resolves from the root down. The
 * inverse matrix has a flag of its own and is worked out only when a world point is converted
 * back. Changes of size, anchors or pivot go through SizeChanged, which also tells the layout
 * groups here and on the parent. Code that reads the cached world fields directly must first touch
 * a getter that refreshes.
 */
using System.Numerics;
using Zarvo.Engine.UI;

namespace Zarvo.Engine;

/// <summary>
/// The rectangle of an interface object, placed relative to its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position and a size delta. World space is the window in
/// pixels with the origin at the bottom-left corner and y pointing up; a canvas maps its own units onto it.
/// Computed rectangles and matrices are cached; a change marks the object and its descendants stale.
/// </summary>
public sealed class RectTransform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector3 localScaleValue = Vector3.One;
    private float localZ;
    private float rotationZ;
    private float displayScale = 1f;

    /// <summary>
    /// Both flags start raised so that the first read computes the values instead of returning
    /// zeroed fields.
    /// </summary>
    private bool dirty = true;
    private bool inverseDirty = true;
    private RectF localRect;
    /// <summary>
    /// Pivot in the parent's units; Refresh writes it and localPosition reads it back.
    /// </summary>
    private Vector2 localPoint;
    private Matrix3x2 world;
    private Matrix3x2 worldInverse;
    private float worldZ;
    private bool rotatedInWorld;

    /// <summary>
    /// Told to lay out again when this rectangle's size inputs or its children change, and when a
    /// direct child's size inputs change.
    /// </summary>
    internal LayoutGroup? drivingGroup;
    internal ContentSizeFitter? fitter;

    internal RectTransform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public RectTransform? parent => gameObject.parent?.rectTransform;

    public int childCount => gameObject.ChildList.Count;

    public RectTransform GetChild(int index) => gameObject.ChildList[index].rectTransform;

    public void SetParent(RectTransform? newParent) => gameObject.SetParent(newParent?.gameObject);

    public void SetAsLastSibling() => gameObject.SetAsLastSibling();

    public void SetAsFirstSibling() => gameObject.SetAsFirstSibling();

    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndex(index);

    public int GetSiblingIndex() => gameObject.GetSiblingIndex();

    public RectTransform? Find(string childName) => gameObject.Find(childName)?.rectTransform;

    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue != value) { anchorMinValue = value; SizeChanged(); } } }

    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue != value) { anchorMaxValue = value; SizeChanged(); } } }

    public Vector2 pivot { get => pivotValue; set { if (pivotValue != value) { pivotValue = value; SizeChanged(); } } }

    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set { if (anchoredPositionValue != value) { anchoredPositionValue = value; MarkDirty(); } }
    }

    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue != value) { sizeDeltaValue = value; SizeChanged(); } } }

    public Vector3 localScale { get => localScaleValue; set { if (localScaleValue != value) { localScaleValue = value; MarkDirty(); } } }

    /// <summary>Only the z angle (degrees, counter-clockwise) turns an interface rectangle.</summary>
    public Vector3 localEulerAngles
    {
        get => new(0f, 0f, rotationZ);
        set { if (rotationZ != value.Z) { rotationZ = value.Z; MarkDirty(); } }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue, localZ);
        set { localZ = value.Z; anchoredPosition = new Vector2(value.X, value.Y); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            // Shrinks the size by the delta and moves the pivot by the share of it that keeps the
            // upper-right corner still. With size delta 100, pivot 0.5 and position 0, setting -30
            // gives delta 20, size delta 80 and position 10, so offsetMax stays 50.
            var delta = value - offsetMin;
            sizeDelta = sizeDeltaValue - delta;
            anchoredPosition = anchoredPositionValue + delta * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            // Mirror of offsetMin: the size grows by the delta and the pivot moves by its own
            // fraction. With size delta 100, pivot 0.5 and position 0, setting 70 gives size delta
            // 120 and position 10, so offsetMin stays -50.
            var delta = value - offsetMax;
            sizeDelta = sizeDeltaValue + delta;
            anchoredPosition = anchoredPositionValue + delta * pivotValue;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public RectF rect
    {
        get { Refresh(); return localRect; }
    }

    /// <summary>Position of the pivot in the parent's units, measured from the parent's pivot.</summary>
    public Vector3 localPosition
    {
        get { Refresh(); return new Vector3(localPoint, localZ); }
        set
        {
            localZ = value.Z;
            // Reverses the sum in Refresh, where the local point is the anchor reference plus the
            // anchored position.
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
        }
    }

    /// <summary>Pivot in world space (window pixels, y up).</summary>
    public Vector3 position
    {
        get { Refresh(); return new Vector3(world.Translation, worldZ); }
        set
        {
            var p = gameObject.parent?.rectTransform;
            // The parent's inverse matrix brings the point into the units localPosition expects;
            // without a parent, world and local units coincide.
            var local = p is null ? new Vector2(value.X, value.Y) : p.InverseTransformPoint2D(new Vector2(value.X, value.Y));
            var parentZ = p is null ? 0f : p.position.Z;
            localPosition = new Vector3(local, value.Z - parentZ);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplies scales axis by axis up to the root on each read, without using the cache
            // or taking rotation into account. The display scale counts too, so a pressed look on
            // an ancestor shows up here.
            var s = localScaleValue * displayScale;
            for (var p = gameObject.parent; p is not null; p = p.parent)
            {
                var r = p.rectTransform;
                s *= r.localScaleValue * r.displayScale;
            }
            return s;
        }
    }

    /// <summary>Local to world, as row-vector affine matrix.</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get { Refresh(); return world; }
    }

    public Matrix3x2 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // Inversion fails when a scale of zero flattens the matrix. Identity then stands
                // in, so converted points come back as finite numbers, equal to the world point.
                if (!Matrix3x2.Invert(world, out worldInverse)) worldInverse = Matrix3x2.Identity;
                inverseDirty = false;
            }
            return worldInverse;
        }
    }

    /// <summary>True when some rotation lies between this rectangle and the window.</summary>
    public bool isRotatedInWorld
    {
        get { Refresh(); return rotatedInWorld; }
    }

    /// <summary>Extra scale applied when drawing and hit testing (pressed look), kept apart from localScale.</summary>
    internal float DisplayScale
    {
        get => displayScale;
        // Goes into the world matrix, so descendants must be marked stale as well, while
        // localScale still reads back unchanged.
        set { if (displayScale != value) { displayScale = value; MarkDirty(); } }
    }

    /// <summary>
    /// The matrix getter is evaluated first and refreshes the cache, which is why worldZ can be
    /// read directly after it. Depth is only added, without scale.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => new(Vector2.Transform(new Vector2(local.X, local.Y), localToWorldMatrix), worldZ + local.Z);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        new(InverseTransformPoint2D(new Vector2(worldPoint.X, worldPoint.Y)), worldPoint.Z - position.Z);

    public Vector2 TransformPoint2D(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint2D(Vector2 worldPoint) => Vector2.Transform(worldPoint, worldToLocalMatrix);

    /// <summary>Fills four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        // Reading rect refreshes the cache, so worldZ and world below are current; keep this line
        // first.
        var r = rect;
        var z = worldZ;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), world), z);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), world), z);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), world), z);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), world), z);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Axis-aligned bounds of the rectangle in world space (window pixels, y up).</summary>
    public RectF GetWorldBounds()
    {
        var r = rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), world);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), world);
        // Without rotation two opposite corners are enough. A negative scale can swap them, so
        // FromCorners sorts them again.
        if (!rotatedInWorld) return FromCorners(a, b);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), world);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), world);
        // A turned rectangle can have its extremes at any corner, so all four are compared. A 100
        // by 100 square turned by 45 degrees gives bounds about 141 wide.
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether a world point falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        // Taking the point into local units lets a rotated or scaled rectangle be tested with
        // plain comparisons. Points exactly on an edge count as inside.
        var local = InverseTransformPoint2D(worldPoint);
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Sets the size along one axis whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var i = (int)axis;
        var s = sizeDeltaValue;
        // The part of the size that comes from the anchors; the size delta has to supply the rest.
        // With a parent 400 wide, anchors 0 to 1 and a wanted size of 300, the delta becomes -100.
        // This holds for the parent's present size, so a stretched rectangle still follows later
        // changes of the parent.
        var stretch = axis == Axis.Horizontal
            ? (anchorMaxValue.X - anchorMinValue.X) * parentSize.X
            : (anchorMaxValue.Y - anchorMinValue.Y) * parentSize.Y;
        if (i == 0) s.X = size - stretch;
        else s.Y = size - stretch;
        sizeDelta = s;
    }

    public override string ToString() => $"{gameObject.name} (RectTransform)";

    internal void MarkDirty()
    {
        inverseDirty = true;
        // A stale object's descendants are already stale, because refreshing a child refreshes its
        // parent first. Stopping here avoids walking the same subtree again when several values
        // change in a row.
        if (dirty) return;
        dirty = true;
        var kids = gameObject.ChildList;
        // A child whose rectangle does not exist yet is skipped rather than created; it will start
        // out stale anyway.
        for (var i = 0; i < kids.Count; i++) kids[i].RectIfCreated?.MarkDirty();
    }

    internal void NotifyChildrenChanged() => drivingGroup?.SetDirty();

    /// <summary>
    /// For changes that can alter the size or the pivot's place within it. Layout groups hear of
    /// these, whereas a change of position, rotation or scale only marks the cache stale.
    /// </summary>
    private void SizeChanged()
    {
        MarkDirty();
        drivingGroup?.SetDirty();
        gameObject.parent?.RectIfCreated?.drivingGroup?.SetDirty();
    }

    private Vector2 ParentSize()
    {
        var p = gameObject.parent?.rectTransform;
        // Zero for a root, so its anchors add no stretch and its size is the size delta alone.
        return p is null ? Vector2.Zero : p.rect.size;
    }

    private Vector2 AnchorReference()
    {
        var p = gameObject.parent?.rectTransform;
        if (p is null) return Vector2.Zero;
        var pr = p.rect;
        // The pivot picks a point between the two anchors: anchors 0 and 1 with pivot 0.25 give
        // 0.25 of the parent, while equal anchors give that anchor whatever the pivot is.
        var anchor = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return pr.position + pr.size * anchor;
    }

    private void Refresh()
    {
        if (!dirty) return;
        var p = gameObject.parent?.rectTransform;
        RectF parentRect = default;
        Matrix3x2 parentWorld = Matrix3x2.Identity;
        var parentZ = 0f;
        var parentRotated = false;
        if (p is not null)
        {
            // This getter refreshes the parent, and through it any stale ancestors, so the three
            // fields read next are valid. Reading them before it could pick up old values.
            parentRect = p.rect;
            parentWorld = p.world;
            parentZ = p.worldZ;
            parentRotated = p.rotatedInWorld;
        }

        // Example: a parent 400 wide with anchors 0 to 1 and a size delta of -100 gives 300. Equal
        // anchors cancel the parent's part and leave the size delta.
        var size = parentRect.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        // Puts the pivot at the local origin: width 100 and pivot 0.25 give x from -25 to 75.
        localRect = new RectF(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        var anchor = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        localPoint = parentRect.position + parentRect.size * anchor + anchoredPositionValue;

        // With row vectors the left factor applies first: scale, then rotation, both about the
        // pivot, then the shift to the local point, then the parent's transform. Another order
        // would make the pivot itself move when the object turns or scales.
        var local = Matrix3x2.CreateScale(localScaleValue.X * displayScale, localScaleValue.Y * displayScale);
        if (rotationZ != 0f) local *= Matrix3x2.CreateRotation(rotationZ * (MathF.PI / 180f));
        local.Translation += localPoint;
        world = local * parentWorld;
        worldZ = parentZ + localZ;
        // Whole turns count as unrotated. A child that cancels its parent's angle still counts as
        // rotated, which only costs GetWorldBounds two more corners.
        rotatedInWorld = parentRotated || (rotationZ % 360f) != 0f;
        dirty = false;
        // The world matrix has just been replaced, so an inverse computed earlier no longer
        // matches it.
        inverseDirty = true;
    }

    private static RectF FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
