/*
 * Connects the number picker with the stored favourite lines. Saving runs from AskToSave through
 * the name panel to Save, which hands the numbers to FavouriteLines. The chips are never edited in
 * place: storing or removing a line raises FavouriteLines.Changed, and Refresh rebuilds them all
 * from the current lines. The row listens only while enabled.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// The picker's favourites: "Save as favourite" keeps the six picked numbers under a name, and each saved
/// line is a chip that fills the slots with its numbers; the small cross on a chip forgets the line.
/// </summary>
public sealed class FavouritesRow : Component
{
    public PickupNumbersPopup? picker;
    public ButtonView? saveButton;
    public RectView? chips;
    public TextView? emptyHint;
    public FavouriteNamePanel? namePanel;

    protected override void OnEnable()
    {
        if (saveButton != null) saveButton.Clicked += AskToSave;
        FavouriteLines.Changed.Register(Refresh);
        // Changes made while the row was disabled were not heard, so the chips are rebuilt on
        // enabling.
        Refresh();
    }

    protected override void OnDisable()
    {
        if (saveButton != null) saveButton.Clicked -= AskToSave;
        FavouriteLines.Changed.Unregister(Refresh);
    }

    /// <summary>The save button: refuses what cannot be saved, else asks for a name.</summary>
    public void AskToSave()
    {
        if (picker == null) return;
        var numbers = picker.SlotNumbers();
        var lines = FavouriteLines.Current;
        // The first reason that applies wins, in the order FavouriteLines.Add uses: with ten lines
        // stored, picking one of them again reports a duplicate, not a full list.
        string? refusal =
            numbers.Length < PickupNumbersPopup.maxTicketNrs ? "string_favourite_pick_six"
            : lines.Any(l => FavouriteLines.SameLine(l.Numbers, numbers)) ? "string_favourite_duplicate"
            : lines.Count >= FavouriteLines.MaxLines ? "string_favourite_full"
            : null;
        if (refusal != null)
        {
            PopupFactory.instance?.ShowSimplePopup(UiText.Format(refusal, FavouriteLines.MaxLines), null);
            return;
        }
        // The callback keeps the numbers read above, so the line saved is the one that was
        // checked, whatever the slots hold by then.
        namePanel?.Ask(FavouriteLines.DefaultName(lines, FavouriteLines.DefaultNameOf), name => Save(numbers, name));
    }

    private void Save(int[] numbers, string name)
    {
        // The stored lines are read and checked again here, as they may have changed while the
        // name was being typed.
        var outcome = FavouriteLines.Save(numbers, name);
        if (outcome != FavouriteSaveOutcome.Saved)
            PopupFactory.instance?.ShowSimplePopup(UiText.Format(outcome == FavouriteSaveOutcome.Duplicate ? "string_favourite_duplicate" : "string_favourite_full",
                FavouriteLines.MaxLines), null);
    }

    public void Refresh()
    {
        if (chips == null) return;
        // Loops over a copy, so destroying chips cannot disturb the enumeration.
        foreach (var child in chips.Children.ToArray()) child.Destroy();
        var lines = FavouriteLines.Current;
        for (int i = 0; i < lines.Count; i++) chips.AddChild(Chip(lines[i], i));
        emptyHint?.SetActive(lines.Count == 0);
    }

    /// <summary>
    /// The index is the line's place in FavouriteLines.Current and is what Remove expects.
    /// Forgetting index 1 of three moves the last line from 2 to 1, which stays correct because
    /// Refresh then builds new chips.
    /// </summary>
    private ButtonView Chip(FavouriteLine line, int index)
    {
        var chip = new ButtonView("Favourite" + (index + 1))
        {
            Color = Theme.CardRaised,
            GradientColor = Theme.Card,
            CornerRadius = 30,
            OutlineColor = Theme.Gold.WithAlpha(0.6f),
            OutlineThickness = 3,
            PressScale = 0.95f,
        };
        chip.SizeDelta = new Vector2(250, 112);
        Widgets.Icon(chip, "Star", StarIcon.Gold).Place(16, 18, 40, 40);
        var name = Widgets.Label(chip, "Name", line.Name, Theme.TinySize, Theme.Text, HorizontalAlignment.Left, bold: true);
        name.Place(62, 8, 132, 58);
        var numbers = Widgets.Label(chip, "Numbers", string.Join(" ", line.Numbers), 22, Theme.GoldLight, HorizontalAlignment.Left);
        numbers.Place(18, 64, 220, 40);
        var forget = Widgets.IconButton(chip, "Forget", Icons.Close, 52, Theme.ButtonSecondary);
        forget.Place(192, 10, 52, 52);
        forget.Clicked += () => FavouriteLines.Remove(index);
        chip.Clicked += () => picker?.FillLine(line.Numbers);
        return chip;
    }
}
