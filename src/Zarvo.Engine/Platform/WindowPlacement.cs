namespace Zarvo.Engine;

/// <summary>Where the window was and how large, in screen points, and whether it filled the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The window's smallest and largest side, as the command line's size is held to.</summary>
    public const int MinSide = 100, MaxSide = 4096;

    /// <summary>Farther from the origin than any desktop of monitors reaches.</summary>
    public const int MaxOffset = 65536;
}
