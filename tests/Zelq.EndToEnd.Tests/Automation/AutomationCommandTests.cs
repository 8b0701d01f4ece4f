/*
 * Checks how one line of text becomes an automation command, without a server or a host. One
 * theory compares parsed lines with the expected command, the other checks that a refused line
 * gives null and a reason.
 */
using System.Numerics;
using Zelq.Engine.Automation;
using Zelq.Engine.Input;

namespace Zelq.EndToEnd.Tests.Automation;

public class AutomationCommandTests
{
    /// <summary>
    /// Numbers are taken from the end of the line and the rest is the path, so "drag Grid/Ball 7 5
    /// -5" drags "Grid/Ball 7" by (5, -5). A wait without a number gets 10 seconds. Quoted text is
    /// read as a JSON string, unquoted text is taken as it stands.
    /// </summary>
    public static TheoryData<string, AutomationCommand> Parsed => new()
    {
        { "tree", new AutomationCommand.Tree() },
        { "  click Canvas/Play Button  ", new AutomationCommand.Click("Canvas/Play Button") },
        { "drag Canvas/My List 0 -250.5", new AutomationCommand.Drag("Canvas/My List", new Vector2(0, -250.5f)) },
        { "drag Grid/Ball 7 5 -5", new AutomationCommand.Drag("Grid/Ball 7", new Vector2(5, -5)) },
        { "wait-for Canvas/Popup", new AutomationCommand.WaitFor("Canvas/Popup", 10) },
        { "wait-for Canvas/Popup 2.5", new AutomationCommand.WaitFor("Canvas/Popup", 2.5) },
        { "wait-frames 3", new AutomationCommand.WaitFrames(3) },
        { "type 12 34", new AutomationCommand.Type("12 34") },
        { "type \"a\\u00e9\\\"b\"", new AutomationCommand.Type("a\u00e9\"b") },
        { "key escape", new AutomationCommand.KeyPress(Key.Escape) },
        { "KEY PageDown", new AutomationCommand.KeyPress(Key.PageDown) },
        { "screenshot shots/a b.PNG", new AutomationCommand.Screenshot("shots/a b.PNG") },
        { "quit\r", new AutomationCommand.Quit() },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void Parses_commands_whose_paths_contain_spaces_or_numbers(string line, AutomationCommand expected)
    {
        // The parser returns a new object, so this comparison needs commands to be equal by value.
        Assert.Equal(expected, AutomationCommand.Parse(line, out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// Each reason is only a fragment of the message, so wording around it may change. The value
    /// 100001 pins an upper limit on frames, and "3" shows that a key must be given by name.
    /// </summary>
    [Theory]
    [InlineData("", "empty command")]
    [InlineData("explode", "unknown command 'explode'")]
    [InlineData("click", "usage: click PATH")]
    [InlineData("drag Canvas/List 10", "usage: drag")]
    [InlineData("drag Canvas/List ten 10", "usage: drag")]
    [InlineData("key None", "usage: key NAME")]
    [InlineData("key 3", "usage: key NAME")]
    [InlineData("key F13", "usage: key NAME")]
    [InlineData("screenshot /tmp/shot.bmp", "must end in .png")]
    [InlineData("wait-frames -1", "usage: wait-frames")]
    [InlineData("wait-frames 100001", "usage: wait-frames")]
    [InlineData("wait-for Canvas/Popup -1", "cannot be negative")]
    [InlineData("type \"unterminated\\\"", "not a valid JSON string")]
    public void Refuses_malformed_commands_with_a_reason(string line, string reason)
    {
        Assert.Null(AutomationCommand.Parse(line, out var error));
        Assert.Contains(reason, error);
    }
}
