/*
 * Checks that addresses and option values are masked before they are logged, first through
 * LogSafe.Url alone and then through the paths a redirect address takes. World is reset before and
 * after each test, because the log sink and log level set here are static.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

public sealed class SecretsInLogsTests : IDisposable
{
    public SecretsInLogsTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// An @ counts as the end of credentials only before the path, so a@b in a path and a mailto
    /// address survive. A parameter without a value, like x, has nothing to mask.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/app?id=com.a", "https://example.org/app?id=***")]
    [InlineData("https://user:pw@example.org:8443/p?token=abc&x", "https://***@example.org:8443/p?token=***&x")]
    [InlineData("http://user@example.org", "http://***@example.org")]
    [InlineData("https://example.org/a@b?sig=1#frag", "https://example.org/a@b?sig=***#frag")]
    [InlineData("mailto:help@example.org?subject=Hi", "mailto:help@example.org?subject=***")]
    [InlineData("", "")]
    public void Addresses_lose_their_password_and_query_values_in_the_log(string url, string logged) =>
        Assert.Equal(logged, LogSafe.Url(url));

    [Fact]
    public void A_redirect_url_with_a_token_never_reaches_the_log()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        VekLog.SetLogType(VekLog.Enable_Debug | VekLog.Enable_Info | VekLog.Enable_Warning | VekLog.Enable_Error);
        const string token = "tok-8f3e2a";
        var url = "https://store.example.org/app?id=com.zarvo.next&token=" + token;
        // As the remote options hold it (escaped inside an option group), as the force-redirect opens it, and as
        // the upgrade dialog's link opener gets it.
        VekLog.Info("app_opts: " + AdRedact.Value("app_opts", "force_redirect=1;redirect_url=" + Uri.EscapeDataString(url)));
        VekLog.Info("redirect_url: " + AdRedact.Value("redirect_url", url));
        Application.OpenURL(url);
        AppInfo.OpenUrl(url);

        var logged = sink.Lines.Select(l => l.Text).ToList();
        // Checked first, since the search for the token would pass on an empty log.
        Assert.True(logged.Count >= 4, string.Join("\n", logged));
        Assert.All(logged, l => Assert.DoesNotContain(token, l));
        // All four lines show the masked address unescaped, so the escaped one in app_opts is
        // decoded before masking.
        Assert.Equal(4, logged.Count(l => l.Contains("store.example.org/app?id=***&token=***")));
    }
}
