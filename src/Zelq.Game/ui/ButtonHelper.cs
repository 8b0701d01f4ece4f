/*
 * A click hides one list of views, then shows the other; the reset applies the opposite states in
 * the same order. The click handler is attached in Start and detached in OnDestroy.
 */
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>On click, hides some views and shows others; <see cref="ResetObjectsActiveState"/> undoes it.</summary>
public class ButtonHelper : Component
{
    public List<RectView?> viewsToDisplay = new();
    public List<RectView?> viewsToHide = new();
    public ButtonView? currentBtn;

    protected override void Start()
    {
        currentBtn ??= node as ButtonView ?? GetComponent<ButtonView>();
        if (currentBtn != null) currentBtn.Clicked += SetObjectActiveState;
    }

    protected override void OnDestroy()
    {
        if (currentBtn != null) currentBtn.Clicked -= SetObjectActiveState;
    }

    public virtual void SetObjectActiveState()
    {
        foreach (var v in viewsToHide) v?.SetActive(false);
        foreach (var v in viewsToDisplay) v?.SetActive(true);
    }

    /// <summary>
    /// Forces fixed states rather than restoring remembered ones, so a view that was already hidden
    /// before the click becomes visible here.
    /// </summary>
    public void ResetObjectsActiveState()
    {
        foreach (var v in viewsToHide) v?.SetActive(true);
        foreach (var v in viewsToDisplay) v?.SetActive(false);
    }
}
