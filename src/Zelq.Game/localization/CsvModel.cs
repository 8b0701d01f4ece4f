namespace Zelq.Game.Localization;

/// <summary>Base of a typed row model built from one sheet row.</summary>
public abstract class CsvModel
{
    /// <summary>Fills the model from <paramref name="record"/> and returns the object to keep.</summary>
    public abstract object LoadData(CSVData record);
}
