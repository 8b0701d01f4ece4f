/*
 * Turns a button click into a share: while enabled, the component listens to its button, and each
 * click starts a routine that hands the texts to ShareSheet and then notifies ShareEvent.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Configuration;

namespace Zelq.Game.Device;

/// <summary>Shares the game's link when its button is pressed.</summary>
public sealed class ShareButton : Component
{
    public const string Subject = "Zelq Lottery";
    /// <summary>
    /// Ends in a space because ShareSheet appends the link directly to this text.
    /// </summary>
    public const string Message = "Hey check this out when you have a minute: ";
    public const string ShareUrlSetting = "Links:ShareUrl";

    private sealed class Callbacks
    {
        public readonly EmptyVoidDelegate shared = new();
    }

    /// <summary>Raised after each share.</summary>
    public static EmptyVoidDelegate ShareEvent => HostLocal<Callbacks>.Value.shared;

    public ButtonView? shareBtn;

    protected override void OnEnable()
    {
        shareBtn ??= GetComponent<ButtonView>();
        if (shareBtn != null) shareBtn.Clicked += Share;
    }

    /// <summary>
    /// Undoes the subscription from OnEnable; otherwise disabling and enabling again would make one
    /// click share twice.
    /// </summary>
    protected override void OnDisable()
    {
        if (shareBtn != null) shareBtn.Clicked -= Share;
    }

    public void Share() => StartRoutine(ShareAtEndOfFrame());

    private IEnumerator ShareAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        ShareSheet.Share(host, Subject, Message, GameSettings.Current[ShareUrlSetting]);
        ShareEvent.NotifyAction();
    }
}
