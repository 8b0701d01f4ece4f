using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Device;
using Zelq.Game.Economy;
using Zelq.Game.Online;

namespace Zelq.Game.Sound;

/// <summary>
/// Starts the game music soon after start-up, and the intro sound once the game is online. The game
/// music then follows the sound switch for the whole run, whichever screen is shown.
/// </summary>
public sealed class SoundJumpStarter : PersistentSingleton<SoundJumpStarter>
{
    public const string GameMusicName = "GameMusic";

    /// <summary>True once the intro sound was asked for.</summary>
    public bool introPlayed { get; private set; }

    private Routine? starting;

    protected override void OnAwake() =>
        node.AddChild(new Node(GameMusicName)).AddComponent(new PlayScreenMusic { music = SoundType.GameplayLoop });

    // Routines run only on enabled components, which a manager is from right after its OnAwake.
    protected override void OnEnable()
    {
        if (!introPlayed && starting is not { IsDone: false }) starting = StartRoutine(JumpStart());
    }

    private IEnumerator JumpStart()
    {
        for (int i = 0; i < 3; i++) yield return WaitForEndOfFrame.Instance;
        // The switch lives in the save record; asked before it is read, the music would stay off.
        yield return new WaitUntil(() => SaveManager.exists);
        SoundManager.instance?.PlayMusic(SoundType.GameplayLoop, SoundManager.MusicFadeTime);
        yield return new WaitUntil(() => OnlineManager.instance is { isInitialized: true });
        yield return new WaitUntil(() => LocalNotificationsManager.exists);
        SoundManager.instance?.PlaySound(SoundType.Intro, 1f, 1f);
        introPlayed = true;
    }
}
