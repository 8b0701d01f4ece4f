namespace Zelq.Game.Sound;

/// <summary>One configured sound: which id it plays for, its file (relative to the sounds folder) and its volume.</summary>
public sealed class SoundEntry
{
    public SoundType name;
    public string clip = "";
    public float volume = 1f;
}
