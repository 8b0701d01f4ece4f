/*
 * Checks how screen requests turn into visible windows, menu states and change notices. Scene
 * builds the main scene and records each announced change; the tests then click menu buttons or
 * send requests through GlobalCallbacks and step frames. A request takes effect in two stages,
 * hiding the old window at once and showing the new one within the frame, so a test has to run a
 * frame before it looks at the result. The drawing events used in the last test act on the menu as
 * a whole, separately from the selected screen.
 */
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Sound;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Scene;

namespace Zelq.Game.Tests.Ui;

public class NavigationTests
{
    private sealed class Scene
    {
        public readonly UiFixture F;
        public readonly CanvasView Canvas;
        public readonly List<LotteryScreenType> Changed = new();

        /// <summary>
        /// The listener is registered before the build so that the opening of the first screen is
        /// recorded too. The two frames let that window appear before a test looks.
        /// </summary>
        public Scene(UiFixture f)
        {
            F = f;
            GlobalCallbacks.ScreenChangedDlg.Register(Changed.Add);
            Canvas = MainSceneBuilder.Build(f.Host);
            f.T.Frames(2);
        }

        public RectView Window(LotteryScreenType type) => (RectView)Canvas.Find("Screens/" + type + "Screen")!;
        public ButtonView MenuButton(string name) => (ButtonView)Canvas.Find("Menu/" + name)!;
        public LotteryMenuButton Menu(string name) => MenuButton(name).GetComponent<LotteryMenuButton>()!;
        public static void Request(LotteryScreenType type) => GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(type);

        /// <summary>
        /// Finds the open windows by asking for each enum value's node. A value without a node
        /// yields null, which fails the pattern, so such a value is simply left out.
        /// </summary>
        public LotteryScreenType[] Shown() =>
            Enum.GetValues<LotteryScreenType>().Where(t => Canvas.Find("Screens/" + t + "Screen") is { activeSelf: true }).ToArray();
    }

    [Fact]
    public void The_main_screen_opens_first_and_asking_for_it_again_changes_nothing()
    {
        using var f = new UiFixture();
        var s = new Scene(f);
        Assert.Equal([LotteryScreenType.MainScreen], s.Shown());
        Assert.Equal([LotteryScreenType.MainScreen], s.Changed);
        // Opening the first screen plays one sound; the count is checked again below to show that
        // the repeated request plays none.
        Assert.Equal([SoundType.PopupPanel], f.Sounds.played);
        Assert.True(s.Menu("Lottery").backgroundHighlight!.activeSelf);
        // The button of the current screen is highlighted and cannot be clicked, while the others
        // can.
        Assert.False(s.MenuButton("Lottery").Interactable);
        Assert.True(s.MenuButton("Tickets").Interactable);

        Scene.Request(LotteryScreenType.MainScreen);
        f.T.Frames(2);
        Assert.Equal([LotteryScreenType.MainScreen], s.Changed);
        Assert.Single(f.Sounds.played);
    }

    [Fact]
    public void A_menu_button_hides_the_old_window_at_once_and_shows_the_new_one_at_the_end_of_the_frame()
    {
        using var f = new UiFixture();
        var s = new Scene(f);
        var clicked = new List<LotteryScreenType>();
        LotteryMenuButton.MenuButtonClickEvent.Register(clicked.Add);

        s.MenuButton("Tickets").Click();
        // Between the click and the end of the frame no window is visible at all.
        Assert.Empty(s.Shown());
        f.T.Frame();
        Assert.Equal([LotteryScreenType.Tickets], s.Shown());
        Assert.Equal([LotteryScreenType.Tickets], clicked);
        Assert.Equal([LotteryScreenType.MainScreen, LotteryScreenType.Tickets], s.Changed);
        Assert.True(s.Menu("Tickets").IsSelected);
        Assert.False(s.Menu("Lottery").backgroundHighlight!.activeSelf);
        Assert.True(s.MenuButton("Lottery").Interactable);

        // Two requests in one frame: the last one wins and only it is announced.
        Scene.Request(LotteryScreenType.Winners);
        Scene.Request(LotteryScreenType.Lottery);
        f.T.Frame();
        Assert.Equal([LotteryScreenType.Lottery], s.Shown());
        Assert.Equal(LotteryScreenType.Lottery, s.Changed[^1]);
        // Main screen, Tickets and Lottery make three; Winners was overridden within the frame and
        // never announced.
        Assert.Equal(3, s.Changed.Count);
        // The drawing screen shares the Lottery button with the main screen.
        Assert.True(s.Menu("Lottery").IsSelected);
        Assert.False(s.MenuButton("Lottery").Interactable);
    }

    [Fact]
    public void Get_coins_without_an_offerwall_explains_and_stays_on_the_screen()
    {
        using var f = new UiFixture();
        var s = new Scene(f);
        // The button leads to a popup instead of a screen, so neither the visible window nor the
        // list of changes moves.
        f.Tap(s.MenuButton("GetCoins"));
        f.T.Frame();
        var popup = Assert.IsType<SimplePopupBehaviour>(Assert.Single(f.Popups.activePopups));
        Assert.Equal(UiFixture.Text("string_offerwall_cannot_show"), popup.description!.Text);
        Assert.Equal([LotteryScreenType.MainScreen], s.Shown());
        Assert.Equal([LotteryScreenType.MainScreen], s.Changed);
    }

    [Fact]
    public void A_screen_without_a_window_is_refused_and_the_current_one_stays()
    {
        using var f = new UiFixture();
        var s = new Scene(f);
        // None has no window to show. The old window must not be hidden before that is known, or
        // the scene would be left empty.
        Scene.Request(LotteryScreenType.None);
        f.T.Frames(2);
        Assert.Equal([LotteryScreenType.MainScreen], s.Shown());
    }

    [Fact]
    public void During_a_draw_the_menu_slides_away_and_stays_unusable_until_it_is_reset()
    {
        using var f = new UiFixture();
        var s = new Scene(f);
        var menu = (RectView)s.Canvas.Find("Menu")!;
        var container = menu.GetComponent<AnimateMenuContainer>()!;
        // Taken before the slide, because the reset has to bring the menu back to exactly this
        // position.
        var home = menu.AnchoredPosition;

        Zelq.Game.Lottery.DrawingScreenUI.StartedDrawingEvent.NotifyAction();
        Scene.Request(LotteryScreenType.Lottery);
        f.T.Step(1);
        // This would also pass on an empty list; the last assertion, which names four entries,
        // rules that out.
        Assert.All(container.buttonsToDisable, b => Assert.False(b.Interactable));
        // The screen request made during the slide must not bring the menu back: it has to end up
        // more than its own height away.
        Assert.True(menu.AnchoredPosition.Y > home.Y + Zelq.Game.Ui.Look.Theme.MenuHeight);

        Zelq.Game.Lottery.LotteryCheckTicketsPopup.FinishCurrentEvent.NotifyAction();
        f.T.Step(1);
        Assert.Equal(home, menu.AnchoredPosition);
        // The reset does not simply enable everything. The first button stays off, in line with
        // the rule that the button of the current screen cannot be clicked.
        Assert.Equal([false, true, true, true], container.buttonsToDisable.Select(b => b.Interactable));
    }
}
