using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>Window size, DPI scale, screenshots and the desktop's link opener.</summary>
public sealed class RaylibPlatform : IPlatform
{
    private string? screenshot;

    public int ScreenWidth => GetScreenWidth();
    public int ScreenHeight => GetScreenHeight();
    public float DpiScale => MathF.Max(1f, GetWindowScaleDPI().X);

    public bool OpenUrl(string url) => LinkOpener.Open(url);

    /// <summary>Brings the window to the front (a reminder was tapped); main thread only.</summary>
    public void FocusWindow()
    {
        if (IsWindowMinimized()) RestoreWindow();
        SetWindowFocused();
    }

    /// <summary>The host saves it at the end of the frame being drawn.</summary>
    public void RequestScreenshot(string path) => screenshot = path;

    /// <summary>The last screenshot that could not be written, or null.</summary>
    public string? FailedScreenshot { get; internal set; }

    internal string? TakeScreenshotRequest()
    {
        var path = screenshot;
        screenshot = null;
        return path;
    }
}

/// <summary>
/// Opens web and mail links with the desktop opener. Only https: and mailto: pass: a link from remote
/// configuration must not be able to start a program or open a local file.
/// </summary>
public static class LinkOpener
{
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        foreach (var c in url)
            if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0;
        return uri.Scheme == Uri.UriSchemeMailto;
    }

    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"link refused (only https: and mailto: are opened): {LogSafe.Url(url)}");
            return false;
        }
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && OperatingSystem.IsLinux() && !HasMailHandler())
        {
            Log.Warning("no mail program is set up to open " + url);
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(url));
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open link {LogSafe.Url(url)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the desktop names a program for mail links (xdg-mime); without one xdg-open would fail unseen.</summary>
    private static bool HasMailHandler()
    {
        try
        {
            var info = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "query", "default", "x-scheme-handler/mailto" }) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process is null) return false;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0 && output.Result.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The opener and its single argument; the link is never part of a command line string.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
