namespace Zelq.Game.Ui;

/// <summary>Asks whether to watch a video first.</summary>
public sealed class PreVideoPopupBehaviour : YesNoPopup;
