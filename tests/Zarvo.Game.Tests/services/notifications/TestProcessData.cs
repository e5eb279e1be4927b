using System.Runtime.CompilerServices;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

/// <summary>
/// The start-up plans reminders in the data folder, so every test that boots the game would write there. A test
/// that sets no folder of its own gets a throwaway one for the process, never the player's; it starts each world
/// without the reminders an earlier test planned, and never reaches the desktop's notification bus.
/// </summary>
internal static class TestProcessData
{
    [ModuleInitializer]
    internal static void Init()
    {
        // The notification tests start private buses of their own.
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-tests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("ZARVO_DATA_DIR", folder);
        World.OnReset(() =>
        {
            try
            {
                File.Delete(Path.Combine(folder, LocalNotificationService.FileName));
            }
            catch (IOException)
            {
            }
        });
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
