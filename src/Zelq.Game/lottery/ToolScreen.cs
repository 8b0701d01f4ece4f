using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Online;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// A full-screen page over the main scene with a title and a close button; Esc closes it too. Its
/// content is read from the server through the player tools each time it opens.
/// </summary>
public class ToolScreen : LotteryPopup
{
    public TextView? status;
    public Func<PlayerToolsClient?> client = () => PlayerToolsClient.Current;

    private Routine? loading;
    private bool wired;

    /// <summary>Builds the frame: the page is <see cref="LotteryPopup.popupRoot"/>, hidden until opened.</summary>
    public static T Frame<T>(RectView canvas, string name, string titleKey) where T : ToolScreen, new()
    {
        var holder = canvas.AddChild(new RectView(name));
        holder.Stretch();
        var page = holder.AddChild(new RectView("Page"));
        page.Stretch();
        page.SetActive(false);
        page.AddChild(new InputBlocker("Background") { Color = Theme.BackgroundTop, GradientColor = Theme.BackgroundBottom }).Stretch();
        Widgets.LocalizedLabel(page, "Title", titleKey, Theme.TitleSize, Theme.Gold, HorizontalAlignment.Left, bold: true).Place(Theme.Margin, 40, 840, 110);
        var close = Widgets.IconButton(page, "Close", Icons.Close, 116, Theme.ButtonSecondary);
        close.Anchor(new Vector2(1, 0), new Vector2(116, 116), new Vector2(-94, 95));
        var screen = holder.AddComponent(new T { popupRoot = page, closeBtn = close });
        return screen;
    }

    protected override void Update()
    {
        if (popupRoot is { activeSelf: true } && host.Input.GetKeyDown(Zelq.Engine.Input.Key.Escape)
            && PopupFactory.instance is not { activePopups.Count: > 0 })
            ClosePopup();
    }

    /// <summary>Hooks the page's own buttons; called once, at the first opening.</summary>
    protected virtual void Wire() { }

    public override void OpenPopup()
    {
        // Not when enabled: the screen is enabled as it is added, before its builder has made the buttons.
        if (!wired)
        {
            wired = true;
            Wire();
        }
        base.OpenPopup();
        Load();
    }

    /// <summary>Reads what the page shows; called each time it opens.</summary>
    protected virtual void Load() { }

    /// <summary>
    /// Reads through the player tools, saying so on the status line, and hands over the answer (null
    /// when the server could not be reached or refused). A new read replaces one still running.
    /// </summary>
    protected void Read<T>(Func<PlayerToolsClient, Task<T?>> read, Action<T?> done) where T : class
    {
        StopRoutine(loading);
        loading = StartRoutine(Reading(read, done));
    }

    private IEnumerator Reading<T>(Func<PlayerToolsClient, Task<T?>> read, Action<T?> done) where T : class
    {
        ShowStatus(UiText.Get("string_connecting"));
        if (client() is not { } tools)
        {
            ShowStatus(UiText.Get("string_tools_unreachable"));
            loading = null;
            yield break;
        }
        var task = read(tools);
        yield return new WaitForTask(task);
        var answer = task.IsCompletedSuccessfully ? task.Result : null;
        ShowStatus(answer == null ? UiText.Get("string_tools_unreachable") : null);
        loading = null;
        done(answer);
    }

    protected void ShowStatus(string? text)
    {
        if (status == null) return;
        status.Text = text ?? "";
        status.SetActive(!string.IsNullOrEmpty(text));
    }
}
