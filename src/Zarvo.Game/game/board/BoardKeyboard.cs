using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>What keyboard play needs of a board (the game's or the tutorial's): its pointer handlers and its chain.</summary>
public interface IKeyboardBoard : IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    IEnumerable<ItemBlock> BlockViews { get; }

    /// <summary>The last block of the chain being drawn; none when no chain is drawn.</summary>
    ItemBlock? ChainEnd { get; }

    /// <summary>A prop waits for its block: a pick is a tap, not a chain.</summary>
    bool TakesPropTarget { get; }

    int BlockSize { get; }

    /// <summary>Lets go of the chain without merging it.</summary>
    void DropChain();
}

/// <summary>
/// A board without a mouse: arrow keys (or the keypad, diagonals included) move a ring over the cells; Space or
/// Enter on a block starts a chain there, or extends it when the block under the ring is a neighbour the chain takes
/// (on the block before the last it steps back, as the finger does); Enter on the chain's last block lets go; Escape
/// drops a chain the keys drew. With a prop waiting, Space or Enter picks its block. Every action goes through the
/// board's own pointer handlers, aimed at the block under the ring, so the chain rules, looks and sounds are the
/// pointer's.
/// </summary>
public sealed class BoardKeyboard : Component
{
    public const string RingName = "keyboardCursor";

    /// <summary>The ring stands this far outside the block's cell on each side.</summary>
    public const float RingGap = 3f;

    private IKeyboardBoard board = null!;
    private Image? ring;
    private readonly PointerEventData keyEvent = new();

    // The chain being drawn was started by a key, not the pointer (whose chain the back key leaves alone).
    private bool chainByKeys;
    private (int Row, int Column) placedAt = (-1, -1);
    private int placedSize;

    /// <summary>The cell under the ring: row from the top, column from the left.</summary>
    public (int Row, int Column) Cursor { get; private set; } = (UIGameBoard.Rows / 2, UIGameBoard.Columns / 2);

    /// <summary>The ring is up: a key moved it since the pointer last moved.</summary>
    public bool CursorShown { get; private set; }

    public static BoardKeyboard Attach<T>(T board) where T : Component, IKeyboardBoard
    {
        var keys = board.GetComponent<BoardKeyboard>() ?? board.gameObject.AddComponent<BoardKeyboard>();
        keys.board = board;
        return keys;
    }

    /// <summary>One key for the board; true when it was the board's.</summary>
    public bool KeyPressed(Key key)
    {
        var step = Direction(key);
        if (step != (0, 0))
        {
            if (CursorShown) MoveBy(step.Rows, step.Columns);
            ShowCursor();
            return true;
        }
        if (key is not (Key.Space or Key.Enter or Key.Pad5)) return false;
        // Space pauses until the ring is up; Enter brings the ring up.
        if (!CursorShown)
        {
            if (key == Key.Space) return false;
            ShowCursor();
            return true;
        }
        Act(release: key == Key.Enter);
        return true;
    }

    /// <summary>Lets go of a chain the keys are drawing without merging it; false when there was none.</summary>
    public bool DropChain()
    {
        if (board.ChainEnd is null || !chainByKeys) return false;
        chainByKeys = false;
        board.DropChain();
        return true;
    }

    private void Act(bool release)
    {
        var view = ViewAt(Cursor.Row, Cursor.Column, shownOnly: true);
        if (view is null) return;
        var at = EventAt(view);
        if (board.TakesPropTarget)
        {
            board.OnPointerUp(at);
            return;
        }
        var last = board.ChainEnd;
        if (last is null)
        {
            board.OnPointerDown(at);
            chainByKeys = board.ChainEnd is not null;
            return;
        }
        if (ReferenceEquals(last, view))
        {
            if (release) board.OnPointerUp(at);
            return;
        }
        board.OnDrag(at);
        // Refused: the link must not stay stretched towards a block the chain did not take.
        if (ReferenceEquals(board.ChainEnd, last)) last.CancelLineRen();
    }

    /// <summary>Aimed at the block as a raycast hit on it, at its centre.</summary>
    private PointerEventData EventAt(ItemBlock view)
    {
        var p = view.trans.position;
        keyEvent.position = new Vector2(p.X, p.Y);
        keyEvent.pointerCurrentRaycast = new RaycastResult { gameObject = view.gameObject, screenPosition = keyEvent.position, worldPosition = p };
        return keyEvent;
    }

    private ItemBlock? ViewAt(int row, int column, bool shownOnly)
    {
        foreach (var view in board.BlockViews)
            if (view.X == row && view.Y == column && view.gameObject.activeSelf && (!shownOnly || view.content.activeSelf)) return view;
        return null;
    }

