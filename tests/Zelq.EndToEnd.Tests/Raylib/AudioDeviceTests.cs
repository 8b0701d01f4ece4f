using Zelq.Engine.Raylib;

namespace Zelq.EndToEnd.Tests.Raylib;

public class AudioDeviceTests
{
    [Theory]
    [InlineData(false)] // the audio device was not asked for
    [InlineData(true)]  // asked for: without a sound card it does not open; with one, the files are missing
    public void Without_a_device_or_a_file_every_sound_is_silent_and_accepts_every_call(bool open)
    {
        using var device = new RaylibAudioDevice(open);
        var missing = Path.Combine(Path.GetTempPath(), "zelq-no-such-sound-" + Guid.NewGuid().ToString("N") + ".wav");

        var sound = device.LoadSound(missing);
        var music = device.LoadMusic(missing);
        sound.Play(0.5f, 1.2f);
        music.Volume = 2f;
        music.Play();
        music.Seek(10);
        device.Update();

        Assert.False(sound.IsPlaying);
        Assert.Equal(0f, music.Length);
        if (!open) Assert.False(device.IsReady);
        music.Dispose();
        sound.Dispose();
    }
}
