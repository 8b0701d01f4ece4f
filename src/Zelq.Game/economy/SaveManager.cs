using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Localization;
using Zelq.Game.Online;

namespace Zelq.Game.Economy;

/// <summary>
/// Loads the encrypted save file at start-up, holds the save record, and writes it back: on request at
/// most once per cool-down of real time, and at once when the application pauses or quits. The record
/// is turned into JSON on the main thread; compression, encryption and the write run on a worker.
/// </summary>
public sealed class SaveManager : PersistentSingleton<SaveManager>
{
    public const string localFile = "mdata";
    /// <summary>The save before the last write, byte for byte; read when the save itself cannot be.</summary>
    public const string lastGoodFile = "mdata-last-good";
    public const string PassphraseSetting = "Save:Passphrase";

    /// <summary>How long a quitting application waits for the last write to reach the disk.</summary>
    private static readonly TimeSpan QuitWriteTimeout = TimeSpan.FromSeconds(5);

    public int saveCounter;
    public int saveCooldownSeconds = 60;

    private readonly List<Task> writes = new();
    private bool loopStarted;

    private bool saveLost;

    /// <summary>True once, when a save and its last good copy were both unreadable and the game started afresh.</summary>
    public bool TakeSaveLostNotice()
    {
        bool lost = saveLost;
        saveLost = false;
        return lost;
    }

    /// <summary>The loaded record; null until loading has finished.</summary>
    public SaveObject? saveObject { get; private set; }

    /// <summary>True once the manager exists and its record is loaded.</summary>
    public new static bool exists => instance?.saveObject != null;

    /// <summary>The save file's passphrase, a setting; files written under one value only open with it.</summary>
    public static string localCypher => GameSettings.Current[PassphraseSetting];

    /// <summary>
    /// Whether periodic writes may begin: the online manager is initialized and knows the server time.
    /// Replaceable for tests of the schedule.
    /// </summary>
    internal Func<bool> onlineReady = OnlineManagerReady;

    private static bool OnlineManagerReady() =>
        OnlineManager.instance is { isInitialized: true } online && online.IsCurrentTimeValid();

    protected override void OnEnable()
    {
        if (saveObject == null) StartRoutine(LoadRoutine());
        else StartRoutine(SaveLoop());
    }

    protected override void OnDisable() => loopStarted = false;

    private IEnumerator LoadRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitUntil(() => CsvLoadingManager.instance is { loadingFinished: true });
        saveObject = ReadSave();
        StartRoutine(SaveLoop());
    }

    private SaveObject ReadSave()
    {
        var key = localCypher;
        if (key.Length == 0)
        {
            Log.Error($"The setting {PassphraseSetting} is empty; the save file is neither read nor written.");
            return SaveObject.CreateDefault();
        }
        const LocalFilePathAssistant.FilePath folder = LocalFilePathAssistant.FilePath.SaveFolder;
        bool hadSave = File.Exists(LocalFilePathAssistant.GetFullPath(localFile, folder))
            || File.Exists(LocalFilePathAssistant.GetFullPath(lastGoodFile, folder));
        var record = ReadRecord(localFile, key);
        if (record == null && (record = ReadRecord(lastGoodFile, key)) != null)
            Log.Warning("The save file could not be read; the last good save was restored.");
        if (record != null) return record;
        if (hadSave)
        {
            Log.Warning("Neither the save file nor the last good save could be read; starting from defaults.");
            saveLost = true;
        }
        return SaveObject.CreateDefault();
    }

    /// <summary>The record of one save file, or null when it is missing or damaged (a damaged file is removed).</summary>
    private static SaveObject? ReadRecord(string file, string key)
    {
        var text = LocalFilePathAssistant.LoadFile(file, LocalFilePathAssistant.FilePath.SaveFolder, key);
        if (string.IsNullOrEmpty(text)) return null;
        var record = SaveObject.FromJson(text);
        if (record != null) return record;
        Log.Warning($"'{file}' does not hold a save record; it is removed.");
        LocalFilePathAssistant.DeleteFile(file, LocalFilePathAssistant.FilePath.SaveFolder);
        return null;
    }

    private IEnumerator SaveLoop()
    {
        if (loopStarted) yield break;
        loopStarted = true;
        yield return new WaitUntil(() => exists);
        yield return new WaitUntil(() => onlineReady());
        while (true)
        {
            yield return new WaitUntil(() => saveCounter > 0);
            saveCounter = 0;
            SaveFileToDisk();
            yield return new WaitForSecondsRealtime(saveCooldownSeconds);
        }
    }

    /// <summary>Asks for a write; it follows at the next frame, or when the running cool-down ends.</summary>
    public void RequestSave() => saveCounter++;

    /// <summary>Writes at once if the record is loaded.</summary>
    public void ForceSave()
    {
        if (saveObject != null) SaveFileToDisk();
    }

    /// <summary>Turns the record into JSON here and hands it to a worker that writes the file.</summary>
    public void SaveFileToDisk()
    {
        if (saveObject == null) return;
        var key = localCypher;
        if (key.Length == 0) return;
        var json = saveObject.ToJson();
        var job = LocalFilePathAssistant.SaveFile(localFile, json, LocalFilePathAssistant.FilePath.SaveFolder, key, lastGoodFile);
        if (job == null) return;
        lock (writes)
        {
            writes.RemoveAll(t => t.IsCompleted);
            writes.Add(job.Completion);
        }
    }

    /// <summary>Completes when every write handed over so far has finished.</summary>
    public Task WhenWritesDone()
    {
        lock (writes) return Task.WhenAll(writes.ToArray());
    }

    public void LoadSaveFromServer(SaveObject serverSave)
    {
        if (saveObject != null) return;
        saveObject = serverSave;
        if (isActiveAndEnabled) StartRoutine(SaveLoop());
    }

    public void LoadProfileFromServer(PlayerProfileSave serverProfile)
    {
        if (saveObject != null) saveObject.ps = serverProfile;
    }

    public void InitializeProfile()
    {
        if (saveObject != null) saveObject.ps = new PlayerProfileSave();
    }

    /// <summary>Deletes the file and starts a new profile; the rest of the record stays.</summary>
    public void ResetAll()
    {
        LocalFilePathAssistant.DeleteFile(localFile, LocalFilePathAssistant.FilePath.SaveFolder);
        LocalFilePathAssistant.DeleteFile(lastGoodFile, LocalFilePathAssistant.FilePath.SaveFolder);
        if (saveObject != null)
        {
            saveObject.ps = new PlayerProfileSave();
            saveObject.ps.soundOn = saveObject.ps.hasSound;
        }
        PlayerProfileManager.instance?.Reload();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ForceSave();
    }

    protected override void OnApplicationQuit()
    {
        ForceSave();
        // The process may end right after quitting; let the last write reach the disk first.
        if (!WhenWritesDone().Wait(QuitWriteTimeout))
            Log.Warning("The save file was still being written when the application quit.");
    }
}
