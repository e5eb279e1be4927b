using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The board without a mouse: arrow keys (or the keypad, diagonals included) move a ring over the cells; Space or
/// Enter on a block starts a chain there, or extends it when the block under the ring is a neighbour the chain takes
/// (on the block before the last it steps back, as the finger does); Enter on the chain's last block lets go; Escape
/// drops the chain. With a prop waiting, Space or Enter picks its block. Every action goes through the board's own
/// pointer handlers at the block's centre, so the chain rules, looks and sounds are the pointer's.
/// </summary>
public sealed class BoardKeyboard : Component
{
    public const string RingName = "keyboardCursor";

    /// <summary>The ring stands this far outside the block's cell on each side.</summary>
    public const float RingGap = 3f;

    public UIGameBoard board = null!;

    private Image? ring;
    private readonly PointerEventData keyEvent = new();

    /// <summary>The cell under the ring: row from the top, column from the left.</summary>
    public (int Row, int Column) Cursor { get; private set; } = (UIGameBoard.Rows / 2, UIGameBoard.Columns / 2);

    /// <summary>The ring is up: a key moved it since the pointer last moved.</summary>
    public bool CursorShown { get; private set; }

    public static BoardKeyboard Attach(UIGameBoard board)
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

    // The chain being drawn was started by a key, not the pointer (whose chain the back key leaves alone).
    private bool chainByKeys;

    /// <summary>Lets go of a chain the keys are drawing without merging it; false when there was none.</summary>
    public bool DropChain()
    {
        if (board.selectedBlock is null || !chainByKeys) return false;
        chainByKeys = false;
        board.DropChain();
        return true;
    }

    private void Act(bool release)
    {
        var view = ViewAt(Cursor.Row, Cursor.Column);
        if (view is null) return;
        var at = EventAt(view);
        if (board.usingProp != PropType.none)
        {
            board.OnPointerUp(at);
            return;
        }
        var last = board.selectedBlock;
        if (last is null)
        {
            board.OnPointerDown(at);
            chainByKeys = board.selectedBlock is not null;
            return;
        }
        if (ReferenceEquals(last, view))
        {
            if (release) board.OnPointerUp(at);
            return;
        }
        board.OnDrag(at);
        // Refused: the link must not stay stretched towards a block the chain did not take.
        if (ReferenceEquals(board.selectedBlock, last)) last.CancelLineRen();
    }

    private PointerEventData EventAt(ItemBlock view)
    {
        // No raycast: the board finds the block whose touch area holds the point, as for a forwarded event.
        keyEvent.pointerCurrentRaycast = default;
        var p = view.trans.position;
        keyEvent.position = new Vector2(p.X, p.Y);
        return keyEvent;
    }

    private ItemBlock? ViewAt(int row, int column)
    {
        foreach (var view in board.itemBlockDic.Values)
            if (view.X == row && view.Y == column && view.content.activeSelf) return view;
        return null;
    }

    private void MoveBy(int rows, int columns)
    {
        var row = Math.Clamp(Cursor.Row + rows, 0, UIGameBoard.Rows - 1);
        var column = Math.Clamp(Cursor.Column + columns, 0, UIGameBoard.Columns - 1);
        Cursor = (row, column);
    }

    /// <summary>Rows down and columns right for a cursor key; two arrows in one frame or a keypad corner go diagonally.</summary>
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
        CursorShown = true;
        Vek.KeyboardSystem.ClearFocus();
        PlaceRing();
    }

    protected override void Update()
    {
        if (CursorShown && !Vek.KeyboardSystem.KeyboardInUse) CursorShown = false;
        if (CursorShown && board.init) PlaceRing();
        else if (ring is not null && ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        CursorShown = false;
        if (ring is not null && !ring.IsDestroyed) ring.gameObject.SetActive(false);
    }

    /// <summary>Over the cell's resting place, above every block.</summary>
    private void PlaceRing()
    {
        var view = CellView(Cursor.Row, Cursor.Column);
        if (view is null) return;
        if (ring is null || ring.IsDestroyed) ring = CreateRing();
        var go = ring.gameObject;
        if (!ReferenceEquals(go.parent, view.gameObject.parent)) go.SetParent(view.gameObject.parent);
        var siblings = go.parent!.Children;
        if (!ReferenceEquals(siblings[^1], go)) go.SetAsLastSibling();
        var rt = ring.rectTransform;
        var block = view.trans;
        rt.anchorMin = block.anchorMin;
        rt.anchorMax = block.anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var size = DataConfig.blockSize + 2f * RingGap;
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = view.GetBoardPos() + (new Vector2(0.5f, 0.5f) - block.pivot) * DataConfig.blockSize;
        ring.cornerRadius = size * 0.24f;
        ring.outlineColor = ThemeManager.Palette.Accent;
        if (!go.activeSelf) go.SetActive(true);
    }

    /// <summary>The view whose block rests in the cell, shown or not (the ring stays put while blocks fall).</summary>
    private ItemBlock? CellView(int row, int column)
    {
        foreach (var view in board.itemBlockDic.Values)
            if (view.X == row && view.Y == column) return view;
        return null;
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
