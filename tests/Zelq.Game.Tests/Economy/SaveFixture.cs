using Zelq.Engine;
using Zelq.Game.Economy;
using Zelq.Testing;

namespace Zelq.Game.Tests.Economy;

/// <summary>A data folder that outlives hosts, so a test can quit the game and start it again.</summary>
internal sealed class SaveFixture : IDisposable
{
    private readonly TempFolder folder = new("zelq-save-");

    public string DataDir => folder.Path;

    public string SavePath => Path.Combine(DataDir, SaveManager.localFile + LocalFilePathAssistant.FileExtension);

    /// <summary>A host with the data-loading and save managers, stepped until the save record is loaded.</summary>
    public TestHost Start(bool onlineReady = false)
    {
        var t = new TestHost(new GameHostOptions { Paths = folder.AppPaths });
        var save = new SaveManager();
        if (onlineReady) save.onlineReady = () => true;
        GameManagers.Add(t.Host, save: save).AddComponent<PlayerProfileManager>();
        Assert.True(t.StepUntil(() => SaveManager.exists, maxGameSeconds: 5));
        return t;
    }

    public static SaveManager Manager => SaveManager.instance!;

    public static void WaitForWrites() =>
        Assert.True(Manager.WhenWritesDone().Wait(TimeSpan.FromSeconds(10)), "the save write did not finish");

    public void Dispose() => folder.Dispose();
}
