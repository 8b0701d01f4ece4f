using System.Globalization;
using Zelq.Engine;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;

namespace Zelq.Game.Tests;

/// <summary>The managers node a test game starts from, in the order the game's own start adds them.</summary>
internal static class GameManagers
{
    /// <summary>
    /// The node with the data loader every manager reads through, then the texts, the save record and
    /// the online stack (tracking and the online manager) as asked. Tests add what else they need.
    /// </summary>
    public static Node Add(GameHost host, LocalizationManager? texts = null, SaveManager? save = null, bool online = false)
    {
        var managers = host.PersistentRoot.AddChild(new Node("Managers"));
        managers.AddComponent<CsvLoadingManager>();
        if (texts != null) managers.AddComponent(texts);
        if (save != null) managers.AddComponent(save);
        if (online)
        {
            managers.AddComponent<TrackingManager>();
            managers.AddComponent<OnlineManager>();
        }
        return managers;
    }

    /// <summary>The shipped texts in <paramref name="culture"/>, whatever the machine's own culture is.</summary>
    public static LocalizationManager Texts(string culture = "en-US") =>
        new() { deviceCulture = () => CultureInfo.GetCultureInfo(culture) };
}
