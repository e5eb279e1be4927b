namespace Zarvo.Engine;

/// <summary>What the application learns from and asks of the desktop it runs on.</summary>
public interface IPlatform
{
    /// <summary>Window client size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Pixels per logical point (2 on a high-DPI screen).</summary>
    float DpiScale { get; }

    /// <summary>Opens a link with the desktop's opener; returns false when refused or it failed.</summary>
    bool OpenUrl(string url);

    /// <summary>Saves a PNG of the frame being drawn, once it is complete.</summary>
    void RequestScreenshot(string path);
}
