using System.Collections;
using System.Globalization;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The start-block choice for the next game: a fresh start for free, or a head start at 1024 and every value up
/// to one step below the player's highest block ever (at least up to 4096), priced 100, 200, 300, … diamonds.
/// Rebuilt each time it opens, with the fresh start selected; the back key is refused.
/// </summary>
public class UITipReplayFrom : UIFloatDialog
{
    public override Button? DefaultButton => btnReplay;

    public const string ItemStartPath = "Prefabs/ItemStart";
    public const int PriceStep = Economy.HeadStartPriceStep;

    public RectTransform? list;
    public Button? btnReplay;
    public Text? textDiamond;
    public ScrollRect? scrollRect;
    public int selectId = -1;
    public List<ItemStart> itemStarts = new();
    public int maxIndex;

    /// <summary>Cues at the list's edges, each shown while tiles lie past its side: the list scrolls.</summary>
    public GameObject? moreLeft;
    public GameObject? moreRight;

    private bool wired;
    private bool closing;

    /// <summary>Fewest tiles shown: a player below 8192 still sees 1024, 2048 and 4096.</summary>
    public static int ListTop(int maxIndex) => maxIndex < 14 ? 13 : maxIndex;

    /// <summary>Tile k: the fresh start (index 1, free) for 0, else index k + 9 for 100 × k diamonds.</summary>
    public static (int Index, int Price) Tile(int k) => Economy.HeadStartTile(k);

    public void Set(int maxIndex)
    {
        closing = false;
        var m = ListTop(maxIndex);
        this.maxIndex = m;
        ClearTiles();
        OutOfMovesTemplates.EnsureRegistered();
        for (var id = 0; id <= m - 10; id++)
        {
            if (list is null) break;
            var item = ItemStart.Create(list, static () => Resources.Instantiate(ItemStartPath));
            item.Init(id, OnItemSelect);
            var (index, price) = Tile(id);
            item.SetData(index, price);
            item.gameObject.Find(OutOfMovesTemplates.FreeLabelName)?.SetActive(index == 1);
            itemStarts.Add(item);
        }
        selectId = -1;
        OnItemSelect(0);
        if (textDiamond is not null)
            textDiamond.text = (Players?.GetDiamond() ?? 0).ToString(CultureInfo.InvariantCulture);
        if (!wired)
        {
            wired = true;
            SetBtnOnClick(btnReplay, OnBtnReplay);
        }
        if (gameObject.activeInHierarchy) this.StartRoutine(ScrollToStart());
    }

    /// <summary>Shown with the list scrolled to its beginning a moment later, once the tiles have been laid out.</summary>
    public override void Show(bool playAnim = true)
    {
        base.Show(playAnim);
        if (gameObject.activeInHierarchy) this.StartRoutine(ScrollToStart());
    }

    public void OnItemSelect(int id)
    {
        if (id == selectId || id < 0 || id >= itemStarts.Count) return;
        if (selectId >= 0 && selectId < itemStarts.Count) itemStarts[selectId].Select(false);
        selectId = id;
        itemStarts[id].Select(true);
    }

    public ItemStart? Selected => selectId >= 0 && selectId < itemStarts.Count ? itemStarts[selectId] : null;

    /// <summary>Starts the chosen game once closed, the price taken then; a start the balance does not cover is refused.</summary>
    public void OnBtnReplay()
    {
        var item = Selected;
        if (item is null || closing) return;
        var players = Players;
        var price = item.dimond;
        if ((players?.GetDiamond() ?? 0) < price)
        {
            PlayClick();
            Manager?.ShowMessage(UITipNoMoreMove.NotEnoughDiamond);
            return;
        }
        closing = true;
        AudioManager.Instance?.PlayInStartGame();
        var source = item.dataSource;
        afterCloseCallback = () => StartChosen(price, source);
        Close(true);
    }

    /// <summary>The player must pick a start.</summary>
    public override void BackKey() { }

    private void StartChosen(int price, DataSource source)
    {
        var players = Players;
        if (players is not null)
        {
            players.UseDiamond(price);
            VekEventTrack.AssetCost(AssetKey.diamond, "replay", price, players.GetDiamond());
        }
        Manager?.ReplayGame(source);
    }

    private void ClearTiles()
    {
        for (var i = 0; i < itemStarts.Count; i++)
            if (!Component.IsNone(itemStarts[i])) itemStarts[i].gameObject.Destroy();
        itemStarts.Clear();
    }

    protected override void Update() => UpdateScrollCues();

    /// <summary>Each cue shows while tiles lie hidden past its edge of the list.</summary>
    public void UpdateScrollCues()
    {
        if (list is null || scrollRect is null) return;
        var view = scrollRect.viewRect.rect.width;
        var x = list.anchoredPosition.X;
        var width = list.rect.width;
        SetCue(moreLeft, x < -1f);
        SetCue(moreRight, x + width > view + 1f);
    }

    private static void SetCue(GameObject? cue, bool on)
    {
        if (cue is not null && cue.activeSelf != on) cue.SetActive(on);
    }

    private IEnumerator ScrollToStart()
    {
        yield return new WaitForSeconds(0.1f);
        if (scrollRect is not null) scrollRect.horizontalNormalizedPosition = 0f;
    }
}
