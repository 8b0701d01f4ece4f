using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Lottery;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui;

/// <summary>
/// The bottom menu's container: during a draw it slides out of view and its buttons cannot be used;
/// when the draw's result has been seen it comes back.
/// </summary>
public sealed class AnimateMenuContainer : Component
{
    public SlideAnimator? anim;
    public List<ButtonView> buttonsToDisable = new();

    protected override void OnEnable()
    {
        DrawingScreenUI.StartedDrawingEvent.Register(MoveMenuOutOfView);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Register(ResetMenu);
        SetButtons(true);
    }

    protected override void OnDisable()
    {
        DrawingScreenUI.StartedDrawingEvent.Unregister(MoveMenuOutOfView);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Unregister(ResetMenu);
    }

    protected override void Start()
    {
        anim ??= GetComponent<SlideAnimator>();
    }

    public void MoveMenuOutOfView()
    {
        SetButtons(false);
        (anim ??= GetComponent<SlideAnimator>())?.SetBool(SlideAnimator.OutOfView, true);
    }

    public void ResetMenu()
    {
        SetButtons(true);
        (anim ??= GetComponent<SlideAnimator>())?.SetBool(SlideAnimator.OutOfView, false);
    }

    private void SetButtons(bool usable)
    {
        foreach (var button in buttonsToDisable)
        {
            // A menu button also stays unusable while it is the selected one.
            if (button.GetComponent<LotteryMenuButton>() is { } menu) menu.Locked = !usable;
            else button.Interactable = usable;
        }
    }
}
