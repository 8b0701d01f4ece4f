using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core;

namespace Zelq.Game.Lottery;

/// <summary>Shows the draw show's burst effects on request, each for five seconds.</summary>
public sealed class RevealAnimationCamera : SceneSingleton<RevealAnimationCamera>
{
    public const float BurstSeconds = 5f;

    public RectView? regularBurst;
    public RectView? bigBurst;

    private Routine? regularRun;
    private Routine? bigRun;

    public void PlayRegularBurst() => regularRun = Play(regularBurst, regularRun);

    public void PlayBigBurst() => bigRun = Play(bigBurst, bigRun);

    private Routine? Play(RectView? effect, Routine? running)
    {
        if (effect == null || !isActiveAndEnabled) return running;
        StopRoutine(running);
        // Shown again from the start, so a burst that is still running begins anew.
        effect.SetActive(false);
        effect.SetActive(true);
        return StartRoutine(HideLater(effect));
    }

    private static IEnumerator HideLater(RectView effect)
    {
        yield return new WaitForSeconds(BurstSeconds);
        if (effect.IsAlive) effect.SetActive(false);
    }
}
