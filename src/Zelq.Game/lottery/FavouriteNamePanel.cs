/*
 * Runs a small modal question whose answer goes to a callback. Ask stores the suggestion and the
 * callback, then shows the panel; Confirm, from the button or Enter, closes it and passes on the
 * cleaned name, while Close drops the callback so that nothing is saved.
 */
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>Asks for the name of a line being saved; an empty field takes the suggested name.</summary>
public sealed class FavouriteNamePanel : Component
{
    public RectView? root;
    public InputFieldView? field;
    public ButtonView? saveButton;
    public ButtonView? cancelButton;

    private Action<string>? onSave;
    private string suggested = "";

    public bool IsOpen => root is { activeSelf: true };

    protected override void Awake()
    {
        if (saveButton != null) saveButton.Clicked += Confirm;
        if (cancelButton != null) cancelButton.Clicked += Close;
    }

    public void Ask(string suggestedName, Action<string> save)
    {
        suggested = suggestedName;
        onSave = save;
        if (field != null)
        {
            // The field starts empty with the suggestion as placeholder, so confirming at once
            // yields the suggested name.
            field.SetTextWithoutNotify("");
            field.Placeholder.Text = suggestedName;
            field.CharacterLimit = FavouriteLines.MaxNameLength;
        }
        root?.SetActive(true);
        field?.Focus();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // Esc is the picker's: it puts this panel away before the picker itself.
        if (host.Input.GetKeyDown(Key.Enter)) Confirm();
    }

    public void Confirm()
    {
        if (!IsOpen) return;
        var name = FavouriteLines.CleanName(field?.Text);
        // Taken before Close, which clears onSave; the panel is thus already hidden when the
        // callback runs.
        var save = onSave;
        Close();
        save?.Invoke(name.Length > 0 ? name : suggested);
    }

    public void Close()
    {
        onSave = null;
        root?.SetActive(false);
    }
}
