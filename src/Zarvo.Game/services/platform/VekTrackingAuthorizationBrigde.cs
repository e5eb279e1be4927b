using Zarvo.Engine;

namespace Vek;

/// <summary>Tracking-authorisation request. No platform of this build answers it, so the callback is only kept.</summary>
public static class VekTrackingAuthorizationBrigde
{
    public static Callback<int>? OnReqIDFACallback;

    static VekTrackingAuthorizationBrigde() => World.OnReset(() => OnReqIDFACallback = null);

    public static void ReqIDFA(Callback<int> callback) => OnReqIDFACallback = callback;
}
