using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Timing;

namespace Zelq.Game.Ui;

/// <summary>
/// Twelve month buttons, January first, reaching back a year: the current month and those before it are
/// of this year, the months after it are last year's and look a little quieter.
/// </summary>
public sealed class MonthPopupBehaviour : BasePopup
{
    public static readonly Color LastYearImage = new(120, 132, 205);

    public List<ButtonView> monthButtons = new();
    public IMonthSelectable? winningTicketScreen;

    /// <summary>The year a month of the popup stands for, seen from <paramref name="now"/>.</summary>
    public static int YearOf(int month, DateTime now) => month > now.Month ? now.Year - 1 : now.Year;

    public void InitScreen(IMonthSelectable ticketScreen)
    {
        winningTicketScreen = ticketScreen;
        int current = TimerUtility.CurrentTime.Month;
        for (int i = 0; i < monthButtons.Count; i++)
        {
            var button = monthButtons[i];
            button.Interactable = true;
            if (i + 1 <= current) continue;
            button.Color = LastYearImage;
            button.GradientColor = null;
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
