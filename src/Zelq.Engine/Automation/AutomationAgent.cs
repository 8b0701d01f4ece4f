/*
 * Runs queued automation commands as coroutines of a host component and answers each through its
 * PendingCommand. Enqueue only adds to a concurrent queue; Update takes commands out, and holds
 * back the next one while the current one is unanswered. Execute does the work, yielding a frame
 * at a time while input drains or a condition is awaited, and Guarded wraps it so that exceptions
 * and missing answers become failures. Disabling or destroying the component fails whatever is
 * running or queued.
 */
using Microsoft.Extensions.Logging;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json.Nodes;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Engine.Automation;

/// <summary>
/// Carries out automation commands on the main thread, one at a time in arrival order, so that
/// input from two commands never interleaves. Synthetic input goes through the host's injected
/// input, one event per frame, and follows the same routing as the mouse.
/// </summary>
internal sealed class AutomationAgent : Component
{
    private static ILogger Logger => Log.For<AutomationAgent>();

    private const int DragSteps = 8;

    private readonly ConcurrentQueue<PendingCommand> incoming = new();
    private AutomationOptions options = new();
    /// <summary>
    /// The command whose answer is still awaited; Update and FailAll clear it, and while it is
    /// unanswered nothing else leaves the queue.
    /// </summary>
    private PendingCommand? running;

    public void Configure(AutomationOptions value) => options = value;

    public void Enqueue(PendingCommand command) => incoming.Enqueue(command);

    protected internal override void Update()
    {
        if (running is { IsAnswered: false }) return;
        running = null;
        while (incoming.TryDequeue(out var next))
        {
            running = next;
            StartRoutine(Guarded(next, Execute(next)));
            // A command that needs more frames stays in running and ends this frame's work. One
            // that is already answered lets the loop take the next without waiting a frame.
            if (!next.IsAnswered) return;
            running = null;
        }
    }

    protected override void OnDisable() => FailAll("the game stopped taking commands");

    protected override void OnDestroy() => FailAll("the game is shutting down");

    private void FailAll(string reason)
    {
        // The running command is failed before the queued ones, so callers get their answers in
        // arrival order.
        running?.Fail(reason);
        running = null;
        while (incoming.TryDequeue(out var p)) p.Fail(reason);
    }

    /// <summary>Turns an exception inside a command into its error answer.</summary>
    private static IEnumerator Guarded(PendingCommand command, IEnumerator body)
    {
        while (true)
        {
            object? current;
            // The body is advanced by hand because C# does not allow yield return inside a try
            // block with a catch; only MoveNext and Current are guarded, and the yield comes
            // after.
            try
            {
                if (!body.MoveNext()) break;
                current = body.Current;
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Automation command {Command} failed", command.Command);
                command.Fail($"{e.GetType().Name}: {e.Message}");
                yield break;
            }
            yield return current;
        }
        // Catches a body that finished without Succeed or Fail, which would otherwise leave its
        // caller waiting and block Update from taking further commands.
        if (!command.IsAnswered) command.Fail("the command ended without an answer");
    }

