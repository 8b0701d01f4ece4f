using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Model;

namespace Zelq.Game.Localization;

/// <summary>Loads the game's data sheets at start-up; others wait for <see cref="loadingFinished"/>.</summary>
public sealed class CsvLoadingManager : PersistentSingleton<CsvLoadingManager>
{
    public const string LotterySheet = "Data/Lottery";
    public const string LocalizationSheet = "Data/Localization";

    public readonly string[] sheetsToParse = [LotterySheet, LocalizationSheet];

    public Config config { get; } = new();

    public bool loadingFinished { get; private set; }

    // Routines stop with the node, so a load cut short starts over when the node is enabled again.
    protected override void OnEnable()
    {
        if (!loadingFinished) StartRoutine(Loading());
    }

    private IEnumerator Loading()
    {
        yield return WaitForEndOfFrame.Instance;
        int loaded = 0;
        foreach (var sheet in sheetsToParse)
            StartRoutine(CSVLoader.LoadMultipleAsync(sheet, _ => loaded++));
        yield return new WaitUntil(() => loaded == sheetsToParse.Length);
        LoadCsvModels();
        loadingFinished = true;
    }

    /// <summary>Runs once every sheet is loaded: the lottery sheet's rows go into the configuration.</summary>
    public void LoadCsvModels()
    {
        config.lottery = CsvModelLoader.LoadModel<LotteryCsvModel>(LotterySheet).Cast<LotteryDTO>().ToList();
        if (config.lottery.Count == 0)
            Zelq.Engine.Log.Warning($"The sheet '{LotterySheet}' has no rows.");
    }
}
