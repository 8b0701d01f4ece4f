using System.Collections;
using Zelq.Game.Online;

namespace Zelq.Game.Tests.Online;

/// <summary>A rewarded video's two calls as the ads manager makes them: the ad session, then the claim.</summary>
internal static class AdViews
{
    public static IEnumerator Watch(OnlineManager online, Action<bool> claimed)
    {
        string? session = null;
        yield return online.StartAdSession(id => session = id);
        if (session is null)
        {
            claimed(false);
            yield break;
        }
        yield return online.PostAdImpression(session, claimed);
    }
}
