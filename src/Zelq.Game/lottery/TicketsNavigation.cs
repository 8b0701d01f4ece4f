using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Core.Timing;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// Slides the tickets strip one sheet at a time: arrow buttons, swipes on a sheet, drags on the
/// strip. Position <see cref="today"/> is the current sheet, lower positions the earlier ones down
/// to the last-winners sheet. The arrows are labelled with the sheet they lead to.
/// </summary>
public sealed class TicketsNavigation : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectView? strip;
    public ButtonView? leftBtn;
    public ButtonView? rightBtn;
    public TextView? leftBtnTxt;
    public TextView? rightBtnTxt;
    public float ticketsSpacing = 1500f;
    public float movementDuration = 1f;
    public float swipeTreshold = 0.1f;
    public bool moveTickets;
    public Vector2 currentPos;
    public Vector2 targetPos;
    public float elapsedTime;
    public int currentDay;
    public int today;
    public BuyButtonListener? buyTicket;
    public Vector2 initialPosition;
    public bool canDrag = true;
    /// <summary>The sheets, for the arrows' labels and the strip's left end; without it the strip is taken as full.</summary>
    public TicketsManager? sheets;

    private bool speedUp;

    private static DateTime Now => TimerUtility.CurrentTime;

    /// <summary>The leftmost position: the last-winners sheet, −1 when every position of the week has its sheet.</summary>
    public int leftmostDay => sheets == null ? -1 : today - sheets.StripCount + 1;

    protected override void Awake()
    {
        SetToday();
        if (leftBtn != null) leftBtn.Clicked += MoveLeft;
        if (rightBtn != null) rightBtn.Clicked += MoveRight;
        if (strip != null) initialPosition = strip.AnchoredPosition;
    }

    protected override void OnDestroy()
    {
        if (leftBtn != null) leftBtn.Clicked -= MoveLeft;
        if (rightBtn != null) rightBtn.Clicked -= MoveRight;
    }

    protected override void OnEnable()
    {
        LotteryMenuButton.MenuButtonClickEvent.Register(MoveToCurrentDay);
        SwipeTicketsSheet.SwipeTicketsSheetEvent.Register(OnSwipe);
        SetToday();
        ResetStrip();
        buyTicket ??= view.Descendants().Select(n => n.GetComponent<BuyButtonListener>()).FirstOrDefault(l => l != null);
    }

    protected override void OnDisable()
    {
        LotteryMenuButton.MenuButtonClickEvent.Unregister(MoveToCurrentDay);
        SwipeTicketsSheet.SwipeTicketsSheetEvent.Unregister(OnSwipe);
        SetToday();
        ResetStrip();
    }

    private void ResetStrip()
    {
        moveTickets = false;
        speedUp = false;
        elapsedTime = 0;
        if (strip != null) strip.AnchoredPosition = initialPosition;
    }

    /// <summary>Puts the view on today's sheet, with the arrow to the earlier sheets.</summary>
    public void SetToday()
    {
        today = TicketsStrip.TodayPosition(Now.DayOfWeek);
        currentDay = today;
        UpdateButtons();
    }

    /// <summary>Called when the sheets were rebuilt: the arrows follow the sheets now there.</summary>
    public void OnSheetsChanged()
    {
        currentDay = Math.Clamp(currentDay, leftmostDay, today);
        UpdateButtons();
    }

    public void MoveLeft()
    {
        if (currentDay > leftmostDay) Move(right: false);
    }

    public void MoveRight()
    {
        if (currentDay < today) Move(right: true);
    }

    private void Move(bool right)
    {
        if (moveTickets || strip == null) return;
        currentDay += right ? 1 : -1;
        UpdateButtons();
        currentPos = strip.AnchoredPosition;
        targetPos = currentPos + new Vector2(right ? -ticketsSpacing : ticketsSpacing, 0);
        elapsedTime = 0;
        moveTickets = true;
        UiSound.Play(SoundType.TicketNavigation);
    }

    private void UpdateButtons()
    {
        rightBtn?.SetActive(currentDay < today);
        leftBtn?.SetActive(currentDay > leftmostDay);
        if (leftBtnTxt != null) leftBtnTxt.Text = LabelOf(currentDay - 1);
        if (rightBtnTxt != null) rightBtnTxt.Text = LabelOf(currentDay + 1);
    }

    /// <summary>The name of the sheet at a position: its day (or "weekly"), or "last winners" at the left end.</summary>
    public string LabelOf(int position)
    {
        if (sheets != null)
        {
            int index = today - position;
            if (index == sheets.dailyTicketsSheets.Count) return UiText.Get("string_last_winners");
            if (index >= 0 && index < sheets.dailyTicketsSheets.Count)
                return sheets.dailyTicketsSheets[index].dayOfWeekTxt?.Text ?? "";
            return "";
        }
        return position switch
        {
            >= 2 => TicketsManager.DayName(position % 7),
            1 => TicketsManager.DayName(1),
            0 => UiText.Get("string_weekly"),
            -1 => UiText.Get("string_last_winners"),
            _ => "",
        };
    }

    protected override void Update()
    {
        if (speedUp)
        {
            // Normal speed returns once the last slide has arrived, so it is not slowed half way.
            if (currentDay == today && !moveTickets)
            {
                movementDuration *= 2;
                speedUp = false;
            }
            else if (currentDay != today)
            {
                MoveRight();
            }
        }
        if (!moveTickets || strip == null) return;
        elapsedTime += host.Time.deltaTime;
        float u = movementDuration > 0 ? elapsedTime / movementDuration : 1f;
        float t = Math.Clamp(u * u * (3 - 2 * u), 0f, 1f);
        strip.AnchoredPosition = currentPos + (targetPos - currentPos) * (u >= 1f ? 1f : t);
        if (u < 1f) return;
        moveTickets = false;
        elapsedTime = 0;
    }

    /// <summary>The tickets menu button pressed while the tickets show: slide back to today at double speed.</summary>
    public void MoveToCurrentDay(LotteryScreenType screenType)
    {
        if (screenType != LotteryScreenType.Tickets || moveTickets || speedUp || !node.activeInHierarchy) return;
        if (currentDay == today) return;
        movementDuration /= 2;
        speedUp = true;
    }

    private void OnSwipe(float f) => Step(f);

    private void Step(float f)
    {
        if (f > 0)
        {
            if (currentDay < today) Move(right: true);
        }
        else if (currentDay > leftmostDay)
        {
            Move(right: false);
        }
    }

    // ---------------------------------------------------------------- drags on the strip itself

    public void OnBeginDrag(PointerEventData e)
    {
        if (buyTicket is { IsAlive: true } listener && listener.node is RectView button && button.activeInHierarchy)
        {
            var local = button.CanvasToLocal(e.PressPosition);
            if (local.X > -265 && local.X < 265 && local.Y > -150 && local.Y < 150) canDrag = false;
        }
    }

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e)
    {
        if (!canDrag)
        {
            canDrag = true;
            return;
        }
        float f = (e.PressPosition.X - e.Position.X) / host.CanvasSize.X;
        if (Math.Abs(f) < swipeTreshold) return;
        Step(f);
    }
}
