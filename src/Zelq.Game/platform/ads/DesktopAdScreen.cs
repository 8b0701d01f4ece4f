/*
 * Carries one ad from countdown to closing. Show sets the duration and kind, builds the views from
 * them and attaches the screen; Update then advances the elapsed time, calls Finish once when it
 * reaches the duration, and lets Refresh copy the state into the views. The screen moves only
 * forward, from counting to finished to closed, and pausing holds just the counting stage. Close
 * refuses until Finish has run, so Finished is raised before Closed.
 */
using System.Globalization;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Localization;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Platform.Ads;

/// <summary>
/// A full-screen ad over everything else: the clip plays under a countdown, and only once the countdown
/// has run out can the player close it (its close button, or Esc). The countdown holds while the
/// application is in the background.
/// </summary>
public sealed class DesktopAdScreen : Component
{
    /// <summary>Above every popup layer, so nothing of the game can be pressed while an ad plays.</summary>
    public const int SortOrder = 10_000;

    private double duration;
    private double elapsed;
    private bool rewarded;
    /// <summary>
    /// Remembers the second last written to the texts. The remaining seconds cannot be negative, so
    /// -1 makes the first Refresh write them.
    /// </summary>
    private long shownSecond = -1;

    private AdClipView clip = null!;
    private ImageView countdownRing = null!;
    private TextView countdownText = null!;
    private ButtonView closeButton = null!;
    private ImageView progress = null!;
    private TextView status = null!;

    public bool IsPaused { get; private set; }
    public bool IsFinished { get; private set; }
    public bool IsClosed { get; private set; }
    public double SecondsLeft => Math.Max(0, duration - elapsed);
    public ButtonView CloseButton => closeButton;

    /// <summary>The countdown has run out; the ad may be closed now.</summary>
    public event Action? Finished;
    /// <summary>The player closed the ad.</summary>
    public event Action? Closed;

    /// <summary>Builds the ad on its own top-most canvas and starts its countdown.</summary>
    public static DesktopAdScreen Show(GameHost host, string name, double seconds, bool rewarded)
    {
        var canvas = new CanvasView(name, CanvasLayer.OnTop, SortOrder);
        // Both values must be set before Build, which gives the duration to the clip and picks the
        // status text by kind.
        var screen = new DesktopAdScreen { duration = seconds, rewarded = rewarded };
        screen.Build(canvas);
        canvas.AddComponent(screen);
        host.PersistentRoot.AddChild(canvas);
        return screen;
    }

    private static string Text(string key) => LocalizationManager.instance?.GetString(key) ?? "";

