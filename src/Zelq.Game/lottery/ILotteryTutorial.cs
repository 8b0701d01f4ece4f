namespace Zelq.Game.Lottery;

/// <summary>What the ticket purchase asks of the first-time lottery tutorial (found among the running managers).</summary>
public interface ILotteryTutorial
{
    bool IsTutorialActive();
    void StopTutorialFlow();
    /// <summary>Moves the tutorial past the step with that id.</summary>
    void AdvanceStep(int stepId);
}
