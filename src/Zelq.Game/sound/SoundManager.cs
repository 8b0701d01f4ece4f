using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Economy;
using Zelq.Game.Ui;

namespace Zelq.Game.Sound;

/// <summary>
/// Plays the game's effects on a ring of players and its music on two players that cross-fade. The
/// profile's sound switch silences both: while it is off no effect and no new music starts.
/// </summary>
public sealed class SoundManager : PersistentSingleton<SoundManager>, ISoundEffects
{
    /// <summary>The fade every caller uses for a change of music.</summary>
    public const float MusicFadeTime = 1.5f;

    private readonly Dictionary<string, AudioClip> loadedFiles = new(StringComparer.Ordinal);

    /// <summary>The configured sounds; the shipped set unless one is given before the manager starts.</summary>
    public SoundsData? soundsData;
    public readonly Dictionary<SoundType, AudioClip> sounds = new();
    public readonly Dictionary<SoundType, float> soundVolumes = new();
    public readonly List<EffectSource> audioSourceSFXs = new();
    public readonly List<MusicSource> audioSourcesMusic = new();
    public int nSources = 63;
    public int nMusicSources = 2;

    /// <summary>The effect player used last.</summary>
    public int iCurrentSource { get; private set; }
    /// <summary>The music playing or fading in; <see cref="SoundType.Invalid"/> when none.</summary>
    public SoundType currentMusicTune { get; private set; } = SoundType.Invalid;
    public bool soundsLoaded { get; private set; }
    /// <summary>The running change of music, if any.</summary>
    public Routine? musicDelayed { get; private set; }

    /// <summary>The profile's sound switch; off while no save record is loaded.</summary>
    public bool soundOn
    {
        get => SwitchOn;
        set
        {
            if (SaveManager.instance?.saveObject is { } save) save.ps.soundOn = value;
        }
    }

    internal static bool SwitchOn => SaveManager.exists && SaveManager.instance!.saveObject!.ps.soundOn;

    protected override void OnAwake()
    {
        for (int i = 0; i < nSources; i++)
            audioSourceSFXs.Add(node.AddChild(new Node("AudioSourceSFX" + i)).AddComponent<EffectSource>());
        for (int i = 0; i < nMusicSources; i++)
            audioSourcesMusic.Add(node.AddChild(new Node("AudioSourceMusic" + i)).AddComponent<MusicSource>());
        LoadSounds();
    }

    private void LoadSounds()
    {
        var data = soundsData ??= SoundsData.Shipped();
        foreach (var entry in data.list)
        {
            var path = Path.GetFullPath(Path.Combine(data.folder, entry.clip));
            if (!loadedFiles.TryGetValue(path, out var clip))
            {
                clip = AudioClip.Load(host.Audio, path);
                if (clip == null) continue;
                loadedFiles[path] = clip;
            }
            // A later entry for the same id replaces an earlier one.
            sounds[entry.name] = clip;
            soundVolumes[entry.name] = entry.volume;
        }
        soundsLoaded = true;
    }

    /// <summary>
    /// Plays an effect once on the next player of the ring, cutting off whatever that player still
    /// played. Returns the player's index, or −1 when sound is off or the effect is not configured.
    /// </summary>
    public int PlaySound(SoundType soundId, float pitch = 1f, float volume = 1f)
    {
        if (held || !soundOn || !soundsLoaded || audioSourceSFXs.Count == 0) return -1;
        if (!sounds.TryGetValue(soundId, out var clip)) return -1;
        iCurrentSource = (iCurrentSource + 1) % audioSourceSFXs.Count;
        var source = audioSourceSFXs[iCurrentSource];
        source.Stop();
        source.pitch = pitch;
        source.volume = volume * soundVolumes[soundId];
        source.clip = clip;
        source.Play();
        return iCurrentSource;
    }

    public void StopSound(int index)
    {
        if (index >= 0 && index < audioSourceSFXs.Count) audioSourceSFXs[index].Stop();
    }

    public void StopSFXSounds()
    {
        foreach (var source in audioSourceSFXs) source.Stop();
    }