    /// <summary>
    /// Replaces the literal mark instead of using a format call, so a text without it, even an
    /// empty one, passes through unchanged.
    /// </summary>
    private static string Format(string key, long seconds) =>
        Text(key).Replace("{0}", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private void Build(CanvasView canvas)
    {
        // The first child, so it lies under the ad's own controls and keeps presses from reaching
        // the game.
        canvas.AddChild(new InputBlocker("Blocker") { Color = Color.Black });
        // The clip gets the countdown's length, so its end card arrives as the ad becomes
        // closable.
        clip = canvas.AddChild(new AdClipView("Clip", duration)
        {
            Headline = Text("string_ad_headline"),
            Subline = Text("string_ad_subline"),
        });
        clip.Stretch();

        var badge = canvas.AddChild(new ImageView("AdBadge") { Color = Theme.Bar, CornerRadius = 22 });
        badge.Anchor(Vector2.Zero, new Vector2(190, 64), new Vector2(48, 60), Vector2.Zero);
        badge.AddChild(new TextView("Label", Text("string_ad_label"))
        {
            FontSize = Theme.TinySize, Bold = true, Color = Theme.TextSoft,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        }).Stretch();

        var corner = new Vector2(1, 0);
        var disc = canvas.AddChild(new ImageView("Countdown") { Shape = ImageShape.Circle, Color = Theme.Bar });
        disc.Anchor(corner, new Vector2(128, 128), new Vector2(-112, 124));
        countdownRing = disc.AddChild(new ImageView("Ring")
        {
            Shape = ImageShape.Ring, RingThickness = 10, Color = Theme.Gold,
            FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 1f,
        });
        countdownRing.Stretch(6, 6, 6, 6);
        countdownText = disc.AddChild(new TextView("Seconds")
        {
            FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Text,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
        countdownText.Stretch();

        closeButton = Widgets.IconButton(canvas, "CloseButton", Icons.Close, 128, Theme.Bar);
        // Has the same place and size as the countdown disc, which it replaces when the time is
        // up; until then it stays hidden.
        closeButton.Anchor(corner, new Vector2(128, 128), new Vector2(-112, 124));
        closeButton.Clicked += () => Close();
        closeButton.SetActive(false);

        var bar = canvas.AddChild(new ImageView("ProgressTrack") { Color = Theme.Bar, CornerRadius = 10 });
        bar.Anchor(new Vector2(0.5f, 1), new Vector2(984, 20), new Vector2(0, -120));
        progress = bar.AddChild(new ImageView("Progress")
        {
            Color = Theme.GoldLight, GradientColor = Theme.GoldDark, GradientDirection = GradientDirection.Horizontal,
            CornerRadius = 10, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left, FillAmount = 0,
        });
        progress.Stretch();

        status = canvas.AddChild(new TextView("Status")
        {
            FontSize = Theme.SmallSize, Color = Theme.TextSoft,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
        status.Anchor(new Vector2(0.5f, 1), new Vector2(984, 70), new Vector2(0, -190));
        // Fills in the texts and bars before the first Update, and needs all the views above to
        // exist.
        Refresh();
    }

    protected override void Update()
    {
        // The views are destroyed once the ad is closed, so nothing below may touch them.
        if (IsClosed) return;
        if (!IsFinished && !IsPaused)
        {
            // Unscaled time keeps the countdown running at real speed even if the game's time is
            // stopped.
            elapsed += host.Time.unscaledDeltaTime;
            if (elapsed >= duration) Finish();
        }
        // Runs after Finish, so the final status appears in the same frame in which the countdown
        // ends.
        Refresh();
        if (IsFinished && host.Input.GetKeyDown(Key.Escape)) Close();
    }

    private void Finish()
    {
        // Cuts off the overshoot of the last frame: 5.02 of 5 seconds becomes 5, and the progress
        // is exactly 1.
        elapsed = duration;
        IsFinished = true;
        // The ring's parent is the disc, so this hides the ring and the number together.
        countdownRing.Parent?.SetActive(false);
        closeButton.SetActive(true);
        // Raised after the state and the button have changed, so handlers already find the ad
        // closable.
        Finished?.Invoke();
    }

    private void Refresh()
    {
        // A duration of zero counts as complete, which avoids dividing zero by zero.
        progress.FillAmount = duration > 0 ? (float)(elapsed / duration) : 1f;
        countdownRing.FillAmount = 1f - progress.FillAmount;
        // Rounds up so that the number reaches 0 only at the end: 4.2 seconds left shows 5. The
        // tiny subtraction absorbs floating-point error, so a hair over 3 shows 3 and not 4.
        long second = (long)Math.Ceiling(SecondsLeft - 1e-9);
        // The texts are rewritten only when the whole second changes, while the bars above move
        // each frame. The step to 0 at the finish brings in the closing status.
        if (second == shownSecond) return;
        shownSecond = second;
        countdownText.Text = second.ToString(CultureInfo.InvariantCulture);
        status.Text = IsFinished
            ? Text(rewarded ? "string_ad_reward_earned" : "string_ad_can_close")
            : Format(rewarded ? "string_ad_reward_in" : "string_ad_close_in", second);
    }

    /// <summary>Holds the countdown and the clip while the application is in the background.</summary>
    public void SetPaused(bool paused)
    {
        // Update reads this to stop adding time; elapsed is kept, so the countdown resumes where
        // it stopped.
        IsPaused = paused;
        if (paused) clip.Pause();
        else if (!IsFinished) clip.Play();
    }

    /// <summary>Closes the ad as the player does; refused until the countdown has run out.</summary>
    public bool Close()
    {
        if (!IsFinished || IsClosed) return false;
        // Set before the node is destroyed and Closed is raised, so a repeated call from a handler
        // returns false and the event is raised once.
        IsClosed = true;
        node.Destroy();
        Closed?.Invoke();
        return true;
    }
}
