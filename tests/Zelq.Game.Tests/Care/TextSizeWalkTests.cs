/*
 * Runs the game at 150 percent text size and clicks through its main screens, first in English and
 * then in German. Walk does the driving: Click waits for a button and presses it, and Check lays
 * out what is drawn and adds each text that outgrows its box to Overflows. Overflows are only
 * collected on the way and asserted at the end, so one run reports them for all visited screens,
 * while a failed click ends the test at once. The steps build on each other: the tutorial is
 * skipped first, and popups are closed before the walk goes on.
 */
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Engine.UI;
using Zelq.Game.Care;
using Zelq.Game.Core.Startup;
using Zelq.Game.Localization;
using Zelq.Game.Ui;
using Zelq.Server;
using Zelq.Game.Tests.Online;
using Zelq.Testing;

namespace Zelq.Game.Tests.Care;

/// <summary>The whole game headless at the largest text size, against the real server, screen by screen.</summary>
public class TextSizeWalkTests
{
    private sealed class Walk(TestHost t)
    {
        public List<string> Overflows { get; } = new();

        /// <summary>
        /// The scene is searched before the persistent root, so a path present in both gives the
        /// scene's node.
        /// </summary>
        private Node? Find(string path) => t.Host.SceneRoot.Find(path) ?? t.Host.PersistentRoot.Find(path);

        public bool Click(string path)
        {
            // A button that stays missing, inactive or not interactable for 30 game seconds gives
            // false instead of an exception, and the caller asserts on that.
            if (!t.StepUntil(() => Find(path) is ButtonView { activeInHierarchy: true, Interactable: true }, maxGameSeconds: 30)) return false;
            ((ButtonView)Find(path)!).Click();
            t.Step(2);
            return true;
        }

        /// <summary>Every shown text whose laid-out width, or height, passes its box's.</summary>
        public void Check(string screen)
        {
            // The sizes read below are only valid for the current language and text size once the
            // layout has been redone.
            t.Host.UpdateLayout();
            foreach (var root in t.Host.DrawingRoots())
                foreach (var text in root.Descendants().OfType<TextView>())
                {
                    // Leaves out texts that a player cannot see, and boxes without a width to
                    // measure against.
                    if (!text.activeInHierarchy || text.EffectiveAlpha <= 0.01f || text.PlainText.Trim().Length == 0 || text.Size.X <= 0) continue;
                    var bounds = text.GetTextBounds();
                    // One unit of slack is allowed: in a box 100 wide, 101 passes and 101.5 is
                    // reported. A box of height 0 is judged by its width alone.
                    if (bounds.Width > text.Size.X + 1f || text.Size.Y > 0 && bounds.Height > text.Size.Y + 1f)
                        Overflows.Add($"{screen}: {text.Path} \"{text.PlainText}\" takes {bounds.Width:0} x {bounds.Height:0} in a box of {text.Size.X:0} x {text.Size.Y:0} at {text.RenderedFontSize} ({text.FontSize}, {text.LineCount} lines, auto {text.AutoSize})");
                }
        }
    }

    [Fact]
    public async Task Every_screen_keeps_its_texts_inside_their_boxes_at_150_percent()
    {
        using var dir = new TempFolder("zelq-text-walk-");
        using var t = new TestHost(new GameHostOptions { Preferences = new Preferences(null), Paths = dir.AppPaths });
        await using var server = await InProcessServer.StartAsync(new ZelqServerOptions { ScheduleProfile = "demo", TimeProvider = t.Clock }, runDueWork: true);
        // Comes before GameEntry.Start, so that the starting game already talks to the in-process
        // server.
        ClientBackend.Real(server.BaseUrl);
        GameEntry.Start(t.Host);
        Assert.True(t.StepUntil(() => t.Host.Scenes.ActiveSceneIndex == (int)SceneIndex.MainMenu && CareManager.exists,
            maxGameSeconds: 120, wallTimeout: TimeSpan.FromSeconds(60)), "the main scene did not open");
        CareManager.instance!.TextSizePercent = 150;
        Assert.Equal(1.5f, t.Host.TextScale);

        var walk = new Walk(t);
        Assert.True(walk.Click("LotteryTutorialManager/TutorialCanvas/Step_1_Welcome/Card/Skip"));
        foreach (var language in new[] { LocalizationManager.English, LocalizationManager.German })
        {
            LocalizationManager.instance!.ChangeLocale(language);
            t.Step(1);
            var menuLabel = (TextView)(t.Host.SceneRoot.Find("MainCanvas/Menu/Lottery/Label") ?? t.Host.PersistentRoot.Find("MainCanvas/Menu/Lottery/Label"))!;
            // Shows that the new language has reached the menu; otherwise the German round could
            // measure English texts unnoticed.
            Assert.Equal(language == LocalizationManager.German ? "Lotterie" : "Lottery", menuLabel.Text);
            walk.Check(language + " main");
            foreach (var tab in new[] { "Tickets", "Winners", "Lottery" })
            {
                Assert.True(walk.Click("MainCanvas/Menu/" + tab), tab);
                walk.Check(language + " " + tab);
            }
            foreach (var row in new[] { "Care", "Options", "Language" })
            {
                // Settings are opened anew for each row, because CloseActivePopups ends the round
                // before.
                Assert.True(walk.Click("MainCanvas/TopBar/Settings"));
                walk.Check(language + " settings");
                Assert.True(walk.Click("PopupCanvas/SettingsPopup/Panel/" + row));
                walk.Check(language + " " + row);
                PopupFactory.instance!.CloseActivePopups();
                t.Step(1);
            }
            Assert.True(walk.Click("MainCanvas/Screens/MainScreenScreen/BuyTicket/BuyTicketButton"));
            walk.Check(language + " picking");
            Assert.True(walk.Click("MainCanvas/Lottery/PickNumbersPopup/Panel/Close"));
        }

        Assert.True(walk.Overflows.Count == 0, string.Join("\n", walk.Overflows));
    }
}
