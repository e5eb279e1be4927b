using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// The board view alone on a 720 × 1280 canvas with a seeded board, to look at the blocks, a chain being
/// drawn and a merge. The engine's frame loop runs its input, layout and drawing.
/// </summary>
public static class BoardScene
{
    private static readonly Color Background = Color.FromRgba(24, 26, 43);

    public static void Build(SceneContext context)
    {
        DataColor.LoadColorConfig(1);
        PlayerManager.Instance!.Init();

        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720f, 1280f);
        scaler.matchWidthOrHeight = 1f;
        canvasObject.AddComponent<UIManager>().floatCanvas = canvas;
        canvasObject.AddComponent<Image>().color = Background;

        var diamond = new GameObject("Diamond", canvasObject).rectTransform;
        diamond.anchorMin = diamond.anchorMax = new Vector2(1f, 1f);
        diamond.anchoredPosition = new Vector2(-90f, -90f);

        var area = new GameObject("BoardArea", canvasObject).rectTransform;
        area.sizeDelta = new Vector2(660f, 930f);
        area.anchoredPosition = new Vector2(0f, -70f);
        var board = BlockTemplates.BuildBoard(area, diamond);
        board.UpdateSkin(isDark: true);
        canvasObject.AddComponent<BoardStarter>().board = board;
    }

    // The board reads its area's size, so it starts in the first frame, once the canvas has been laid out.
    private sealed class BoardStarter : Component
    {
        public UIGameBoard? board;

        protected override void Start() => board?.Init(new DataSource(), null);
    }
}
