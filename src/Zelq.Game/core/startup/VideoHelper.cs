using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Media;
using Zelq.Engine.Routines;

namespace Zelq.Game.Core.Startup;

/// <summary>Plays the intro clip a little slower than recorded and removes it when asked.</summary>
public sealed class VideoHelper : Component
{
    public IVideoPlayer? videoPlayer;

    protected override void OnEnable()
    {
        videoPlayer ??= GetComponent<IVideoPlayer>();
        if (videoPlayer == null) return;
        videoPlayer.playbackSpeed = 0.95f;
        videoPlayer.loopPointReached += OnClipEnded;
    }

    protected override void OnDisable()
    {
        if (videoPlayer != null) videoPlayer.loopPointReached -= OnClipEnded;
    }

    private static void OnClipEnded(IVideoPlayer player) => player.playbackSpeed /= 10;

    public bool IsPlaying() => videoPlayer?.isPlaying ?? false;

    /// <summary>Removes the clip's object shortly after.</summary>
    public void Close() => StartRoutine(CloseRoutine());

    private IEnumerator CloseRoutine()
    {
        yield return new WaitForSeconds(0.2);
        node.Destroy();
    }
}
