using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// Places the game screen's parts for the window's shape. Tall windows keep the phone layout: top bar, score card,
/// the board, the prop row. Wide ones (landscape) put the board in the middle with the score card in a column on
/// its left and the props in a column on its right; the top bar spans the play area only, never the whole window.
/// All sizes are canvas units (a 1280-high reference).
/// </summary>
public static class GameScreenLayout
{
    /// <summary>The phone layout's width: wider windows keep it centred.</summary>
    public const float PortraitWidth = 720f;

    public const float SideMargin = 24f;
    public const float WideMarginY = 64f;

    /// <summary>Below the board in the wide layout: the banner's room and a clear gap above it.</summary>
    public const float WideMarginBottom = GameScreenTemplate.BannerRoom + 40f;

    /// <summary>The phone layout's prop row: a little smaller than authored, so it fits between the board and the banner.</summary>
    public const float PortraitPropScale = 0.82f;

    /// <summary>How far a prop button reaches below the row's line (its price pill and shadow), at scale 1.</summary>
    public const float PropReachBelow = 87f;

    /// <summary>Free space kept between the banner's top and anything of the game screen.</summary>
    public const float BannerGap = 10f;
    public const float ColumnWidth = 560f;
    public const float ColumnGap = 48f;
    public const float MinColumnScale = 0.6f;
    public const float PropSpacing = 240f;

    /// <summary>Wide layout: the gap between the board's frame and the card or the props beside it.</summary>
    public const float DockGap = 44f;

    /// <summary>The board's frame reaches this much beyond its blocks, both sides together.</summary>
    public const float FramePadding = 20f;

    /// <summary>Half the width of the close sheet that covers the props' column while a prop waits.</summary>
    public const float ColumnSheetHalf = 180f;

    /// <summary>The card stands clear of the top bar (pause and diamonds) above it.</summary>
    public const float BelowTopBar = 130f;

    /// <summary>The prop buttons stand alone in their column: a little larger than in the phone row.</summary>
    public const float WidePropScale = 1.3f;

    public readonly record struct Plan(bool Wide, float PlayWidth, float BoardWidth, float ColumnScale);

    /// <summary>Wide when the side columns fit at no less than <see cref="MinColumnScale"/> of their size.</summary>
    public static Plan For(float width, float height)
    {
        var block = MathF.Floor((height - WideMarginY - WideMarginBottom) / UIGameBoard.Rows);
        var boardWidth = UIGameBoard.Columns * block + 2f * SideMargin;
        var scale = MathF.Min(1f, (width - 2f * SideMargin - boardWidth - 2f * ColumnGap) / (2f * ColumnWidth));
        if (width >= height * 1.2f && scale >= MinColumnScale)
            return new Plan(true, boardWidth + 2f * (ColumnGap + ColumnWidth * scale), boardWidth, scale);
        var play = MathF.Min(width, PortraitWidth);
        return new Plan(false, play, play, 1f);
    }

