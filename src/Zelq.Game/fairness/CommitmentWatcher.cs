using Microsoft.Extensions.Logging;
using Zelq.Engine;
using Zelq.Game.Online.Transport;

namespace Zelq.Game.Fairness;

/// <summary>
/// Loads the commitment of every event the game is shown that it has not seen before, and keeps it in
/// the commitment log. Best effort: a failed load is tried again the next time the events come in.
/// </summary>
public static class CommitmentWatcher
{
    public static void Observe(IEnumerable<string?> eventIds)
    {
        if (GameHost.Current is not { } host || Economy.SaveManager.instance?.saveObject is null) return;
        foreach (var id in eventIds)
        {
            if (string.IsNullOrEmpty(id) || CommitmentLog.Knows(id) || !HostLocal<HashSet<string>>.Value.Add(id)) continue;
            _ = LoadAsync(host, id);
        }
    }

    private static async Task LoadAsync(GameHost host, string eventId)
    {
        try
        {
            var client = new FairDrawClient(BackendTransport.ForHost(host.Clock), BackendUrls.BaseUrl);
            var draw = await client.GetDrawAsync(eventId, CancellationToken.None);
            if (draw is { commitment: { Length: 64 } commitment }) CommitmentLog.Record(eventId, commitment, new DateTimeOffset(Core.Timing.TimerUtility.CurrentTime));
        }
        catch (Exception e) when (e is FairDrawException or InvalidOperationException)
        {
            host.LoggerFactory.CreateLogger(typeof(CommitmentWatcher).FullName!).LogDebug("The commitment of event {EventId} could not be loaded: {Reason}", eventId, e.Message);
        }
        finally
        {
            HostLocal<HashSet<string>>.Value.Remove(eventId);
        }
    }
}
