using Zarvo.Engine;

namespace Vek;

/// <summary>Levelled log with a tag and an enable mask; lines go to the platform log.</summary>
public static class VekLog
{
    public static readonly string TAG = "[Vek]";
    public static readonly string TAG_INTEGRATION = "[Vek.Integration]";

    public static int Enable_None = 0;
    public static int Enable_Debug = 1;
    public static int Enable_Info = 2;
    public static int Enable_Warning = 4;
    public static int Enable_Error = 8;

    private static int flag = 15;

    /// <summary>Local time source of the line stamp; tests pin it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    static VekLog() => World.OnReset(() =>
    {
        flag = 15;
        Now = () => DateTime.Now;
    });

    public static void Debug(string text) => Debug(TAG, text);
    public static void Info(string text) => Info(TAG, text);
    public static void Warning(string text) => Warning(TAG, text);
    public static void Error(string text) => Error(TAG, text);

    public static void Debug(string module, string text)
    {
        if (IsAllow(Enable_Debug)) Log.Info(Format(module, text));
    }

    public static void Info(string module, string text)
    {
        if (IsAllow(Enable_Info)) Log.Info(Format(module, text));
    }

    public static void Warning(string module, string text)
    {
        if (IsAllow(Enable_Warning)) Log.Warning(Format(module, text));
    }

    public static void Error(string module, string text)
    {
        if (IsAllow(Enable_Error)) Log.Error(Format(module, text));
    }

    public static void IntegrationLog(string text) => Info(TAG_INTEGRATION, text);

    public static string Format(string tag, string text) =>
        Now().ToString("yyyy-MM-dd HH:mm:ss ", System.Globalization.CultureInfo.InvariantCulture) + tag + " " + text;

    public static void SetLogType(int logType)
    {
        flag = logType;
        Log.Enabled = logType != Enable_None;
        Log.Info("IsAllow Enable_Debug" + Bool(IsAllow(Enable_Debug)));
        Log.Info("IsAllow Enable_Info" + Bool(IsAllow(Enable_Info)));
        Log.Info("IsAllow Enable_Warning" + Bool(IsAllow(Enable_Warning)));
        Log.Info("IsAllow Enable_Error" + Bool(IsAllow(Enable_Error)));
    }

    public static bool IsAllow(int permission) =>
        (permission & ~flag) == 0 && !(debugMutedOnThread && permission == Enable_Debug);

    // Background simulations play thousands of games; their board's debug lines would only drown the log.
    [ThreadStatic] private static bool debugMutedOnThread;

    /// <summary>Debug lines off (or back on) for the calling thread only.</summary>
    public static void MuteDebugOnThisThread(bool muted) => debugMutedOnThread = muted;

    private static string Bool(bool value) => value ? "True" : "False";
}
