/*
 * Shows popups on a canvas of its own. Create puts the factory on a new OnTop-layer canvas, and
 * OnAwake takes that canvas as the parent for what is shown. Both show methods get a popup from a
 * replaceable template function, add it to the canvas and then call its Show. The blocking popup's
 * reference is kept, so a second request reuses the open one.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core;

namespace Zelq.Game.Ui;

/// <summary>The layer above everything: the one blocking wait popup and warnings.</summary>
public sealed class PopupFactoryOnTop : PersistentSingleton<PopupFactoryOnTop>
{
    public CanvasView? canvas;
    public Func<SimplePopupBehaviour> SimplePopupRef = PopupTemplates.Simple;
    public Func<BlockingPopupBehaviour> BlockingPopupRef = PopupTemplates.Blocking;
    public BlockingPopupBehaviour? blockingPopupScriptRef;

    public static PopupFactoryOnTop Create(Node parent)
    {
        var layer = new CanvasView("OnTopCanvas", CanvasLayer.OnTop);
        var factory = layer.AddComponent<PopupFactoryOnTop>();
        parent.AddChild(layer);
        return factory;
    }

    protected override void OnAwake()
    {
        canvas ??= node as CanvasView ?? throw new InvalidOperationException("The on-top popup factory must sit on a canvas.");
    }

    /// <summary>
    /// A popup closed or destroyed elsewhere leaves its reference behind, so both flags are
    /// checked, not just null.
    /// </summary>
    private bool BlockingShown => blockingPopupScriptRef is { IsAlive: true, IsOpen: true };

    /// <summary>The blocking popup with <paramref name="description"/>; while one is shown, that one, text unchanged.</summary>
    public BlockingPopupBehaviour ShowBlockingPopup(string description)
    {
        if (BlockingShown) return blockingPopupScriptRef!;
        var popup = BlockingPopupRef();
        canvas!.AddChild(popup.node);
        popup.Show(canvas, description);
        blockingPopupScriptRef = popup;
        // Brings the wait popup in front of warnings already on this canvas.
        popup.node.SetAsLastSibling();
        return popup;
    }

    public void CloseBlockingPopup()
    {
        // A stale reference is only dropped; DisableObject is kept for a popup still open.
        if (!BlockingShown)
        {
            blockingPopupScriptRef = null;
            return;
        }
        blockingPopupScriptRef!.DisableObject();
        blockingPopupScriptRef = null;
    }

    public SimplePopupBehaviour ShowWarningPopup(string description, Action? onOkAction = null)
    {
        var popup = SimplePopupRef();
        canvas!.AddChild(popup.node);
        popup.Show(canvas, description, onOkAction);
        return popup;
    }
}
