using Zelq.Engine.Automation;

namespace Zelq.EndToEnd.Tests.Play;

/// <summary>Steps the window tests share: a click that must reach its view, and a wait for a state of the game.</summary>
internal static class WindowSteps
{
    /// <summary>Clicks a view and checks that the click reached it, not something drawn over it.</summary>
    public static async Task Tap(AutomationClient client, string path)
    {
        var answer = await client.ClickAsync(path);
        var hit = answer["hit"]?.GetValue<string>() ?? "";
        Assert.True(hit == path || hit.StartsWith(path + "/", StringComparison.Ordinal), $"the click on {path} reached {hit}");
    }

    /// <summary>Waits, a few frames at a time, until the condition holds or the seconds run out.</summary>
    public static async Task Until(AutomationClient client, Func<Task<bool>> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the game did not reach the expected state");
            await client.WaitFramesAsync(15);
        }
    }
}
