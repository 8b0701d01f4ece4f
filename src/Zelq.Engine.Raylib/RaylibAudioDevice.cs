using Raylib_cs;
using Zelq.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Sound effects and streamed music through the native audio device. When the device did not open
/// (no sound card) every sound and track is a silent stand-in, so callers never need to check.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly SilentAudioDevice silent = new();
    private readonly List<RaylibMusic> tracks = new();
    private readonly List<RaylibSound> sounds = new();
    /// <summary>
    /// Set once InitAudioDevice has been called, even if no device came up, so IsReady also asks
    /// raylib.
    /// </summary>
    private readonly bool opened;

    public RaylibAudioDevice(bool open)
    {
        if (!open) return;
        AlsaQuiet.Apply();
        RL.InitAudioDevice();
        opened = true;
    }

    public bool IsReady => opened && RL.IsAudioDeviceReady();

    /// <summary>A track is playing, whose stream needs feeding many times a second.</summary>
    internal bool Streaming => IsReady && tracks.Exists(t => t.IsPlaying);

    public ISoundEffect LoadSound(string path)
    {
        if (!IsReady) return silent.LoadSound(path);
        if (!File.Exists(path))
        {
            Log.Warning($"Sound file '{path}' is missing; it stays silent.");
            return silent.LoadSound(path);
        }
        var sound = RL.LoadSound(path);
        if (!RL.IsSoundValid(sound))
        {
            Log.Warning($"Sound file '{path}' could not be loaded; it stays silent.");
            return silent.LoadSound(path);
        }
        var effect = new RaylibSound(sound, this);
        sounds.Add(effect);
        return effect;
    }

    public IMusicTrack LoadMusic(string path)
    {
        if (!IsReady) return silent.LoadMusic(path);
        if (!File.Exists(path))
        {
            Log.Warning($"Music file '{path}' is missing; it stays silent.");
            return silent.LoadMusic(path);
        }
        var music = RL.LoadMusicStream(path);
        if (!RL.IsMusicValid(music))
        {
            Log.Warning($"Music file '{path}' could not be loaded; it stays silent.");
            return silent.LoadMusic(path);
        }
        var track = new RaylibMusic(music, this);
        tracks.Add(track);
        return track;
    }

    public void Update()
    {
        if (!IsReady) return;
        // Enumerates the live list, so nothing reached from Feed may load or forget a track.
        foreach (var track in tracks) track.Feed();
    }

    internal void Forget(RaylibMusic track) => tracks.Remove(track);
    internal void Forget(RaylibSound sound) => sounds.Remove(sound);

    public void Dispose()
    {
        // Loops over copies, because a Forget during the loop would change the list and make the
        // enumeration throw. Tracks and sounds go before the device closes.
        foreach (var t in tracks.ToArray()) t.Dispose();
        foreach (var s in sounds.ToArray()) s.Dispose();
        if (opened && RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
