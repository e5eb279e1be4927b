using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>What a scene gets to build with: the asset loader, the sound output and the assets folder.</summary>
public sealed record SceneContext(IAssetLoader Assets, IAudioOutput Audio, string AssetsFolder);

/// <summary>
/// The scenes the window command can show by name. A scene builds engine objects (canvases, widgets, components,
/// tweens) into the world once; from then on the engine's frame loop runs it.
/// </summary>
public static class SceneCatalog
{
    private static readonly (string Name, Action<SceneContext> Build)[] Scenes =
    {
        ("game", GameScene.Build),
        ("play", GameScene.BuildPlay),
        ("demo", DemoScene.Build),
        ("gallery", context => Zarvo.Game.GalleryScene.Build(context.Assets)),
        ("board", BoardScene.Build),
        ("combo", ComboScene.Build),
        // The milestone dialogs over a prepared game, to look at them.
        ("milestone-unlock", MilestoneScene.BuildUnlock),
        ("milestone-double", MilestoneScene.BuildDouble),
        ("milestone-newblock", MilestoneScene.BuildNewBlock),
        ("milestone-retired", MilestoneScene.BuildRetired),
        ("milestone-infinity", MilestoneScene.BuildInfinity),
        // The check-in, achievements and developer panel over home.
        ("checkin", MetaScenes.BuildCheckIn),
        ("checkin-dark", MetaScenes.BuildCheckInDark),
        ("achievements", MetaScenes.BuildAchievements),
        ("achievements-dark", MetaScenes.BuildAchievementsDark),
        ("devpanel", MetaScenes.BuildDevPanel),
        ("devpanel-dark", MetaScenes.BuildDevPanelDark),
        ("options", MetaScenes.BuildOptions),
        ("options-dark", MetaScenes.BuildOptionsDark),
        // The rating prompt, the consent notice and the age gate over the game.
        ("rating", ServiceDialogScene.For(ServiceDialogScene.Kind.Rating, false)),
        ("rating-dark", ServiceDialogScene.For(ServiceDialogScene.Kind.Rating, true)),
        ("consent", ServiceDialogScene.For(ServiceDialogScene.Kind.Consent, false)),
        ("consent-dark", ServiceDialogScene.For(ServiceDialogScene.Kind.Consent, true)),
        ("agegate", ServiceDialogScene.For(ServiceDialogScene.Kind.AgeGate, false)),
        ("agegate-dark", ServiceDialogScene.For(ServiceDialogScene.Kind.AgeGate, true)),
        // The self-promotion views over the game.
        ("selfpromo-interstitial", SelfPromoScene.BuildInterstitial),
        ("selfpromo-quit", SelfPromoScene.BuildQuit),
        ("selfpromo-gift", SelfPromoScene.BuildGift),
    };

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var s in Scenes) yield return s.Name;
        }
    }

    /// <summary>The builder of a scene, or null for an unknown name.</summary>
    public static Action<SceneContext>? Find(string name)
    {
        foreach (var s in Scenes)
            if (s.Name == name) return s.Build;
        return null;
    }
}
