using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The maker's settings asset, "VekSdk/Settings" (a JSON text under the assets): provider mode, log levels and the
/// service credentials. Credentials live here, never in the code, and are never logged.
/// </summary>
public sealed class VekSdkSettings
{
    public const string ResourcePath = "VekSdk/Settings";

    public string adTestDevice = "";
    public bool isInfoLogEnable = true;
    public bool isDebugLogEnable = true;
    public bool isWarringLogEnable = true;
    public bool isExceptionLogEnable = true;
    public bool isLogEnable;
    public RemoteMode remoteConfigMode = RemoteMode.Engine;
    public bool isAdmobOpenbidding;
    public bool isForceAdLocalConfig;
    public string umengAppKey = "";
    public string umengChannel = "";
    public string AppsFlyer_Key = "";
    public string AppsFlyer_iOS_AppId = "";
    public bool Appsflyer_debug;

    /// <summary>HTTPS address of the remote configuration; empty reads "remote-config.json" of the data folder.</summary>
    public string remoteConfigUrl = "";

    private static VekSdkSettings? instance;
    private static bool loaded;

    static VekSdkSettings() => World.OnReset(() =>
    {
        instance = null;
        loaded = false;
    });

    /// <summary>The loaded asset; none when it is missing or does not parse.</summary>
    public static VekSdkSettings? Instance
    {
        get
        {
            if (loaded) return instance;
            loaded = true;
            var text = Resources.LoadText(ResourcePath);
            if (text is null) return null;
            try
            {
                instance = JsonSerializer.Deserialize(text, VekSdkSettingsContext.Default.VekSdkSettings);
            }
            catch (JsonException e)
            {
                Log.Error("Error getting Settings: " + e.Message);
                instance = null;
            }
            return instance;
        }
        set
        {
            loaded = true;
            instance = value;
        }
    }


    public void LogInfo() => VekLog.IntegrationLog("Setting, isDebugLogEnable : " + isDebugLogEnable + " , isInfoLogEnable : " +
        isInfoLogEnable + " , isWarringLogEnable : " + isWarringLogEnable + " , isExceptionLogEnable : " + isExceptionLogEnable +
        " , remoteConfigMode : " + remoteConfigMode + " , isAdmobOpenbidding : " + isAdmobOpenbidding);

    public void WriteSettingsToFile() { }

    /// <summary>The log mask these settings turn on.</summary>
    public int LogMask() =>
        (isDebugLogEnable ? VekLog.Enable_Debug : 0) | (isInfoLogEnable ? VekLog.Enable_Info : 0)
        | (isWarringLogEnable ? VekLog.Enable_Warning : 0) | (isExceptionLogEnable ? VekLog.Enable_Error : 0);
}

/// <summary>The settings asset's serialisation, generated at build time; the provider mode is read by its name.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(VekSdkSettings))]
internal sealed partial class VekSdkSettingsContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
