using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// On a vertical list that sits on a page of the strip: at the drag's first movement it decides once whether the
/// finger means the list (mostly vertical) or the pages (mostly horizontal), and switches the other scroll view off
/// until the drag ends. The page strip always hears the drag; switched off, it ignores it.
/// </summary>
public class UIScrollRectControllerNew : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? mScrollRect;

    private Vector2 beginDragPosition;
    private Vector2 currentDragPosition;

    // Until the first movement decides, the page strip hears nothing: it measures from the press, so an early drag
    // would shift the pages by the press-to-threshold distance and leave them there after a vertical scroll.
    private bool decided;

    private ScrollRect? Inner => GetComponent<ScrollRect>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        beginDragPosition = eventData.position;
        decided = false;
        mScrollRect?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        currentDragPosition = eventData.position;
        var inner = Inner;
        if (!decided && inner is not null && mScrollRect is not null && inner.enabled && mScrollRect.enabled && currentDragPosition != beginDragPosition)
        {
            decided = true;
            var d = currentDragPosition - beginDragPosition;
            if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            {
                inner.enabled = false;
                mScrollRect.enabled = true;
                mScrollRect.OnBeginDrag(eventData);
            }
            else
            {
                mScrollRect.enabled = false;
                inner.enabled = true;
            }
        }
        if (decided && mScrollRect is not null && mScrollRect.enabled) mScrollRect.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        beginDragPosition = Vector2.Zero;
        currentDragPosition = Vector2.Zero;
        decided = false;
        if (mScrollRect is not null && mScrollRect.enabled) mScrollRect.OnEndDrag(eventData);
        var inner = Inner;
        if (inner is not null) inner.enabled = true;
        if (mScrollRect is not null) mScrollRect.enabled = true;
    }
}
