/*
 * Drives the automation server through real loopback connections while the test itself advances
 * the host's frames. The constructor builds a canvas with a label and a button, Connect opens an
 * authenticated client, and Pump runs frames until a request is answered. Assertions then compare
 * the answers with the state of the views. Requests must go through Pump, since no other loop runs
 * the frames that carry them out.
 */
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Zelq.Engine;
using Zelq.Engine.Automation;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.EndToEnd.Tests.Automation;

/// <summary>The endpoint against a headless host whose frames the test runs.</summary>
public sealed class AutomationServerTests : IDisposable
{
    private const string Token = "s3cret-token";
    private readonly TestHost test = new();
    private readonly AutomationServer server;
    private readonly CanvasView canvas;
    private readonly TestButton button;
    private readonly TestLabel label;

    public AutomationServerTests()
    {
        // The server starts before the views exist, so it must look them up in the live scene for
        // each command.
        server = AutomationServer.Start(test.Host, new AutomationOptions
        {
            Token = Token,
            // A window half the canvas size, shifted 10 pixels right.
            CanvasToScreen = r => new RectF(r.X / 2 + 10, r.Y / 2, r.Width / 2, r.Height / 2),
        });
        canvas = test.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        label = canvas.AddChild(new TestLabel("Count Label", "Zelq € £ Ü ß"));
        label.Place(40, 40, 400, 80);
        button = canvas.AddChild(new TestButton("Play Button"));
        button.Place(100, 200, 300, 120);
        // Runs one frame so that the new views have been through the host's loop before a test
        // looks at them.
        test.Frame();
    }

    public void Dispose()
    {
        server.Dispose();
        test.Dispose();
    }

    /// <summary>Runs frames until the task is done, as the window loop would.</summary>
    private T Pump<T>(Task<T> task)
    {
        // The limit is in game time and far above the longest wait used here, 30 seconds, so a
        // command's own timeout ends first.
        Assert.True(test.StepUntil(() => task.IsCompleted, maxGameSeconds: 600), "no answer in time");
        // GetResult rethrows the task's own exception rather than an AggregateException, which
        // Assert.Throws relies on below.
        return task.GetAwaiter().GetResult();
    }

    private AutomationClient Connect(string? token = Token) =>
        Pump(AutomationClient.ConnectAsync(server.Port, token, TimeSpan.FromSeconds(5)));

    [Fact]
    public void Tree_lists_visible_views_with_text_interactable_state_and_both_rectangles()
    {
        // Three ways to be invisible follow: inactive, fully transparent, and outside a clipping
        // parent.
        var hidden = canvas.AddChild(new TestLabel("Hidden", "x"));
        hidden.SetActive(false);
        canvas.AddChild(new TestLabel("Faded", "x")).Alpha = 0;
        var list = canvas.AddChild(new RectView("List"));
        list.Place(0, 1000, 500, 200);
        list.ClipChildren = true;
        list.AddChild(new TestLabel("Row 1", "in")).Place(0, 0, 500, 100);
        // The list is 200 high and this row starts at 800, so clipping hides all of it, while Row
        // 1 at 0 to 100 stays inside.
        list.AddChild(new TestLabel("Row 9", "scrolled away")).Place(0, 800, 500, 100);
        button.Interactable = false;
        using var client = Connect();

        var views = Pump(client.TreeAsync());

        // Parents come before their children and siblings keep the order in which they were added.
        Assert.Equal(new[] { "Canvas", "Canvas/Count Label", "Canvas/Play Button", "Canvas/List", "Canvas/List/Row 1" },
            views.Select(v => v.Path));
        var text = views.Single(v => v.Path == "Canvas/Count Label");
        // Null, not false, marks a view that has no interactable state at all.
        Assert.Equal(("TestLabel", "Zelq € £ Ü ß", (bool?)null), (text.Type, text.Text, text.Interactable));
        var play = views.Single(v => v.Path == "Canvas/Play Button");
        Assert.False(play.Interactable);
        Assert.Equal(new RectF(100, 200, 300, 120), play.Canvas);
        // The mapping from the constructor gives x = 100 / 2 + 10 = 60, y = 200 / 2 = 100, and a
        // size of 150 by 60.
        Assert.Equal(new RectF(60, 100, 150, 60), play.Screen);
    }

    [Fact]
    public void Click_goes_through_pointer_routing_to_the_top_most_view()
    {
        using var client = Connect();

        var answer = Pump(client.ClickAsync("Canvas/Play Button"));
        Assert.Equal(1, button.Clicks);
        Assert.Equal("Canvas/Play Button", answer["hit"]!.GetValue<string>());
        Assert.True(answer["hitTarget"]!.GetValue<bool>());

        // A view drawn over the button takes the click, as it would from the mouse.
        var cover = canvas.AddChild(new TestButton("Cover"));
        // Covers the button's whole area, and being added later it is drawn on top.
        cover.Place(0, 0, 1080, 1920);
        answer = Pump(client.ClickAsync("Canvas/Play Button"));
        // The button keeps its single click from before, and the second one lands on the cover.
        Assert.Equal((1, 1), (button.Clicks, cover.Clicks));
        // The command still succeeds when another view is hit; hitTarget is how a caller finds
        // out.
        Assert.False(answer["hitTarget"]!.GetValue<bool>());
    }