    public static void Apply(UIGame game, Vector2 size)
    {
        var plan = For(size.X, size.Y);
        var top = game.uiTopGameInfo;
        var pause = game.btnPause?.gameObject.rectTransform;
        var pill = top?.imgDiamondBar?.gameObject.rectTransform;
        var card = top?.imgScoreBar?.gameObject.parent?.rectTransform;
        var area = game.uiGameBoard?.board.parent;
        var row = game.rectTransformBottomBtn;
        var bottom = row?.parent;
        var half = plan.PlayWidth * 0.5f;
        var topAnchor = new Vector2(0.5f, 1f);

        if (pause is not null) Place(pause, topAnchor, new Vector2(-half + 74f, GameScreenTemplate.TopBarY), 1f);
        if (pill is not null) Place(pill, topAnchor, new Vector2(half - 148f, GameScreenTemplate.TopBarY), 1f);

        if (!plan.Wide)
        {
            if (card is not null) Place(card, topAnchor, new Vector2(0f, GameScreenTemplate.ScoreCardY), 1f);
            if (area is not null)
            {
                area.anchorMin = new Vector2(0.5f, 0f);
                area.anchorMax = new Vector2(0.5f, 1f);
                area.offsetMin = new Vector2(-half + SideMargin, GameScreenTemplate.BoardBottom);
                area.offsetMax = new Vector2(half - SideMargin, -GameScreenTemplate.BoardTop);
            }
            if (bottom is not null) Place(bottom, new Vector2(0.5f, 0f), new Vector2(0f, GameScreenTemplate.BottomRowBase), PortraitPropScale);
            if (row is not null)
            {
                row.sizeDelta = new Vector2(520f, 150f);
                row.anchoredPosition = new Vector2(0f, MathF.Max(UIGame.BottomRowY((int)size.X, (int)size.Y), LowestRowY));
            }
            SetPropPositions(game, new Vector2(-110f, 0f), new Vector2(110f, 0f));
            return;
        }

        // The score card and the props stand against the board's frame, the card as high as the top bar lets it.
        var inner = size.Y - WideMarginY - WideMarginBottom;
        var block = MathF.Floor(inner / UIGameBoard.Rows);
        var spare = (inner - UIGameBoard.Rows * block) * 0.5f;
        var frameHalf = (UIGameBoard.Columns * block + FramePadding) * 0.5f;
        var frameTop = WideMarginY + spare - FramePadding * 0.5f;
        var s = plan.ColumnScale;
        var cardX = -(frameHalf + DockGap + ColumnWidth * s * 0.5f);
        var cardTop = MathF.Max(frameTop, BelowTopBar);
        // The top bar spans what now stands there: the card's outer edge to as far on the other side.
        var span = frameHalf + DockGap + ColumnWidth * s;
        if (pause is not null) Place(pause, topAnchor, new Vector2(-span + 74f, GameScreenTemplate.TopBarY), 1f);
        if (pill is not null) Place(pill, topAnchor, new Vector2(span - 148f, GameScreenTemplate.TopBarY), 1f);
        if (card is not null) Place(card, topAnchor, new Vector2(cardX, -(cardTop + GameScreenTemplate.ScoreCardHeight * s * 0.5f)), s);
        if (area is not null)
        {
            area.anchorMin = new Vector2(0.5f, 0f);
            area.anchorMax = new Vector2(0.5f, 1f);
            area.offsetMin = new Vector2(-plan.BoardWidth * 0.5f + SideMargin, WideMarginBottom);
            area.offsetMax = new Vector2(plan.BoardWidth * 0.5f - SideMargin, -WideMarginY);
        }
        // The props' column is centred on the board, which sits higher by half the banner's room.
        var middle = (WideMarginBottom - WideMarginY) * 0.5f;
        var propScale = s * WidePropScale;
        // As near the frame as the close sheet that covers the column while a prop waits lets them stand.
        var sheetScale = MathF.Min(1f, propScale);
        if (bottom is not null) Place(bottom, new Vector2(0.5f, 0.5f), new Vector2(frameHalf + DockGap + ColumnSheetHalf * sheetScale, middle), propScale);
        if (row is not null)
        {
            row.sizeDelta = new Vector2(150f, PropSpacing + 150f);
            row.anchoredPosition = Vector2.Zero;
        }
        SetPropPositions(game, new Vector2(0f, PropSpacing * 0.5f), new Vector2(0f, -PropSpacing * 0.5f));
    }

    /// <summary>The row's lowest place in the phone layout: its prices clear of the banner.</summary>
    public static float LowestRowY =>
        (GameScreenTemplate.BannerRoom + BannerGap - GameScreenTemplate.BottomRowBase) / PortraitPropScale + PropReachBelow;

    private static void SetPropPositions(UIGame game, Vector2 hammer, Vector2 swap)
    {
        if (game.propHammer is not null) game.propHammer.gameObject.rectTransform.anchoredPosition = hammer;
        if (game.propSwap is not null) game.propSwap.gameObject.rectTransform.anchoredPosition = swap;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, float scale)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.localScale = new Vector3(scale, scale, 1f);
    }
}
