using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>The scene's sound player as the screens call it; silent until the clips are wired.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance;

    static AudioManager() => World.OnReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void PlayInBtnClick() { }
}