    [Fact]
    public void Drag_moves_the_pointer_by_the_delta_and_does_not_click()
    {
        using var client = Connect();

        Pump(client.DragAsync("Canvas/Play Button", 0, -300));

        // The button adds up each move, so this holds however many steps the drag is split into.
        Assert.Equal(new Vector2(0, -300), button.Dragged);
        Assert.Equal(0, button.Clicks);
    }

    [Fact]
    public void Typed_text_and_keys_reach_the_focused_view()
    {
        using var client = Connect();
        Pump(client.ClickAsync("Canvas/Play Button")); // a press gives the focus

        Pump(client.TypeAsync("12 ä"));
        Pump(client.KeyAsync("Backspace"));

        Assert.Equal("12 ä", button.Typed);
        Assert.Equal(new[] { Key.Backspace }, button.Keys);
    }

    [Fact]
    public void Waits_count_frames_and_find_views_that_appear_later()
    {
        using var client = Connect();
        long before = test.Host.Time.frameCount;
        // The client's answer comes only after the frames have passed, so the counter can be read
        // right away.
        Pump(client.WaitFramesAsync(5));
        // The command also spends a frame or more on its way in.
        Assert.InRange(test.Host.Time.frameCount - before, 5, 60);

        var waiting = client.WaitForAsync("Canvas/Popup", seconds: 30);
        // Frames run while the popup is still missing, which proves that the wait stays open
        // instead of failing at once.
        test.Step(1);
        Assert.False(waiting.IsCompleted);
        canvas.AddChild(new TestLabel("Popup", "Hello")).Place(0, 0, 100, 100);
        Assert.Equal("Hello", Pump(waiting).Text);

        // Nothing ever adds this view, so the wait runs out and the client turns the error answer
        // into an exception.
        var error = Assert.Throws<AutomationException>(() => Pump(client.WaitForAsync("Canvas/Never", seconds: 2)));
        Assert.Contains("did not become visible within 2 s", error.Message);
    }

    [Fact]
    public void Errors_are_answered_and_the_connection_stays_usable()
    {
        using var client = Connect();

        // SendAsync hands back the raw answer, so an error can be read as data instead of being
        // thrown.
        var missing = Pump(client.SendAsync("click Canvas/Nope"));
        var noWindow = Pump(client.SendAsync("screenshot shot.png"));
        label.SetActive(false);
        var invisible = Pump(client.SendAsync("find Canvas/Count Label"));

        Assert.Equal("no view at 'Canvas/Nope'", missing["error"]!.GetValue<string>());
        Assert.Contains("no screenshot", noWindow["error"]!.GetValue<string>()); // a headless host has no window
        Assert.Equal("'Canvas/Count Label' is not visible", invisible["error"]!.GetValue<string>());
        // A good answer on the same client shows that three errors did not close the connection.
        Assert.Equal("Canvas/Play Button", Pump(client.FindAsync("Canvas/Play Button")).Path);
    }

    [Theory]
    [InlineData(null, "authenticate first")]
    [InlineData("wrong", "wrong token")]
    public void Connections_without_the_token_are_refused_and_closed(string? token, string error)
    {
        // A raw socket is used because the test must send a command without waiting for the
        // authentication to succeed.
        using var tcp = new TcpClient();
        tcp.Connect(System.Net.IPAddress.Loopback, server.Port);
        using var stream = tcp.GetStream();
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Both lines go out in one write, so the tree command is already waiting when the server
        // refuses. With a null token, tree itself is the first line.
        var send = Encoding.UTF8.GetBytes((token != null ? "auth " + token + "\n" : "") + "tree\n");
        stream.Write(send);

        var answer = Pump(reader.ReadLineAsync());
        Assert.Contains(error, answer);
        Assert.Null(Pump(reader.ReadLineAsync())); // closed, the tree was never sent
    }

    [Fact]
    public void An_overlong_line_is_refused()
    {
        using var client = Connect();
        // The command is well formed apart from its 70,000 characters, so length is the only
        // ground for refusal.
        var answer = Pump(client.SendAsync("type " + new string('x', 70_000)));
        Assert.Contains("line longer than", answer["error"]!.GetValue<string>());
    }

    [Fact]
    public void Quit_answers_then_asks_the_host_to_quit()
    {
        using var client = Connect();
        // The answer has to arrive first; the host's quit request is awaited separately
        // afterwards.
        Pump(client.QuitAsync());
        Assert.True(test.StepUntil(() => test.Host.QuitRequested));
    }
}