    /// <summary>
    /// Cross-fades to <paramref name="musicTune"/> over <paramref name="fadeTime"/> seconds. Nothing
    /// happens while sound is off or when the tune is already the current one.
    /// </summary>
    public void PlayMusic(SoundType musicTune, float fadeTime)
    {
        if (held)
        {
            heldTune = musicTune;
            return;
        }
        if (!soundOn || musicTune == currentMusicTune || !isActiveAndEnabled) return;
        currentMusicTune = musicTune;
        musicDelayed?.Stop();
        musicDelayed = StartRoutine(ChangeMusic(musicTune, fadeTime));
    }

    private IEnumerator ChangeMusic(SoundType tune, float fadeTime)
    {
        if (!soundOn) yield return null;
        while (!soundsLoaded) yield return null;
        if (audioSourcesMusic.Count == 0) yield break;

        var chosen = audioSourcesMusic.Find(p => !p.isPlaying) ?? audioSourcesMusic[0];
        // A tune without a clip fades the music out.
        sounds.TryGetValue(tune, out var clip);
        float target = clip != null ? soundVolumes[tune] : 0f;
        chosen.Stop();
        chosen.clip = clip;
        chosen.volume = 0.01f;
        chosen.loop = true;
        currentMusicTune = tune;
        chosen.Play();

        var others = audioSourcesMusic.Where(p => p != chosen).ToArray();
        var startVolumes = others.Select(p => p.volume).ToArray();
        float elapsed = 0.01f;
        while (elapsed < fadeTime)
        {
            chosen.volume = elapsed / fadeTime * target;
            for (int i = 0; i < others.Length; i++)
                others[i].volume = (fadeTime - elapsed) / fadeTime * startVolumes[i];
            yield return WaitForEndOfFrame.Instance;
            elapsed += host.Time.unscaledDeltaTime;
        }
        chosen.volume = target;
        foreach (var other in others) other.Stop();
        yield return WaitForEndOfFrame.Instance;
    }

    private bool held;
    private SoundType heldTune = SoundType.Invalid;

    /// <summary>True while a break silences the game.</summary>
    public bool SoundsHeld => held;

    /// <summary>Silences effects and music during a break; releasing starts the tune the game wants again.</summary>
    public void HoldSounds(bool hold)
    {
        if (held == hold) return;
        if (hold)
        {
            heldTune = currentMusicTune;
            StopSFXSounds();
            StopMusic();
            held = true;
            return;
        }
        held = false;
        var tune = heldTune;
        heldTune = SoundType.Invalid;
        if (tune != SoundType.Invalid) PlayMusic(tune, MusicFadeTime);
    }

    /// <summary>Stops all music; the next <see cref="PlayMusic"/> starts its tune whatever it is.</summary>
    public void StopMusic()
    {
        musicDelayed?.Stop();
        musicDelayed = null;
        foreach (var player in audioSourcesMusic)
            if (player.isPlaying) player.Stop();
        currentMusicTune = SoundType.Invalid;
    }

    /// <summary>Moves every music player that has a clip to <paramref name="fraction"/> of the clip's length.</summary>
    public void JumpToMusicFrame(float fraction)
    {
        foreach (var player in audioSourcesMusic)
            if (player.clip != null) player.time = fraction * player.clip.length;
    }

    /// <summary>Raises a player's volume linearly from 0 to <paramref name="targetVolume"/> over <paramref name="fadeTime"/> seconds.</summary>
    public static IEnumerator FadeIn(MusicSource player, float fadeTime, float targetVolume)
    {
        float elapsed = 0f;
        while (elapsed < fadeTime)
        {
            player.volume = elapsed / fadeTime * targetVolume;
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
        player.volume = targetVolume;
    }

    /// <summary>Lowers a playing player's volume linearly to 0 over <paramref name="fadeTime"/> seconds, then stops it.</summary>
    public static IEnumerator FadeOutAndStop(MusicSource player, float fadeTime)
    {
        yield return null;
        float startVolume = player.volume;
        if (player.isPlaying)
        {
            float elapsed = 0f;
            while (elapsed < fadeTime)
            {
                player.volume = (1f - elapsed / fadeTime) * startVolume;
                yield return null;
                elapsed += Time.unscaledDeltaTime;
            }
            player.volume = 0f;
        }
        player.Stop();
    }

    protected override void OnDestroy()
    {
        foreach (var clip in loadedFiles.Values) clip.Dispose();
        loadedFiles.Clear();
        sounds.Clear();
    }
}
