using Zelq.Engine.Platform;

namespace Zelq.Game.Tests.Sound;

/// <summary>An audio device that keeps every sound and track it hands out, with what was done to them.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<RecordedSound> Sounds = new();
    public readonly List<RecordedTrack> Tracks = new();

    public bool IsReady => true;

    public ISoundEffect LoadSound(string path)
    {
        var sound = new RecordedSound(path);
        Sounds.Add(sound);
        return sound;
    }

    public IMusicTrack LoadMusic(string path)
    {
        var track = new RecordedTrack(path);
        Tracks.Add(track);
        return track;
    }

    public void Update() { }

    public IEnumerable<RecordedTrack> Playing => Tracks.Where(t => t.IsPlaying);
}
