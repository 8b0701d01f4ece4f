using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Ui;

namespace Zelq.Game.Economy;

/// <summary>Tells the player once, on the main screen, that the save could not be read and the game started afresh.</summary>
public sealed class SaveLostNotice : Component
{
    public const string TextKey = "string_save_lost";

    protected override void Start() => StartRoutine(ShowOnce());

    private IEnumerator ShowOnce()
    {
        yield return new WaitUntil(() => SaveManager.exists && PopupFactoryOnTop.instance != null);
        if (SaveManager.instance!.TakeSaveLostNotice())
            PopupFactoryOnTop.instance!.ShowWarningPopup(UiText.Get(TextKey));
    }
}
