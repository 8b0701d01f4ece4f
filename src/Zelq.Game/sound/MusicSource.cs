using Zelq.Engine;
using Zelq.Engine.Platform;

namespace Zelq.Game.Sound;

/// <summary>
/// A player for streamed music whose volume can change while it plays (for cross-fades). Each clip it
/// has played keeps its stream open here, so switching back and forth does not reopen files.
/// </summary>
public sealed class MusicSource : Component
{
    private readonly Dictionary<AudioClip, IMusicTrack> streams = new();
    private AudioClip? currentClip;
    private IMusicTrack? track;
    private float currentVolume = 1f;
    private float currentPitch = 1f;

    /// <summary>The clip to play; changing it stops what plays.</summary>
    public AudioClip? clip
    {
        get => currentClip;
        set
        {
            if (currentClip == value) return;
            track?.Stop();
            currentClip = value;
            track = null;
        }
    }

    public float volume
    {
        get => currentVolume;
        set
        {
            currentVolume = Math.Clamp(value, 0f, 1f);
            if (track != null) track.Volume = currentVolume;
        }
    }

    public float pitch
    {
        get => currentPitch;
        set
        {
            currentPitch = value;
            if (track != null) track.Pitch = value;
        }
    }

    public bool loop = true;

    public bool isPlaying => track?.IsPlaying ?? false;

    /// <summary>The play position in seconds; setting it moves the playing music there.</summary>
    public float time
    {
        get => track?.Position ?? 0f;
        set
        {
            if (currentClip == null) return;
            Stream().Seek(Math.Clamp(value, 0f, currentClip.length));
        }
    }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (currentClip == null) return;
        var stream = Stream();
        stream.Stop();
        stream.Volume = currentVolume;
        stream.Pitch = currentPitch;
        stream.Looping = loop;
        stream.Play();
    }

    public void Stop() => track?.Stop();

    private IMusicTrack Stream()
    {
        if (track != null) return track;
        if (!streams.TryGetValue(currentClip!, out var stream))
        {
            stream = currentClip!.OpenStream();
            streams[currentClip!] = stream;
        }
        return track = stream;
    }

    protected override void OnDestroy()
    {
        foreach (var stream in streams.Values)
        {
            stream.Stop();
            stream.Dispose();
        }
        streams.Clear();
        track = null;
    }
}
