/*
 * Asks a question through the popup factory and counts the confirmations in a field, copying the
 * total to a label when one is set.
 */
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui.Settings;

/// <summary>The example option: asks a yes-or-no question and counts the yeses.</summary>
public sealed class OptionsButton : Component
{
    public const string ExampleTitle = "Example";
    public const string ExampleText = "This is an example. Yes or no?";

    public TextView? textOKs;
    public int nOks;

    public void OnOptionsPressed()
    {
        PopupFactory.instance?.ShowGenericPopup(Zelq.Game.Core.GameTexts.Get("string_options_example_title", ExampleTitle),
            Zelq.Game.Core.GameTexts.Get("string_options_example_text", ExampleText), () =>
        {
            // Runs only when the popup calls back; the count is held in this component and not
            // saved here.
            nOks += 1;
            if (textOKs != null) textOKs.Text = nOks.ToString(CultureInfo.InvariantCulture);
        }, null, null);
    }
}
