namespace Vek;

/// <summary>Platform questions the ad library may ask without knowing the platform layer.</summary>
public abstract class PlatformUtilsAbstract
{
    public virtual bool IsPackageInstalled(string packageName) => false;
}