    /// <summary>Within the rows and columns that hold blocks (the whole grid in a game, a small patch in the tutorial).</summary>
    private void MoveBy(int rows, int columns)
    {
        var (top, left, bottom, right) = Extent();
        var row = Math.Clamp(Cursor.Row + rows, top, bottom);
        var column = Math.Clamp(Cursor.Column + columns, left, right);
        Cursor = (row, column);
    }

    private (int Top, int Left, int Bottom, int Right) Extent()
    {
        int top = int.MaxValue, left = int.MaxValue, bottom = -1, right = -1;
        foreach (var view in board.BlockViews)
        {
            if (!view.gameObject.activeSelf) continue;
            top = Math.Min(top, view.X);
            bottom = Math.Max(bottom, view.X);
            left = Math.Min(left, view.Y);
            right = Math.Max(right, view.Y);
        }
        return bottom < 0 ? (0, 0, UIGameBoard.Rows - 1, UIGameBoard.Columns - 1) : (top, left, bottom, right);
    }

    /// <summary>Rows down and columns right for a cursor key; a keypad corner goes diagonally.</summary>
    private static (int Rows, int Columns) Direction(Key key) => key switch
    {
        Key.Up or Key.Pad8 => (-1, 0),
        Key.Down or Key.Pad2 => (1, 0),
        Key.Left or Key.Pad4 => (0, -1),
        Key.Right or Key.Pad6 => (0, 1),
        Key.Pad7 => (-1, -1),
        Key.Pad9 => (-1, 1),
        Key.Pad1 => (1, -1),
        Key.Pad3 => (1, 1),
        _ => (0, 0),
    };

    private void ShowCursor()
    {
        if (!CursorShown)
        {
            // A board smaller than the grid (the tutorial's): start inside it.
            var (top, left, bottom, right) = Extent();
            Cursor = (Math.Clamp(Cursor.Row, top, bottom), Math.Clamp(Cursor.Column, left, right));
        }
        CursorShown = true;
        Vek.KeyboardSystem.ClearFocus();
        PlaceRing();
    }

    protected override void Update()
    {
        if (CursorShown && !Vek.KeyboardSystem.KeyboardInUse) CursorShown = false;
        if (CursorShown) PlaceRing();
        else if (ring is not null && !ring.IsDestroyed && ring.gameObject.activeSelf)
        {
            ring.gameObject.SetActive(false);
            placedAt = (-1, -1);
        }
    }

    protected override void OnDisable()
    {
        CursorShown = false;
        placedAt = (-1, -1);
        if (ring is not null && !ring.IsDestroyed) ring.gameObject.SetActive(false);
    }

    /// <summary>Over the cell's resting place, above every block; moved only when the cell or the block size changed.</summary>
    private void PlaceRing()
    {
        var size = board.BlockSize;
        var shown = ring is not null && !ring.IsDestroyed && ring.gameObject.activeSelf;
        if (shown && placedAt == Cursor && placedSize == size)
        {
            KeepOnTop(ring!.gameObject);
            return;
        }
        ItemBlock? any = null;
        foreach (var view in board.BlockViews)
        {
            any = view;
            break;
        }
        if (any is null) return;
        if (ring is null || ring.IsDestroyed) ring = CreateRing();
        var go = ring.gameObject;
        if (!ReferenceEquals(go.parent, any.gameObject.parent)) go.SetParent(any.gameObject.parent);
        KeepOnTop(go);
        var rt = ring.rectTransform;
        var block = any.trans;
        rt.anchorMin = block.anchorMin;
        rt.anchorMax = block.anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var side = size + 2f * RingGap;
        rt.sizeDelta = new Vector2(side, side);
        // The grid every board shares: column c at x = size × (c − 2), row r at y = size × (7 − r) + size / 2.
        var cell = new Vector2(size * (Cursor.Column - (UIGameBoard.Columns - 1) / 2), size * (UIGameBoard.Rows - 1 - Cursor.Row) + size / 2);
        rt.anchoredPosition = cell + (new Vector2(0.5f, 0.5f) - block.pivot) * size;
        ring.cornerRadius = side * 0.24f;
        ring.outlineColor = ThemeManager.Palette.Accent;
        if (!go.activeSelf) go.SetActive(true);
        (placedAt, placedSize) = (Cursor, size);
    }

    private static void KeepOnTop(GameObject go)
    {
        var siblings = go.parent!.Children;
        if (!ReferenceEquals(siblings[^1], go)) go.SetAsLastSibling();
    }

    private static Image CreateRing()
    {
        var image = new GameObject(RingName).AddComponent<Image>();
        image.raycastTarget = false;
        image.fillCenter = false;
        image.color = Color.clear;
        image.outlineWidth = 5f;
        return image;
    }
}
