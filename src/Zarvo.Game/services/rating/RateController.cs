namespace Vek;

/// <summary>Whether the player has been through the rating prompt; nothing stores it yet, so never.</summary>
public sealed class RateController : Singleton<RateController>
{
    public bool rated => false;
}
