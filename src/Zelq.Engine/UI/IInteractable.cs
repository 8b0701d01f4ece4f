namespace Zelq.Engine.UI;

/// <summary>A view the player can operate (a button, an input field); tools read its state through this.</summary>
public interface IInteractable
{
    bool Interactable { get; }
}
