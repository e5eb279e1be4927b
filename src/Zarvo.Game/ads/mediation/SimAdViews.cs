/*
 * Builds the simulated network's three views from UI nodes: a full-screen ad, a banner strip and a
 * consent dialog. Each comes from a static factory that hangs it on the given canvas, or on a
 * loose root object when there is none, and reports to its owner through delegates. The
 * full-screen ad has no clock of its own: the owner feeds it seconds through Tick, and the elapsed
 * time decides the countdown, the reward and whether closing works. Closing an ad or answering the
 * dialog sets a flag, destroys the root and then calls the delegate, which is why a second tap
 * does nothing. The banner is not used up that way; it is shown and hidden again on the same root.
 */
using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;
using Color = Zarvo.Engine.Color;

namespace Vek;

/// <summary>
/// The simulated network's full-screen ad on the ad canvas: an interstitial whose close button appears after a
/// countdown, or a rewarded video whose progress bar pays only when it reaches the end; its close button is there
/// from the start, and closing early pays nothing. The backdrop takes every touch, so the game below stays still.
/// </summary>
public sealed class SimFullScreenView
{
    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.11f, 1f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.14f);

    private readonly bool rewarded;
    private readonly float length;
    /// <summary>
    /// Seconds played so far. Tick stops it at length, so the share elapsed / length does not pass
    /// 1.
    /// </summary>
    private float elapsed;
    private Text? countdown;
    /// <summary>
    /// The status, hint and progress parts are built for rewarded ads only. They stay null in an
    /// interstitial, and Refresh checks for that.
    /// </summary>
    private Text? status;
    private Text? hint;
    private Image? progress;
    /// <summary>
    /// The state last written to the texts: seconds left, -1 once the reward is earned, or -2 when
    /// an interstitial may be closed. The starting value equals none of these, so the first Refresh
    /// always writes.
    /// </summary>
    private int shownState = int.MinValue;

    /// <summary>
    /// Private because the view is not usable yet: Root and the buttons are set by Build, which the
    /// two factories run.
    /// </summary>
    private SimFullScreenView(bool rewarded, float length)
    {
        this.rewarded = rewarded;
        this.length = length;
    }

    public GameObject Root { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button Body { get; private set; } = null!;
    public bool IsRewarded => rewarded;
    /// <summary>
    /// A rewarded ad can be closed at any time; an interstitial only once its countdown has run
    /// out. TryClose enforces this, for the button and the back key alike.
    /// </summary>
    public bool CanClose => rewarded || elapsed >= length;
    public bool RewardEarned { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>Seconds of the countdown or the video still to run.</summary>
    public float SecondsLeft => MathF.Max(0f, length - elapsed);

    /// <summary>
    /// Raised by the card and by its install button. The view itself neither closes nor pauses on a
    /// click.
    /// </summary>
    public Action? Clicked;
    /// <summary>
    /// Raised when a rewarded video reaches its end, while the ad is still open; an interstitial
    /// does not raise it.
    /// </summary>
    public Action? Completed;

    /// <summary>Told once, with whether the reward was earned.</summary>
    public Action<bool>? Closed;

    public static SimFullScreenView Interstitial(GameObject? canvas, float countdownSeconds)
    {
        var view = new SimFullScreenView(false, countdownSeconds);
        view.Build(canvas);
        // Draws the starting texts at once, before the first Tick. A 5 second countdown opens
        // showing "5"; a countdown of 0 opens already closable.
        view.Refresh();
        return view;
    }

    /// <summary>
    /// With a length of 0 the reward is still not earned here: it is granted by the first Tick, so
    /// closing before that pays nothing.
    /// </summary>
    public static SimFullScreenView Rewarded(GameObject? canvas, float videoSeconds)
    {
        var view = new SimFullScreenView(true, videoSeconds);
        view.Build(canvas);
        view.Refresh();
        return view;
    }

    private void Build(GameObject? canvas)
    {
        // Without a canvas the root is a free-standing object, so timing, buttons and delegates
        // work the same.
        Root = canvas is null ? new GameObject(rewarded ? "SimRewarded" : "SimInterstitial") : UiKit.Node(canvas, rewarded ? "SimRewarded" : "SimInterstitial");
        UiKit.Stretch(Root.rectTransform);
        Root.SetAsLastSibling();
        // Added first, so the badge, the card and the buttons that follow lie above it and get
        // their touches before it does.
        var backdrop = UiKit.Fill(Root, "Backdrop", Backdrop);
        backdrop.raycastTarget = true;

        var badge = UiKit.Node(Root, "AdBadge");
        UiKit.Place(badge.rectTransform, new Vector2(0f, 1f), new Vector2(70f, -70f), new Vector2(76f, 44f));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.color = UiKit.Sun;
        badgeImage.cornerRadius = 12f;
        // The badge is decoration and takes no touches itself.
        badgeImage.raycastTarget = false;
        UiKit.Label(badge, "Text", "AD", 26, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        var source = UiKit.Node(Root, "Source");
        UiKit.Place(source.rectTransform, new Vector2(0f, 1f), new Vector2(290f, -70f), new Vector2(340f, 44f));
        UiKit.Label(source, "Text", rewarded ? "Rewarded test ad" : "Test ad", 26, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleLeft);

        var close = UiKit.Node(Root, "Close");
        // Below the game's top bar: a second tap on it after the ad has gone must not land on the diamonds' "+".
        UiKit.Place(close.rectTransform, new Vector2(1f, 1f), new Vector2(-70f, -170f), new Vector2(76f, 76f));
        var closeImage = close.AddComponent<Image>();
        closeImage.color = new Color(1f, 1f, 1f, 0.16f);
        closeImage.cornerRadius = 38f;
        CloseButton = UiKit.ScaleButton(close, closeImage);
        // The button is wired from the start, even for an interstitial; until the countdown ends,
        // TryClose ignores the tap.
        CloseButton.onClick.AddListener(TryClose);
        // This text sits on the close button itself: the seconds left while closing is barred,
        // then the cross. A rewarded ad shows the cross from the first frame and counts in its
        // status line instead.
        countdown = UiKit.Label(close, "Text", "", 34, Color.white, TextAnchor.MiddleCenter, bold: true);

        // The creative: a card for the game itself, with a few of its blocks.
        var card = UiKit.Card(Root, "Creative", new Vector2(0f, rewarded ? 110f : 40f), new Vector2(600f, rewarded ? 640f : 820f), UiKit.Violet, 36f);
        Body = UiKit.ScaleButton(card.gameObject, card);
        Body.onClick.AddListener(() => Clicked?.Invoke());
        var title = UiKit.Node(card.gameObject, "Title");
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(540f, 70f));
        UiKit.Label(title, "Text", "Zarvo Puzzle", 56, Color.white, TextAnchor.MiddleCenter, bold: true);
        var line = UiKit.Node(card.gameObject, "Tagline");
        UiKit.Place(line.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -155f), new Vector2(540f, 44f));
        UiKit.Label(line, "Text", "Link the numbers. Reach 2048 and beyond.", 28, new Color(1f, 1f, 1f, 0.85f));
        string[] values = { "2", "4", "8", "16", "32", "64", "128", "256", "512" };
        Color[] tints = { UiKit.Teal, UiKit.Sun, UiKit.Coral, UiKit.Teal, UiKit.Sun, UiKit.Coral, UiKit.Teal, UiKit.Sun, UiKit.Coral };
        // The rewarded card is shorter, 640 against 820, to leave room for the progress bar, so it
        // gets two rows of tiles. Three rows use up all nine values and tints; a fourth would need
        // longer arrays.
        var rows = rewarded ? 2 : 3;
        for (var i = 0; i < rows * 3; i++)
        {
            // Columns fall at -150, 0 and 150, and rows step down by 150, so tiles 130 wide leave
            // gaps of 20. In an interstitial, tile 4 is column 1 of row 1: x = 0, y = 120 - 150 =
            // -30.
            var x = (i % 3 - 1) * 150f;
            var y = (rewarded ? 50f : 120f) - (i / 3) * 150f;
            var tile = UiKit.Box(card.gameObject, "Tile" + i, new Vector2(x, y), new Vector2(130f, 130f), tints[i], 24f);
            UiKit.Label(tile.gameObject, "Text", values[i], 44, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        }
        var cta = UiKit.PillButton(card.gameObject, "Install", rewarded ? "PLAY FREE" : "INSTALL", UiKit.Teal, new Vector2(320f, 84f), 34);
        cta.rectTransform.anchoredPosition = new Vector2(0f, rewarded ? -245f : -320f);
        cta.onClick.AddListener(() => Clicked?.Invoke());

        if (rewarded)
        {
            var bar = UiKit.Box(Root, "ProgressTrack", new Vector2(0f, -330f), new Vector2(600f, 26f), Track, 13f);
            // The fill grows from the left edge of the track: its right anchor is the share played.
            progress = UiKit.Fill(bar.gameObject, "Fill", UiKit.Teal, 13f);
            progress.raycastTarget = false;
            // A right anchor of 0 gives an empty bar to begin with; Refresh moves it from there.
            progress.rectTransform.anchorMax = new Vector2(0f, 1f);
            var st = UiKit.Node(Root, "Status");
            UiKit.Place(st.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -390f), new Vector2(600f, 50f));
            status = UiKit.Label(st, "Text", "", 32, Color.white, TextAnchor.MiddleCenter, bold: true);
            var h = UiKit.Node(Root, "Hint");
            UiKit.Place(h.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -440f), new Vector2(600f, 40f));
            hint = UiKit.Label(h, "Text", "", 24, new Color(1f, 1f, 1f, 0.6f));
        }
        else
        {
            var foot = UiKit.Node(Root, "Footer");
            UiKit.Place(foot.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(640f, 40f));
            UiKit.Label(foot, "Text", "A test ad from the simulated network", 24, new Color(1f, 1f, 1f, 0.55f));
        }
    }

    /// <summary>
    /// To be called by the owner with the seconds since the last call; without it the ad stands
    /// still. Once closed it does nothing, as the root and its texts are gone.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        if (IsClosed) return;
        var before = elapsed;
        // Clamped, so a long frame cannot overshoot: at 4.9 of 5 seconds, a step of 0.2 gives
        // exactly 5, and the test below is met.
        elapsed = MathF.Min(length, elapsed + deltaSeconds);
        if (rewarded && !RewardEarned && elapsed >= length)
        {
            // Set before the delegate is called, so a listener already sees the reward as earned,
            // and the condition above cannot pass twice.
            RewardEarned = true;
            Completed?.Invoke();
        }
        // When time has stopped moving there is nothing new to draw; an earned reward refreshes
        // anyway, and the state check in Refresh makes that cheap.
        if (elapsed != before || RewardEarned) Refresh();
    }

    /// <summary>
    /// Redraws the bar on every call but the texts only when the state changes. Seconds are rounded
    /// up: 4.2 left shows 5. The small amount taken off first keeps float residue from adding a
    /// second, so 4.00005 left shows 4 and not 5. Closable has its own state, -2, because the count
    /// can already show 0 a moment before closing is allowed.
    /// </summary>
    private void Refresh()
    {
        // The share played: 2 of 5 seconds puts the right anchor at 0.4. A length of 0 counts as
        // fully played, which avoids dividing by zero.
        if (progress is not null) progress.rectTransform.anchorMax = new Vector2(length > 0f ? elapsed / length : 1f, 1f);
        // The texts change once a second at most: rebuilt only then, so a playing ad makes no garbage per frame.
        var left = (int)MathF.Ceiling(SecondsLeft - 1e-4f);
        // A video counts down to its reward; an interstitial to the moment it may be closed.
        var state = RewardEarned ? -1 : rewarded ? left : CanClose ? -2 : left;
        if (state == shownState) return;
        shownState = state;
        if (countdown is not null) countdown.text = CanClose ? "×" : left.ToString(CultureInfo.InvariantCulture);
        if (status is not null)
            status.text = RewardEarned ? "Reward granted" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
        if (hint is not null) hint.text = RewardEarned ? "Close the ad to collect it" : "Closing now gives no reward";
    }

    /// <summary>The back key: the same as the close button.</summary>
    public void Back() => TryClose();

    public void TryClose()
    {
        if (IsClosed || !CanClose) return;
        // Set before anything else, so a listener that calls TryClose or Back again from inside
        // Closed returns at the check above.
        IsClosed = true;
        Root.Destroy();
        // Called after the root is destroyed, so the owner can put up its next view from here. A
        // video closed at 3 of 5 seconds passes false, and so does every interstitial.
        Closed?.Invoke(RewardEarned);
    }
}

