using Zelq.Engine;
using Zelq.Engine.Platform;

namespace Zelq.Game.Sound;

/// <summary>
/// A sound file of the game. Its length comes from the file's header; it is opened on the audio device
/// only when played. Effects that overlap get a voice each, so one clip can sound several times at
/// once; a voice that has finished is handed out again.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private readonly IAudioDevice device;
    private readonly List<ClipVoice> voices = new();
    private bool disposed;

    private AudioClip(IAudioDevice device, string path, WaveFileInfo format)
    {
        this.device = device;
        this.path = path;
        this.format = format;
    }

    public string path { get; }
    public string name => Path.GetFileNameWithoutExtension(path);
    public WaveFileInfo format { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)format.duration;
    /// <summary>How many copies are loaded for overlapping effects.</summary>
    public int voiceCount => voices.Count;

    /// <summary>The clip of a WAV file; null, with a warning, when the file is missing or unreadable.</summary>
    public static AudioClip? Load(IAudioDevice device, string path)
    {
        try
        {
            return new AudioClip(device, path, WaveFileInfo.Read(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Sound '{path}' cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>A voice for <paramref name="owner"/>: a finished one if there is one, else a new copy.</summary>
    internal ClipVoice Rent(EffectSource owner)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var voice = voices.Find(v => v.owner == null || !v.effect.IsPlaying);
        if (voice == null)
        {
            voice = new ClipVoice(device.LoadSound(path));
            voices.Add(voice);
        }
        voice.owner = owner;
        return voice;
    }

    /// <summary>A stream of the file for a music player, which owns and disposes it.</summary>
    internal IMusicTrack OpenStream()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return device.LoadMusic(path);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var voice in voices) voice.effect.Dispose();
        voices.Clear();
    }
}
