using System.Collections;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The toast: a short message that slides in from the right and hides itself 1.5 s after it was shown.</summary>
public class MessageManager : UIDialog
{
    public const float DisplaySeconds = 1.5f;
    public const float SlideSeconds = 0.5f;
    public const float SlideDistance = 15f;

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

    private IEnumerator Display(float seconds)
    {
        gameObject.rectTransform.MoveX(startPosx, SlideSeconds).From(startPosx + SlideDistance).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }
}
