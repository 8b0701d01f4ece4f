namespace Zelq.Game.Sound;

/// <summary>The sounds the game is configured with, and the folder their files are in.</summary>
public sealed class SoundsData
{
    public string folder = DefaultFolder;
    public List<SoundEntry> list = new();

    /// <summary>Where the shipped sound files are copied next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Sounds");

    /// <summary>The file that holds a sound's id in the shipped set.</summary>
    public static string FileName(SoundType sound) => sound + ".wav";

    /// <summary>
    /// The shipped set: one file per id. The files are normalised alike, so the volumes here balance
    /// them: music sits under the effects, and the frequent clicks stay softer than the rare events.
    /// </summary>
    public static SoundsData Shipped(string? folder = null)
    {
        var data = new SoundsData { folder = folder ?? DefaultFolder };
        foreach (var (sound, volume) in ShippedVolumes)
            data.list.Add(new SoundEntry { name = sound, clip = FileName(sound), volume = volume });
        return data;
    }

    private static readonly (SoundType sound, float volume)[] ShippedVolumes =
    [
        (SoundType.NeutralClick, 0.7f),
        (SoundType.PositiveClick, 0.75f),
        (SoundType.NegativeClick, 0.75f),
        (SoundType.CloseClick, 0.7f),
        (SoundType.DoubleClick, 0.7f),
        (SoundType.TransitionClick, 0.7f),
        (SoundType.BuyTicket, 0.9f),
        (SoundType.SelectNumber, 0.65f),
        (SoundType.DeselectNumber, 0.65f),
        (SoundType.PopupPanel, 0.6f),
        (SoundType.TicketNavigation, 0.6f),
        (SoundType.WinSound, 1f),
        (SoundType.ExtractionLoop, 0.55f),
        (SoundType.ExtractionAnimation, 0.6f),
        (SoundType.GameplayLoop, 0.45f),
        (SoundType.Intro, 0.9f),
        (SoundType.Outro, 0.9f),
    ];
}
