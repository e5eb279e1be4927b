using System.Collections;
using Vek;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// The game with one of the player-facing service dialogs opened over it once the board has dropped in, to look
/// at it: the rating prompt, the consent notice or the age gate; "-dark" variants in the dark theme.
/// </summary>
public static class ServiceDialogScene
{
    public enum Kind { Rating, Consent, AgeGate }

    public static Action<SceneContext> For(Kind kind, bool dark) => context =>
    {
        // The game as the play scene opens it; the theme and the dialog follow once the start-up is done.
        GameScene.BuildPlay(context);
        new GameObject("ServiceDialogDriver").AddComponent<Driver>().Set(UIManager.Instance!, kind, dark);
    };

    private sealed class Driver : Component
    {
        private UIManager? manager;
        private Kind kind;
        private bool dark;

        public void Set(UIManager manager, Kind kind, bool dark)
        {
            this.manager = manager;
            this.kind = kind;
            this.dark = dark;
        }

        protected override void Start() => this.StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitUntil(() => GameManager.IsStarted);
            if (dark) ThemeManager.Instance?.ChangeTheme(SettingManager.ThemeDark);
            yield return new WaitForSeconds(3f);
            if (manager is null) yield break;
            switch (kind)
            {
                case Kind.Rating: manager.ShowTipRate(); break;
                case Kind.Consent: manager.ShowGDPRConfirm(); break;
                case Kind.AgeGate: manager.ShowAgeGate("https://zarvopuzzle.com/privacy", null); break;
            }
        }
    }
}