    private IEnumerator Execute(PendingCommand p)
    {
        switch (p.Command)
        {
            case AutomationCommand.Tree:
                var views = new JsonArray();
                foreach (var view in VisibleViews()) views.Add(Describe(view));
                p.Succeed(new JsonObject { ["views"] = views });
                break;

            case AutomationCommand.Find find:
                if (Locate(find.Path, p) is { } found)
                    p.Succeed(new JsonObject { ["view"] = Describe(found) });
                break;

            case AutomationCommand.Click click:
            {
                // Locate has already failed the command when it returns null, so leaving the
                // switch is enough.
                if (Locate(click.Path, p) is not { } target) break;
                var point = VisibleRect(target).Center;
                // The hit is determined before the input is injected, because handlers of the
                // click may move, hide or destroy views and change what lies under the point.
                var hit = host.RaycastAll(point);
                host.Input.Inject(new InjectedInput.PointerDown(point));
                host.Input.Inject(new InjectedInput.PointerUp(point));
                while (host.Input.PendingInjected > 0) yield return null;
                // Answering only after the injected queue is empty means the caller's next command
                // starts once this click has been taken up.
                p.Succeed(new JsonObject
                {
                    ["at"] = Point(point),
                    ["hit"] = hit?.Path,
                    ["hitTarget"] = hit != null && IsSelfOrAncestor(target, hit),
                });
                break;
            }

            case AutomationCommand.Drag drag:
            {
                if (Locate(drag.Path, p) is not { } target) break;
                var from = VisibleRect(target).Center;
                var to = from + drag.Delta;
                host.Input.Inject(new InjectedInput.PointerDown(from));
                // Starts at 1 because the pointer is already down at the starting point, and ends
                // exactly on the target. A delta of (80, 0) gives moves at 10, 20 and so on to 80
                // from the start.
                for (int i = 1; i <= DragSteps; i++)
                    host.Input.Inject(new InjectedInput.PointerMove(Vector2.Lerp(from, to, i / (float)DragSteps)));
                host.Input.Inject(new InjectedInput.PointerUp(to));
                while (host.Input.PendingInjected > 0) yield return null;
                p.Succeed(new JsonObject { ["from"] = Point(from), ["to"] = Point(to) });
                break;
            }

            case AutomationCommand.Type type:
                host.Input.Inject(new InjectedInput.Text(type.Text));
                while (host.Input.PendingInjected > 0) yield return null;
                p.Succeed();
                break;

            case AutomationCommand.KeyPress key:
                host.Input.Inject(new InjectedInput.KeyPress(key.Key));
                while (host.Input.PendingInjected > 0) yield return null;
                p.Succeed();
                break;

            case AutomationCommand.Screenshot shot:
            {
                // Without a configured directory, relative file names land in a screenshots folder
                // under the persistent data path.
                var directory = options.ScreenshotDirectory ?? Path.Combine(host.Paths.PersistentDataPath, "screenshots");
                var path = Path.GetFullPath(shot.File, Path.GetFullPath(directory));
                if (host.Graphics.CaptureScreenshot(path))
                    p.Succeed(new JsonObject { ["path"] = path });
                else
                    p.Fail("no screenshot could be taken (is there a window?)");
                break;
            }

            case AutomationCommand.WaitFrames wait:
            {
                // Counts from the frame in which the command starts: a count of 3 begun at frame
                // 100 answers at frame 103, and 0 answers at once.
                long until = host.Time.frameCount + wait.Count;
                while (host.Time.frameCount < until) yield return null;
                p.Succeed(new JsonObject { ["frame"] = host.Time.frameCount });
                break;
            }

            case AutomationCommand.WaitFor wait:
            {
                var deadline = host.ElapsedSinceStart + TimeSpan.FromSeconds(wait.Seconds);
                while (true)
                {
                    // The view is looked up before the deadline is checked, so even a wait of 0
                    // seconds tests once. The inner breaks leave only the loop; the one after it
                    // leaves the switch.
                    if (FindVisible(wait.Path) is { } view)
                    {
                        p.Succeed(new JsonObject { ["view"] = Describe(view) });
                        break;
                    }
                    if (host.ElapsedSinceStart >= deadline)
                    {
                        p.Fail($"'{wait.Path}' did not become visible within {wait.Seconds:0.###} s");
                        break;
                    }
                    yield return null;
                }
                break;
            }

            case AutomationCommand.Quit:
            {
                // The answer has to come before Quit. The wait for its delivery is capped at two
                // seconds, so a caller that never reads it cannot keep the game open.
                p.Succeed();
                // Let the answer reach the caller before the window goes away.
                var deadline = host.ElapsedSinceStart + TimeSpan.FromSeconds(2);
                while (!p.Delivered.IsCompleted && host.ElapsedSinceStart < deadline) yield return null;
                host.Quit();
                break;
            }

            default:
                p.Fail($"'{p.Command}' cannot be run here");
                break;
        }
    }

    // ---------------------------------------------------------------- finding views

