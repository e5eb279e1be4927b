using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The page strip's scroll view: the strip follows the finger, and on release a flick (under half a second) of
/// more than 10 pixels or a slow swipe of more than 360 turns the page; anything less settles back. A swipe past
/// 1000 reference units ends at once. The strip is only ever placed by the navigation's slide: the scroll view
/// itself adds no inertia or elastic return after the release.
/// </summary>
public class UIHomeScrollView : ScrollRect
{
    public const float FlickSeconds = 0.5f;
    public const float FlickPixels = 10f;
    public const float SwipePixels = 360f;
    public const float LongSwipeUnits = 1000f;

    public UIControl? uiControl;

    private Vector2 beginDragPosition;
    private Vector2 currentDragPosition;
    private Vector2 endDragPosition;
    private float timeCounting;
    private bool isEnd;

    /// <summary>What the last release decided: −1 the page to the left, 1 the page to the right, 0 settle back.</summary>
    public int LastDecision { get; private set; }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        isEnd = false;
        timeCounting = 0f;
        beginDragPosition = eventData.position;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (isEnd || !enabled) return;
        timeCounting += World.Clock.DeltaTime;
        currentDragPosition = eventData.position;
        var d = (eventData.position.X - beginDragPosition.X) / Rate();
        if (d > -LongSwipeUnits && d < LongSwipeUnits)
        {
            base.OnDrag(eventData);
            return;
        }
        isEnd = true;
        OnEndDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (!enabled) return;
        endDragPosition = eventData.position;
        var xDiff = eventData.position.X - beginDragPosition.X;
        var threshold = timeCounting < FlickSeconds ? FlickPixels : SwipePixels;
        if (xDiff > threshold)
        {
            LastDecision = -1;
            uiControl?.MinusPage();
        }
        else if (xDiff < -threshold)
        {
            LastDecision = 1;
            uiControl?.PlusPage();
        }
        else
        {
            LastDecision = 0;
            uiControl?.ScrollToPage();
        }
        Zarvo.Engine.Log.Info("xDiff " + xDiff.ToString(CultureInfo.InvariantCulture));
        // To the drag handling, not the end of drag: the scroll view stays "dragging" and never glides by itself.
        base.OnDrag(eventData);
    }

    private static float Rate() => UIManager.Instance?.Rate ?? 1f;
}
