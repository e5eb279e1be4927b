using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Plain ints, flags and strings in the preferences, and records as JSON text. The Set forms only write;
/// the Save forms also save the preferences.
/// </summary>
public static class VekPlayerPrefs
{
    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetString(string key, string value) => Preferences.SetString(key, value);

    public static string GetString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    public static void SaveInt(string key, int value)
    {
        SetInt(key, value);
        Preferences.Save();
    }

    public static void SaveBool(string key, bool value)
    {
        SetBool(key, value);
        Preferences.Save();
    }

    public static void SaveString(string key, string value)
    {
        SetString(key, value);
        Preferences.Save();
    }

    /// <summary>Stores the record as JSON under <paramref name="name"/> and saves; refuses to store nothing.</summary>
    public static void SaveJsonData<T>(string name, T data)
    {
        // Like the engine's utility: no record gives no text.
        var json = data is null ? "" : DataSaver.TryToJson(data, out _) ?? "";
        VekLog.Debug("Save name: " + name + " , value : " + json);
        if (string.IsNullOrEmpty(json))
        {
            VekLog.Warning("Save name: " + name + " , ToJson error!");
            return;
        }
        Preferences.SetString(name, json);
        Preferences.Save();
    }

    /// <summary>The record under <paramref name="name"/>, or none when missing, empty or unreadable.</summary>
    public static T? LoadFromJson<T>(string name)
    {
        var json = Preferences.GetString(name, "");
        if (string.IsNullOrEmpty(json)) return default;
        return DataSaver.ParseStored<T>(name, json);
    }
}
