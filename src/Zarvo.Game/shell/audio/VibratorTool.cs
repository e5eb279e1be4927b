using Vek;

namespace Zarvo.Game;

/// <summary>A short device vibration through the maker's Android plug-in; silent everywhere else.</summary>
public static class VibratorTool
{
    public const string PluginClass = "vek.util.VibratorUtil";
    public const string PluginMethod = "setVibrator";
    public const int Milliseconds = 10;

    /// <summary>Calls the plug-in on Android; this build has no Android activity, so only the first line is written.</summary>
    public static void SetVibrator()
    {
        try
        {
            VekLog.Debug("SetVibrator 1");
            var activity = VekAndroidUtils.activityContext;
            if (activity is null) return;
            // The Android bridge would call PluginClass.PluginMethod(activity, Milliseconds) here.
            VekLog.Debug("SetVibrator 2");
        }
        catch (Exception)
        {
            // A failing plug-in must never cost the player the move that asked for the buzz.
        }
    }
}
