using Zelq.Engine.Automation;

namespace Zelq.EndToEnd.Tests;

/// <summary>What a test does on a fresh data directory before it drives the game itself.</summary>
internal static class FirstStart
{
    public const string SkipTutorial = "LotteryTutorialManager/TutorialCanvas/Step_1_Welcome/Card/Skip";

    /// <summary>A first start greets the player with the tutorial; these tests go straight to the game.</summary>
    public static async Task SkipTheTutorialAsync(AutomationClient client)
    {
        await client.WaitForAsync(SkipTutorial, seconds: 30);
        await client.WaitFramesAsync(30);
        await client.ClickAsync(SkipTutorial);
        await client.WaitFramesAsync(5);
    }
}
