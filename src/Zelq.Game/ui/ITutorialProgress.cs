namespace Zelq.Game.Ui;

/// <summary>What the interface asks of the first-time tutorial's manager (found among the running managers).</summary>
public interface ITutorialProgress
{
    bool IsTutorialActive();
}
