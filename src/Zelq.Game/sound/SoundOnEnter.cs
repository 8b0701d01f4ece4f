using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;

namespace Zelq.Game.Sound;

/// <summary>Plays one effect when its view is first shown, after an optional delay.</summary>
public sealed class SoundOnEnter : Component
{
    public SoundType soundType = SoundType.PopupPanel;
    /// <summary>Seconds to wait after the first frame; none when 0 or less.</summary>
    public float delay;

    protected override void Start() => StartRoutine(PlayWhenShown());

    private IEnumerator PlayWhenShown()
    {
        yield return WaitForEndOfFrame.Instance;
        if (delay > 0) yield return new WaitForSeconds(delay);
        SoundManager.instance?.PlaySound(soundType, 1f, 1f);
    }
}
