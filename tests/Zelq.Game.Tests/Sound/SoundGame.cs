/*
 * Sets up a host whose audio goes to a recording device, optionally with a loaded save record, and
 * adds a SoundManager to its scene. Tests act through Sound and T, then find what reached the
 * device by file name with TracksOf and SoundsOf.
 */
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;
using Zelq.Game.Sound;
using Zelq.Testing;

namespace Zelq.Game.Tests.Sound;

/// <summary>A host with a loaded save record and a sound manager on a recording audio device.</summary>
internal sealed class SoundGame : IDisposable
{
    private readonly TempFolder folder = new("zelq-sound-");

    public SoundGame(bool soundOn = true, SoundsData? data = null, bool withSave = true)
    {
        T = new TestHost(new GameHostOptions
        {
            Audio = Audio,
            Paths = folder.AppPaths,
            Preferences = new Preferences(null),
        });
        if (withSave)
        {
            GameManagers.Add(T.Host, save: new SaveManager());
            Assert.True(T.StepUntil(() => SaveManager.exists, maxGameSeconds: 5), "the save record did not load");
            // Written before the manager is added, so the manager meets the wanted switch position
            // from its first moment.
            SaveManager.instance!.saveObject!.ps.soundOn = soundOn;
        }
        // With data left null the manager falls back on the shipped set, which is what Volume
        // reads its expected values from.
        Sound = T.Host.SceneRoot.AddChild(new Node("SoundManager")).AddComponent(new SoundManager { soundsData = data });
    }

    public RecordingAudioDevice Audio { get; } = new();
    public TestHost T { get; }
    public SoundManager Sound { get; }

    /// <summary>Flips the switch the way the settings screen does.</summary>
    public void Switch(bool on)
    {
        SaveManager.instance!.saveObject!.ps.soundOn = on;
        GlobalCallbacks.SoundChangeDlg.NotifyAction();
    }

    public RecordedTrack[] TracksOf(SoundType tune) =>
        Audio.Tracks.Where(t => Path.GetFileName(t.Path) == SoundsData.FileName(tune)).ToArray();

    public RecordedSound[] SoundsOf(SoundType effect) =>
        Audio.Sounds.Where(s => Path.GetFileName(s.Path) == SoundsData.FileName(effect)).ToArray();

    /// <summary>
    /// Single throws unless the shipped list has exactly one entry for the sound.
    /// </summary>
    public static float Volume(SoundType sound) =>
        SoundsData.Shipped().list.Single(e => e.name == sound).volume;

    public void Dispose()
    {
        // The host goes first because its paths point into the folder.
        T.Dispose();
        folder.Dispose();
    }
}