/// <summary>The simulated banner: a strip at the bottom (or top) of the ad canvas whose creative changes on each refresh.</summary>
public sealed class SimBannerView
{
    public const float Height = 100f;

    private Text? label;

    public GameObject Root { get; private set; } = null!;
    public bool Visible => Root.activeSelf;
    /// <summary>
    /// Stays 0, with an empty headline, until SetCreative is first called.
    /// </summary>
    public int Creative { get; private set; }

    /// <summary>
    /// The click action is given to the whole strip and to its OPEN button. The banner comes back
    /// hidden and without a headline, so the owner has to call SetCreative and SetVisible.
    /// </summary>
    public static SimBannerView Create(GameObject? canvas, bool top, Action clicked)
    {
        var view = new SimBannerView();
        var root = canvas is null ? new GameObject("SimBanner") : UiKit.Node(canvas, "SimBanner");
        view.Root = root;
        var rt = root.rectTransform;
        // Both vertical anchors and the pivot sit on the same screen edge, so the strip grows
        // inward from it. The horizontal anchors span 0 to 1, which makes the width of 0 in
        // sizeDelta mean full width.
        rt.anchorMin = new Vector2(0f, top ? 1f : 0f);
        rt.anchorMax = new Vector2(1f, top ? 1f : 0f);
        rt.pivot = new Vector2(0.5f, top ? 1f : 0f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0f, Height);
        var bg = root.AddComponent<Image>();
        bg.color = UiKit.Paper;
        var button = UiKit.ScaleButton(root, bg);
        // A pressed scale of 1 keeps the full-width strip from shrinking away from the screen
        // edges under a finger.
        button.pressedScale = 1f;
        button.onClick.AddListener(clicked);
        var edge = UiKit.Node(root, "Edge");
        // The thin line goes on the side facing the game: the bottom of a top banner, the top of a
        // bottom one.
        edge.rectTransform.anchorMin = new Vector2(0f, top ? 0f : 1f);
        edge.rectTransform.anchorMax = new Vector2(1f, top ? 0f : 1f);
        edge.rectTransform.sizeDelta = new Vector2(0f, 2f);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.color = new Color(0f, 0f, 0f, 0.12f);
        edgeImage.raycastTarget = false;

        var icon = UiKit.Node(root, "Icon");
        UiKit.Place(icon.rectTransform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(78f, 78f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.color = UiKit.Violet;
        iconImage.cornerRadius = 18f;
        iconImage.raycastTarget = false;
        UiKit.Label(icon, "Text", "512", 22, Color.white, TextAnchor.MiddleCenter, bold: true);
        var text = UiKit.Node(root, "Text");
        UiKit.Place(text.rectTransform, new Vector2(0f, 0.5f), new Vector2(330f, 12f), new Vector2(400f, 40f));
        view.label = UiKit.Label(text, "Text", "", 30, UiKit.Ink, TextAnchor.MiddleLeft, bold: true);
        var sub = UiKit.Node(root, "Sub");
        UiKit.Place(sub.rectTransform, new Vector2(0f, 0.5f), new Vector2(330f, -24f), new Vector2(400f, 30f));
        UiKit.Label(sub, "Text", "Test banner · simulated network", 22, UiKit.InkSoft, TextAnchor.MiddleLeft);
        var badge = UiKit.Node(root, "AdBadge");
        UiKit.Place(badge.rectTransform, new Vector2(0f, 1f), new Vector2(22f, -16f), new Vector2(36f, 22f));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.color = UiKit.Sun;
        badgeImage.cornerRadius = 6f;
        badgeImage.raycastTarget = false;
        UiKit.Label(badge, "Text", "AD", 14, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        var open = UiKit.PillButton(root, "Open", "OPEN", UiKit.Teal, new Vector2(140f, 64f), 28);
        // Both anchors are moved to the middle of the right edge, and the offset of -95 then
        // brings the button back inside the strip.
        open.rectTransform.anchorMin = open.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        open.rectTransform.anchoredPosition = new Vector2(-95f, 0f);
        open.onClick.AddListener(clicked);
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Creatives count from 1 and wrap around three lines: 1 gives the first, 3 the last, 4 the
    /// first again. Adding the length before the remainder lets 0 land on the last line instead of
    /// index -1; the number must not go below -2.
    /// </summary>
    public void SetCreative(int creative)
    {
        Creative = creative;
        string[] lines = { "Zarvo Puzzle: link the numbers", "Zarvo Puzzle: daily rewards", "Zarvo Puzzle: beat your best" };
        if (label is not null) label.text = lines[(creative - 1 + lines.Length) % lines.Length];
    }

    public void SetVisible(bool visible)
    {
        // The root can be destroyed from outside, for instance along with its canvas; a late show
        // or hide is then ignored.
        if (Root.IsDestroyed) return;
        // Showing also brings the strip to the front of its siblings; hiding leaves the order as
        // it is.
        if (visible) Root.SetAsLastSibling();
        Root.SetActive(visible);
    }
}

/// <summary>
/// The simulated network's consent dialog on the ad canvas: a notice with Disagree and Agree. The backdrop takes every
/// touch, so the player answers it before playing on; the answer is told once.
/// </summary>
public sealed class SimConsentView
{
    public const string Title = "Your privacy";
    public const string Notice = "This test network would use your device's advertising id to show ads that suit you. " +
                                 "You can play either way; your choice is kept for this install.";

    /// <summary>
    /// Partly transparent, unlike the full-screen ad's backdrop, so the game stays visible but
    /// dimmed behind the dialog.
    /// </summary>
    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.11f, 0.72f);

    public GameObject Root { get; private set; } = null!;
    public Button AgreeButton { get; private set; } = null!;
    public Button DisagreeButton { get; private set; } = null!;
    public bool IsAnswered { get; private set; }

    /// <summary>Told once, with true for Agree.</summary>
    public Action<bool>? Answered;

    /// <summary>
    /// Offers no close button: the dialog goes away through one of the two answers, or through the
    /// owner calling Answer. The owner should set Answered before the player can tap.
    /// </summary>
    public static SimConsentView Create(GameObject? canvas)
    {
        var view = new SimConsentView();
        var root = canvas is null ? new GameObject("SimConsent") : UiKit.Node(canvas, "SimConsent");
        view.Root = root;
        UiKit.Stretch(root.rectTransform);
        root.SetAsLastSibling();
        var backdrop = UiKit.Fill(root, "Backdrop", Backdrop);
        backdrop.raycastTarget = true;

        var card = UiKit.Card(root, "Card", Vector2.Zero, new Vector2(600f, 560f), UiKit.Paper, 36f);
        var title = UiKit.Node(card.gameObject, "Title");
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(520f, 64f));
        UiKit.Label(title, "Text", Title, 46, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        var notice = UiKit.Node(card.gameObject, "Notice");
        UiKit.Place(notice.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(500f, 200f));
        var text = UiKit.Label(notice, "Text", Notice, 28, UiKit.InkSoft, TextAnchor.MiddleCenter);
        // The notice is far longer than one line of its 500 wide box, so it has to wrap.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var source = UiKit.Node(card.gameObject, "Source");
        UiKit.Place(source.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(500f, 36f));
        UiKit.Label(source, "Text", "Simulated ad network", 22, UiKit.InkSoft, TextAnchor.MiddleCenter);

        view.DisagreeButton = UiKit.PillButton(card.gameObject, "Disagree", "Disagree", UiKit.InkSoft, new Vector2(240f, 88f), 32);
        // Both buttons are anchored to the middle of the card's bottom edge. Offsets of -135 and
        // 135 put them 270 apart, which at a width of 240 leaves a gap of 30.
        view.DisagreeButton.rectTransform.anchorMin = view.DisagreeButton.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        view.DisagreeButton.rectTransform.anchoredPosition = new Vector2(-135f, 80f);
        view.DisagreeButton.onClick.AddListener(() => view.Answer(false));
        view.AgreeButton = UiKit.PillButton(card.gameObject, "Agree", "Agree", UiKit.Teal, new Vector2(240f, 88f), 32);
        view.AgreeButton.rectTransform.anchorMin = view.AgreeButton.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        view.AgreeButton.rectTransform.anchoredPosition = new Vector2(135f, 80f);
        view.AgreeButton.onClick.AddListener(() => view.Answer(true));
        return view;
    }

    /// <summary>
    /// The first answer wins: a quick tap on the other button, or a second call, returns without
    /// telling anyone.
    /// </summary>
    public void Answer(bool agree)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        Root.Destroy();
        // Told last, when the dialog is marked as answered and its root destroyed, so a listener
        // may open another view straight away.
        Answered?.Invoke(agree);
    }
}