    private RectView? Locate(string path, PendingCommand p)
    {
        // Returns the view only if it is visible; otherwise it fails the command itself, and
        // callers must not answer again. The second lookup merely picks the message, telling a
        // hidden view from a missing one.
        var view = FindVisible(path);
        if (view == null)
            p.Fail(FindNode(path) is RectView ? $"'{path}' is not visible" : $"no view at '{path}'");
        return view;
    }

    /// <summary>
    /// The scene is searched first, so a persistent node is found only when no scene node matches
    /// the same path.
    /// </summary>
    private Node? FindNode(string path) => host.SceneRoot.Find(path) ?? host.PersistentRoot.Find(path);

    private RectView? FindVisible(string path) =>
        FindNode(path) is RectView view && IsVisible(view) ? view : null;

    private bool IsVisible(RectView view)
    {
        // Nearly transparent views count as hidden, as do those whose clipped rectangle has no
        // area, since there would be no point on them to click.
        if (!view.activeInHierarchy || view.EffectiveAlpha <= 0.001f) return false;
        var rect = VisibleRect(view);
        return rect.Width > 0 && rect.Height > 0;
    }

    /// <summary>The part of the view inside the canvas and inside every clipping view above it.</summary>
    private RectF VisibleRect(RectView view)
    {
        // Clicks and drags aim at the centre of this rectangle, not of the whole view. A view from
        // x = -20 to 80 is cut to 0..80, so its centre moves from 30 to 40.
        var rect = view.CanvasRect.Intersect(new RectF(0, 0, host.CanvasSize.X, host.CanvasSize.Y));
        for (var parent = view.ParentView; parent != null; parent = parent.ParentView)
            if (parent.ClipChildren) rect = rect.Intersect(parent.CanvasRect);
        return rect;
    }

    /// <summary>Every visible view, in drawing order (later ones are drawn over earlier ones).</summary>
    private List<RectView> VisibleViews()
    {
        var list = new List<RectView>();
        foreach (var root in host.DrawingRoots())
            Collect(root, list);
        return list;
    }

    private void Collect(RectView view, List<RectView> list)
    {
        // An inactive or faded-out view ends the descent here, along with its whole subtree.
        if (!view.activeInHierarchy || view.EffectiveAlpha <= 0.001f) return;
        if (IsVisible(view)) list.Add(view);
        // Children are visited even if the view itself was not listed, because a child may reach
        // outside a parent that is empty or off the canvas.
        CollectChildren(view, list);
    }

    private void CollectChildren(Node node, List<RectView> list)
    {
        foreach (var child in node.Children)
        {
            if (!child.activeInHierarchy) continue;
            // Nodes that are not views are not listed, but views below them still are.
            if (child is RectView view) Collect(view, list);
            else CollectChildren(child, list);
        }
    }

    // ---------------------------------------------------------------- answers

    private JsonObject Describe(RectView view)
    {
        var canvas = view.CanvasRect;
        // Without a conversion function the screen rectangle equals the canvas one.
        var screen = options.CanvasToScreen?.Invoke(canvas) ?? canvas;
        var json = new JsonObject
        {
            ["path"] = view.Path,
            ["type"] = view.GetType().Name,
        };
        // Text, interactable and focused are written only where they apply; AutomationClient reads
        // a missing key as null, or as false for focused.
        if (view.GetComponent<ITextContent>() is { } text) json["text"] = text.Text;
        if (view.GetComponent<IInteractable>() is { } interactable) json["interactable"] = interactable.Interactable;
        if (ReferenceEquals(host.Input.Focused, view)) json["focused"] = true;
        json["canvas"] = Rect(canvas);
        json["screen"] = Rect(screen);
        return json;
    }

    private static JsonObject Rect(RectF r) => new()
    {
        ["x"] = Round(r.X), ["y"] = Round(r.Y), ["w"] = Round(r.Width), ["h"] = Round(r.Height),
    };

    private static JsonObject Point(Vector2 p) => new() { ["x"] = Round(p.X), ["y"] = Round(p.Y) };

    private static double Round(float value) => Math.Round(value, 2);

    private static bool IsSelfOrAncestor(Node ancestor, Node node)
    {
        // Starts at the node itself, so a click counts as hitting its target both directly and
        // through a descendant, such as a label inside a button.
        for (Node? n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}
