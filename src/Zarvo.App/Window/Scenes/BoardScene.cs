using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.Rendering;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// The board view alone on a 720 × 1280 canvas with a seeded board, to look at the blocks, a chain being
/// drawn and a merge. Runs the engine's own input, layout and interface drawing over the window.
/// </summary>
public sealed class BoardScene : IWindowScene
{
    private static readonly Color Background = Color.FromRgba(24, 26, 43);

    private readonly UiRenderer ui = new();
    private UIGameBoard? board;
    private bool started;

    public bool QuitRequested => false;

    public void Load(SceneContext context)
    {
        var fonts = Path.Combine(context.AssetsFolder, "fonts");
        UiKit.BoldFont = context.Assets.LoadFont(Path.Combine(fonts, "Inter-Bold.otf"), 96);
        UiKit.RegularFont = context.Assets.LoadFont(Path.Combine(fonts, "Inter-Regular.otf"), 64);
        DataColor.LoadColorConfig(1);
        PlayerManager.Instance!.Init();

        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        canvasObject.AddComponent<UIManager>().floatCanvas = canvas;
        canvasObject.AddComponent<Image>().color = Background;

        var diamond = new GameObject("Diamond", canvasObject).rectTransform;
        diamond.anchorMin = diamond.anchorMax = new Vector2(1f, 1f);
        diamond.anchoredPosition = new Vector2(-90f, -90f);

        var area = new GameObject("BoardArea", canvasObject).rectTransform;
        area.sizeDelta = new Vector2(660f, 930f);
        area.anchoredPosition = new Vector2(0f, -70f);
        board = BlockTemplates.BuildBoard(area, diamond);
        board.UpdateSkin(isDark: true);
    }

    public void Update(InputSnapshot input, IClock clock)
    {
        Input.Current = input;
        Canvas.ForceUpdateCanvases();
        if (!started && board is not null)
        {
            started = true;
            board.Init(new DataSource(), null);
        }
        EventSystem.current.Process(input);
    }

    public void Draw(IRenderer renderer)
    {
        Screen.Set(renderer.Width, renderer.Height);
        TextMeasure.Current = renderer;
        Canvas.ForceUpdateCanvases();
        renderer.Clear(Background);
        ui.Draw(renderer);
    }
}
