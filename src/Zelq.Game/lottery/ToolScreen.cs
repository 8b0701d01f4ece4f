using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>A full-screen page over the main scene with a title and a close button; Esc closes it too.</summary>
public class ToolScreen : LotteryPopup
{
    public TextView? status;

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

    public override void OpenPopup()
    {
        base.OpenPopup();
        Load();
    }

    /// <summary>Reads what the page shows; called each time it opens.</summary>
    protected virtual void Load() { }

    protected void ShowStatus(string? text)
    {
        if (status == null) return;
        status.Text = text ?? "";
        status.SetActive(!string.IsNullOrEmpty(text));
    }
}
