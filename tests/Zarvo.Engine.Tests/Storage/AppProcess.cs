/*
 * Launches Zarvo.App.dll under the dotnet host and hands back its exit code and both output
 * streams, for tests that need a real process. Run builds on Start and covers the child's whole
 * life, while a caller of Start owns the running process and has to read its output and dispose
 * it.
 */
using System.Diagnostics;

namespace Zarvo.Engine.Tests.Storage;

/// <summary>Runs the built app (Zarvo.App.dll next to the tests, or in another folder) as a child process.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Out, string Error);

    public static Process Start(IEnumerable<string> args, string? folder = null, IDictionary<string, string>? environment = null)
    {
        var app = Path.Combine(folder ?? AppContext.BaseDirectory, "Zarvo.App.dll");
        Assert.True(File.Exists(app), app + " is not there");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host takes the dll path as its first argument and passes the rest to the app.
        // ArgumentList does the quoting, so paths with spaces stay whole.
        info.ArgumentList.Add(app);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // The child inherits the environment of the test process; these pairs add to it or replace
        // entries.
        if (environment is not null)
            foreach (var (key, value) in environment) info.Environment[key] = value;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the app");
    }

    /// <summary>Runs to the end; a child still running after <paramref name="seconds"/> is killed and fails the test.</summary>
    public static Result Run(IEnumerable<string> args, string? folder = null, IDictionary<string, string>? environment = null, int seconds = 60)
    {
        using var child = Start(args, folder, environment);
        // Both streams are read while the child runs. If one were left unread, its pipe could fill
        // up and block the child until the time limit.
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(seconds * 1000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the app did not end within " + seconds + " s");
        }
        child.WaitForExit();
        return new Result(child.ExitCode, output.Result, error.Result);
    }

    public static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The .NET command line sets this variable to the host it runs under; a stale path is
        // ignored.
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host sits in <root>.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var root = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        // The bare name leaves the search to the PATH.
        return File.Exists(host) ? host : "dotnet";
    }
}
