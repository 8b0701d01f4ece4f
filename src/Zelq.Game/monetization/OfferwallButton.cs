/*
 * Ties clicks on its ButtonView node to the OfferwallManager's request, staying subscribed only
 * while enabled; with no manager instance a click does nothing.
 */
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Monetization;

/// <summary>Opens the offerwall when its button is pressed.</summary>
public sealed class OfferwallButton : Component
{
    protected override void OnEnable()
    {
        if (node is ButtonView button) button.Clicked += OnClicked;
    }

    protected override void OnDisable()
    {
        if (node is ButtonView button) button.Clicked -= OnClicked;
    }

    private void OnClicked() => ShowOfferwall();

    public void ShowOfferwall() => OfferwallManager.instance?.RequestOfferwall();
}
