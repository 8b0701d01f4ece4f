namespace Zelq.Game.Core.Connectivity;

/// <summary>A full-screen notice that blocks the game until it is hidden again.</summary>
public interface IBlockingNotice
{
    bool IsShown { get; }
    void Show();
    void Hide();
    /// <summary>Moves the notice above everything else of its layer.</summary>
    void BringToFront();
}
