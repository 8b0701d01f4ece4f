using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Core.Startup;

/// <summary>
/// Shows the intro clip with a progress bar and waits, one condition after the other and without a
/// time-out, until the managers are ready and the clip has ended; then it opens the main menu. Once the
/// managers are ready a tap or a key skips the rest of the clip and the pause after it.
/// </summary>
public sealed class SplashScreen : Component
{
    public const float TargetFill = 0.95f;
    public const double FillSeconds = 20;
    public const string IntroWaitName = "intro clip";
    public const string PauseWaitName = "one second";
    public const string SkipHintKey = "string_splash_skip";
    public const string EnglishSkipHint = "Tap to start";

    public VideoHelper? videoHelper;
    public RectView? progressContainer;
    public ImageView? imageProgress;
    /// <summary>Shown once the splash can be skipped.</summary>
    public TextView? skipHint;

    /// <summary>True once loading has finished and a tap or key may end the splash.</summary>
    public bool skippable { get; private set; }
    private bool skipped;

    /// <summary>The managers to wait for, in order.</summary>
    public IReadOnlyList<StartupWait> managerWaits = StartupWaits.Managers();
    /// <summary>Checked again after the clip and the pause: a draw may have begun in between.</summary>
    public IReadOnlyList<StartupWait> finalWaits = StartupWaits.ReadyAgain();

    /// <summary>What the splash waits for now; null once it has gone on to the main menu.</summary>
    public string? CurrentWait { get; private set; }

    protected override void Start()
    {
        skipHint?.SetActive(false);
        StartRoutine(StartUpSequence());
    }

    protected override void Update()
    {
        if (!skippable || skipped) return;
        var input = host.Input.Current;
        if (input.PointerPressed || input.KeysPressed.Count > 0) skipped = true;
    }

    private IEnumerator StartUpSequence()
    {
        StartRoutine(FillProgress(TargetFill, FillSeconds));
        foreach (var wait in managerWaits)
            yield return WaitFor(wait);
        skippable = true;
        if (skipHint != null)
        {
            skipHint.Text = GameTexts.Get(SkipHintKey, EnglishSkipHint);
            skipHint.SetActive(true);
        }
        CurrentWait = IntroWaitName;
        yield return new WaitWhile(() => !skipped && videoHelper is { IsAlive: true } v && v.IsPlaying());
        CurrentWait = PauseWaitName;
        double paused = 0;
        while (!skipped && paused < 1)
        {
            yield return null;
            paused += host.Time.deltaTime;
        }
        foreach (var wait in finalWaits)
            yield return WaitFor(wait);
        CurrentWait = null;

        var scenes = RuntimeSceneManager.instance
            ?? throw new InvalidOperationException("The scene manager is missing; the main menu cannot be opened.");
        scenes.Push(SceneIndex.MainMenu);
        if (videoHelper is { IsAlive: true }) videoHelper.Close();
        yield return WaitForEndOfFrame.Instance;
        node.SetActive(false);
    }

    private WaitUntil WaitFor(StartupWait wait)
    {
        CurrentWait = wait.Name;
        return new WaitUntil(wait.IsMet);
    }

    private IEnumerator FillProgress(float target, double duration)
    {
        if (imageProgress == null) yield break;
        float initial = imageProgress.FillAmount;
        double elapsed = 0;
        while (elapsed < duration)
        {
            imageProgress.FillAmount = (float)(initial + elapsed * (target - initial) / duration);
            yield return WaitForEndOfFrame.Instance;
            elapsed += host.Time.deltaTime;
        }
    }
}
