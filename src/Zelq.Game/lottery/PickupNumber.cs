using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;

namespace Zelq.Game.Lottery;

/// <summary>One number button of the picking grid: a tap picks the number, another tap gives it back.</summary>
public sealed class PickupNumber : Component
{
    public int id;
    public ButtonView? numberBtn;
    public TextView? numberTxt;
    public Color selectedColor = new(88, 170, 255);
    public Color numberTxtColorDisabled = new(56, 56, 56);
    public int ticketSlotIndex = -1;
    public PlayTrigger? anim;
    public bool isSelected;
    public bool canPickupNr = true;

    public static GenericVoidDelegate<PickupNumber> OnSelectNumberEvent =>
        GlobalCallbacks.Get<GenericVoidDelegate<PickupNumber>>("PickupNumber.OnSelectNumberEvent");

    public static GenericVoidDelegate<PickupNumber> OnDeselectedNumberEvent =>
        GlobalCallbacks.Get<GenericVoidDelegate<PickupNumber>>("PickupNumber.OnDeselectedNumberEvent");

    /// <summary>A number was tapped while six are picked already.</summary>
    public static GenericVoidDelegate<PickupNumber> OnPickRefusedEvent =>
        GlobalCallbacks.Get<GenericVoidDelegate<PickupNumber>>("PickupNumber.OnPickRefusedEvent");

    protected override void Awake()
    {
        PickupNumbersPopup.CanPickupNrEvent.Register(OnCanPickup);
        if (numberBtn != null) numberBtn.Clicked += OnSelectAction;
    }

    protected override void OnDestroy()
    {
        PickupNumbersPopup.CanPickupNrEvent.Unregister(OnCanPickup);
        if (numberBtn != null) numberBtn.Clicked -= OnSelectAction;
    }

    private void OnCanPickup(bool value) => canPickupNr = value;

    /// <summary>Sets the number the button stands for and shows it.</summary>
    public void SetNumber(int number)
    {
        id = number;
        if (numberTxt != null) numberTxt.Text = number.ToString(CultureInfo.InvariantCulture);
        SetUnselectedLook();
    }

    /// <summary>The tap: pick while picks are allowed, give back a picked number at any time.</summary>
    public void OnSelectAction()
    {
        if (isSelected)
        {
            SetUnselectedLook();
            OnDeselectedNumberEvent.NotifyAction(this);
        }
        else if (canPickupNr)
        {
            SetSelectedLook(play: true);
            OnSelectNumberEvent.NotifyAction(this);
        }
        else
        {
            OnPickRefusedEvent.NotifyAction(this);
        }
    }

    public void SetSelectedLook(bool play)
    {
        isSelected = true;
        SetTints(selectedColor);
        if (numberTxt != null) numberTxt.Color = Color.White;
        if (play) anim?.Play();
    }

    public void SetUnselectedLook()
    {
        isSelected = false;
        SetTints(Color.White);
        if (numberTxt != null) numberTxt.Color = numberTxtColorDisabled;
    }

    private void SetTints(Color tint)
    {
        if (numberBtn == null) return;
        numberBtn.NormalTint = tint;
        numberBtn.HighlightedTint = tint;
        // The new tint shows at once, not only after the pointer moves.
        numberBtn.TargetGraphic = numberBtn.TargetGraphic;
    }
}
