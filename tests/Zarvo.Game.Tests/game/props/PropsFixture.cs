using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// The whole game screen on the headless host: the shell's canvases and screen manager, a saved game restored
/// from prepared rows (top row first), a chosen balance, and taps that go through the event system the way a
/// finger's do, so a dialog that covered the board would swallow them.
/// </summary>
internal sealed class PropsFixture : TestWorld
{
    public readonly UIManager Manager;

    public PropsFixture(string[]? rows, int diamonds = 1000, DataSource? source = null, int playerMaxIndex = 0,
        double score = 0, int seed = 3, bool settle = true, int width = 720, int height = 1280)
        : base(seed, Frame, width: width, height: height)
    {
        Manager = ShellScene.Build();
        var players = PlayerManager.Instance!;
        players.Init();
        players.UseDiamond(players.GetDiamond());
        players.AddDiamond(diamonds);
        if (playerMaxIndex > 0) players.SaveNewMaxIndex(playerMaxIndex);
        if (rows is not null) players.SaveGame(score, BoardFixture.Grid(rows), source ?? new DataSource());
        Manager.Init();
        Host.Step();
        Manager.StartGame();
        if (settle) RunUntilIdle();
    }

    public PlayerManager Players => PlayerManager.Instance!;

    public UIGame Game => Manager.uiGame!;

    public UIGameBoard Board => Game.uiGameBoard!;

    public UITipGameProps? Props => Manager.TipGameProps;

    public UITipNoMoreMove? NoMoreMove => Manager.TipNoMoreMove;

    public UITipReplayFrom? ReplayFrom => Manager.TipReplayFrom;

    public VekView? Top => TopDialog;

    /// <summary>The toast's text while it shows, else none.</summary>
    public string? Toast
    {
        get
        {
            var toast = Manager.floatCanvas!.gameObject.GetComponentInChildren<MessageManager>(includeInactive: true);
            return toast is not null && toast.gameObject.activeSelf ? toast.textMesg?.text : null;
        }
    }

    public ItemBlock ViewAt(int x, int y) => BoardFixture.ViewAt(Board, x, y);

    public int IndexAt(int x, int y) => ViewAt(x, y).Index;

    public void TapBlock(int x, int y) => Tap(ViewAt(x, y).trans);

    /// <summary>A chain through the cells, one frame apart, released where it ends.</summary>
    public void Chain(params (int X, int Y)[] path)
    {
        var frame = Host.NextFrame;
        var p = WindowPoint(ViewAt(path[0].X, path[0].Y).trans);
        Host.Input.Down(frame, p.X, p.Y);
        for (var i = 1; i < path.Length; i++)
        {
            p = WindowPoint(ViewAt(path[i].X, path[i].Y).trans);
            Host.Input.Move(frame + i, p.X, p.Y);
        }
        Host.Input.Up(frame + path.Length, p.X, p.Y);
        Host.Step(path.Length + 1);
    }

    /// <summary>Runs until the board is still and the queue empty, then a little longer for the last falls and dialogs.</summary>
    public void RunUntilIdle(float limitSeconds = 20f) => BoardFixture.RunUntilIdle(Host, Game, limitSeconds);

    /// <summary>A board where nothing touches its equal: values 3..7 in a shifted pattern.</summary>
    public static string[] Dead() => BoardFixture.Filler();

    public static string[] With(string[] rows, params (int X, int Y, int Index)[] cells) => BoardFixture.With(rows, cells);
}
