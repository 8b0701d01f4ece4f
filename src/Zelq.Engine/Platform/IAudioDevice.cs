namespace Zelq.Engine.Platform;

/// <summary>Sound output. Without a sound card <see cref="IsReady"/> is false and everything is silent.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    ISoundEffect LoadSound(string path);
    IMusicTrack LoadMusic(string path);
    /// <summary>Feeds streaming music; called once per frame.</summary>
    void Update();
}
