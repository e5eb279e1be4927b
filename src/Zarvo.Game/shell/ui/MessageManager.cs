using System.Collections;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The toast: a short message that slides in from the right and hides itself 1.5 s after it was shown. It stays in
/// front of every dialog, including ones that open while it shows.
/// </summary>
public class MessageManager : UIDialog
{
    public const float DisplaySeconds = 1.5f;
    public const float SlideSeconds = 0.5f;

    /// <summary>The slide's length in world units of a camera 10 units high: from well off the right edge.</summary>
    public const float SlideDistance = 15f;

    /// <summary>Reference units in one of those world units (1280 reference units over 10).</summary>
    public const float ReferenceUnitsPerWorldUnit = 128f;

    public Text? textMesg;

    /// <summary>Resting world x of the message; −1000 until first measured.</summary>
    public float startPosx;

    public MessageManager() => startPosx = -1000f;

    /// <summary>Replaces any message on screen and restarts the display time.</summary>
    public void Show(string mesg) => Show(mesg, DisplaySeconds);

    /// <summary>The same with its own display time.</summary>
    public void Show(string mesg, float seconds)
    {
        var rt = gameObject.rectTransform;
        if (startPosx == -1000f) startPosx = rt.position.X;
        StopShow();
        if (textMesg is not null) textMesg.text = mesg;
        gameObject.SetActive(true);
        this.StartRoutine(Display(seconds));
    }

    public void StopShow()
    {
        Tween.Kill(gameObject);
        gameObject.SetActive(false);
    }

    /// <summary>The toast takes no part in the back key or the top view: it only ever shows a message.</summary>
    public override void BackKey() { }

    /// <summary>The slide in window units: <see cref="SlideDistance"/> world units at the canvas's scale.</summary>
    public float SlideWorldDistance
    {
        get
        {
            var parent = gameObject.rectTransform.parent;
            var scale = parent is null ? 1f : parent.lossyScale.X;
            return SlideDistance * ReferenceUnitsPerWorldUnit * (scale > 0f ? scale : 1f);
        }
    }

    // A dialog opened while the message shows is made after it: the message goes back in front.
    protected override void Update()
    {
        var parent = gameObject.parent;
        if (parent is not null && gameObject.GetSiblingIndex() != parent.Children.Count - 1) gameObject.SetAsLastSibling();
    }

    private IEnumerator Display(float seconds)
    {
        gameObject.SetAsLastSibling();
        gameObject.rectTransform.MoveX(startPosx, SlideSeconds).From(startPosx + SlideWorldDistance).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }
}
