using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core;

namespace Zelq.Game.Economy;

/// <summary>Hands the loaded player profile to the rest of the game.</summary>
public sealed class PlayerProfileManager : PersistentSingleton<PlayerProfileManager>
{
    public PlayerProfileSave? profileSave { get; private set; }

    public bool isLoaded => profileSave != null;

    private Zelq.Engine.Routines.Routine? loading;

    protected override void OnEnable() => Reload();

    /// <summary>Takes the profile again from the save record, e.g. after the save was reset.</summary>
    public void Reload()
    {
        if (!isActiveAndEnabled) return;
        loading?.Stop();
        loading = StartRoutine(Load());
    }

    public IEnumerator Load()
    {
        yield return new WaitUntil(() => SaveManager.exists);
        profileSave = SaveManager.instance!.saveObject!.playerProfile;
    }
}
