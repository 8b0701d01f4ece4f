namespace Zelq.Game.Ui;

/// <summary>A list of past draws that can be narrowed to one month of the year.</summary>
public interface IMonthSelectable
{
    /// <summary>The month shown, January = 1.</summary>
    int monthStartingWith1 { get; set; }
}
