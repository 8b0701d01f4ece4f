using Zelq.Engine;

namespace Zelq.Game.Lottery;

/// <summary>The purchase's two ways of leaving the tutorial's number-choosing step.</summary>
public static class LotteryTutorial
{
    /// <summary>The tutorial step in which the player chooses numbers.</summary>
    public const int Step_6_ChooseNumbers = 7;

    private static ILotteryTutorial? Active =>
        GameHost.Current?.Singletons.All.OfType<ILotteryTutorial>().FirstOrDefault(t => t.IsTutorialActive());

    /// <summary>Ends the tutorial's flow and moves past the number step.</summary>
    public static void Close()
    {
        var tutorial = Active;
        if (tutorial == null) return;
        tutorial.StopTutorialFlow();
        tutorial.AdvanceStep(Step_6_ChooseNumbers);
    }

    /// <summary>Moves past the number step, the flow going on.</summary>
    public static void Advance() => Active?.AdvanceStep(Step_6_ChooseNumbers);
}
