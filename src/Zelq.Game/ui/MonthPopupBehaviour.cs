using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core;

namespace Zelq.Game.Ui;

/// <summary>Twelve month buttons of this year, January first; the months still to come cannot be chosen.</summary>
public sealed class MonthPopupBehaviour : BasePopup
{
    public static readonly Color UnavailableImage = new(179, 204, 255, 179);
    public static readonly Color UnavailableText = new(13, 38, 115, 179);

    public List<ButtonView> monthButtons = new();
    public IMonthSelectable? winningTicketScreen;
    /// <summary>Says which year the months are of.</summary>
    public TextView? yearText;

    public void InitScreen(IMonthSelectable ticketScreen)
    {
        winningTicketScreen = ticketScreen;
        int current = TimerUtility.CurrentTime.Month;
        if (yearText != null) yearText.Text = TimerUtility.CurrentTime.Year.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < monthButtons.Count; i++)
        {
            var button = monthButtons[i];
            bool later = i + 1 > current;
            button.Interactable = !later;
            if (!later) continue;
            // Greyed by colour, not by the disabled tint, so the look is the same on every button.
            button.DisabledTint = Color.White;
            button.Color = UnavailableImage;
            button.GradientColor = null;
            foreach (var text in button.Descendants().OfType<TextView>())
                text.Color = UnavailableText;
        }
    }

    public void Choose(int which)
    {
        if (winningTicketScreen != null) winningTicketScreen.monthStartingWith1 = which + 1;
    }

    /// <summary>Each month button stores its month, then runs <paramref name="onSelected"/>, then closes.</summary>
    public void Show(CanvasView canvas, IMonthSelectable screen, Action? onSelected)
    {
        InitScreen(screen);
        for (int i = 0; i < monthButtons.Count; i++)
        {
            int month = i;
            AddActionThenClose(monthButtons[i], () =>
            {
                Choose(month);
                onSelected?.Invoke();
            });
        }
        Initialize(canvas, null, false);
    }

    protected override void CleanUp()
    {
        foreach (var button in monthButtons) RemoveListeners(button);
    }
}
