/*
 * Exercises the settings and options popups on a fixture with a save file: the sound switch, the
 * links, the gender choice, the version text and the example question. Open and Row reach a button
 * by its node name, and the tests then click it and look at the profile, the save counter, the
 * opened addresses or the popup that follows. Choices live in the profile behind
 * SaveManager.instance, not in the popup, so some tests open a popup again or start a second
 * fixture on the same folder to see that they were kept.
 */
using System.Numerics;
using Zelq.Engine.Platform;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Settings;
using Zelq.Testing;

namespace Zelq.Game.Tests.Ui;

public class SettingsTests
{
    /// <summary>
    /// Waits out the opening animation, so that the rows can be used when this returns.
    /// </summary>
    private static SettingsPopup Open(UiFixture f)
    {
        var popup = f.Popups.ShowSettings();
        f.T.Step(0.5);
        return popup;
    }

    /// <summary>
    /// Searches at any depth by node name. An unknown name gives null, which shows up only when the
    /// caller uses the result.
    /// </summary>
    private static ButtonView Row(BasePopup popup, string name) => (ButtonView)popup.node.FindDeep(name)!;
    private static string SoundText(BasePopup popup) => ((TextView)Row(popup, "Sound").Find("Label")!).Text;

    [Fact]
    public void Two_taps_on_sound_come_back_to_the_start_each_saving_and_announcing_once()
    {
        using var f = new UiFixture(withSave: true);
        var popup = Open(f);
        int notices = 0;
        GlobalCallbacks.SoundChangeDlg.Register(() => notices++);
        // Kept across both clicks: the switch changes this same object, so the value can be read
        // without loading again.
        var profile = SaveManager.instance!.saveObject!.ps;
        Assert.True(profile.soundOn);
        Assert.Equal("Sound: On", SoundText(popup));

        Row(popup, "Sound").Click();
        Assert.False(profile.soundOn);
        Assert.Equal("Sound: Off", SoundText(popup));
        Row(popup, "Sound").Click();
        // Exactly two saves and two notices for two clicks, so each click causes one of each.
        Assert.Equal((true, 2, 2), (profile.soundOn, SaveManager.instance.saveCounter, notices));

        LocalizationManager.instance!.ChangeLocale(LocalizationManager.German);
        // The open popup follows the language at once, with no frame in between.
        Assert.Equal("Ton: An", SoundText(popup));
        Assert.Same(popup, f.Popups.ShowSettings());
    }

    [Fact]
    public void The_sound_switch_survives_a_restart()
    {
        using var dir = new TempFolder("zelq-sound-");
        // The first fixture has to be disposed of before the second one starts, since both use the
        // same folder. What the second sees can only come from the files written by SaveNow.
        using (var f = new UiFixture(withSave: true, dataDir: dir))
        {
            Row(Open(f), "Sound").Click();
            f.SaveNow();
        }
        using (var f = new UiFixture(withSave: true, dataDir: dir))
        {
            var popup = Open(f);
            Assert.False(SaveManager.instance!.saveObject!.ps.soundOn);
            Assert.Equal("Sound: Off", SoundText(popup));
        }
    }

    [Theory]
    [InlineData("Contact", "mailto:support@zelq-lottery.example")]
    [InlineData("Terms", "https://zelq-lottery.example/terms/com.zelq.lottery")]
    [InlineData("Privacy", "https://zelq-lottery.example/privacy")]
    [InlineData("Community", "https://zelq-lottery.example/community")]
    [InlineData("News", "https://zelq-lottery.example/news")]
    [InlineData("Videos", "https://zelq-lottery.example/videos")]
    public void Each_link_opens_its_configured_address(string row, string url)
    {
        using var f = new UiFixture(withSave: true);
        Row(Open(f), row).Click();
        // The cast relies on the test host using an opener that only records addresses. Comparing
        // the whole list shows that one click opens one address.
        Assert.Equal([url], ((LoggingUrlOpener)f.Host.UrlOpener).Opened);
    }

    /// <summary>
    /// Two of the cases are well-formed addresses with a scheme other than a web one, and the third
    /// is no address at all. All three must end in a notice instead of a call to the opener.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    public void A_link_setting_that_is_not_a_web_address_is_not_handed_to_the_desktop(string setting)
    {
        using var f = new UiFixture(withSave: true);
        // Overrides the configured link before the settings popup is opened.
        GameSettings.Current.Set([new("Links:PrivacyUrl", setting)]);
        Row(Open(f), "Privacy").Click();
        Assert.Empty(((LoggingUrlOpener)f.Host.UrlOpener).Opened);
        var notice = Assert.IsType<SimplePopupBehaviour>(f.Popups.TopOpenPopup());
        Assert.Equal(UiFixture.Text("string_link_unavailable"), notice.description!.Text);
    }

    [Fact]
    public void Choosing_a_gender_twice_keeps_it_large_and_the_others_small_and_ticks_the_indicator()
    {
        using var f = new UiFixture(withSave: true);
        var options = f.Popups.ShowOptions();
        f.T.Step(0.5);
        var selection = options.mainPanel!.GetComponent<GenderSelection>()!;
        // Without a choice the indicator starts on its "not ok" picture.
        Assert.False(selection.okNotOk!.IsOk);
        Assert.True(selection.okNotOk.notOk!.activeSelf);

        f.Tap(Row(options, "Male"));
        f.T.Step(0.4);
        f.Tap(Row(options, "Male"));
        f.T.Step(0.4);
        // Index 1 is Male. The second tap must neither undo the choice nor scale again, which
        // would turn 1.1 into 1.21.
        Assert.Equal(new Vector2(1.1f, 1.1f), selection.genders[1].image!.Scale);
        Assert.Equal(new Vector2(0.9f, 0.9f), selection.genders[0].image!.Scale);
        Assert.True(selection.okNotOk.ok!.activeSelf);
        Assert.False(selection.okNotOk.notOk.activeSelf);

        // Opened again, the options show the choice made.
        options.DisableObject();
        // Long enough for the old popup to be gone, so that the next call makes a new one instead
        // of returning the old.
        f.T.Step(1);
        var again = f.Popups.ShowOptions();
        f.T.Step(0.5);
        var kept = again.mainPanel!.GetComponent<GenderSelection>()!;
        Assert.NotSame(selection, kept);
        // The new instance has had no tap, so its selection, tick and sizes come from the choice
        // that was kept.
        Assert.Equal(1, kept.Selected);
        Assert.True(kept.okNotOk!.ok!.activeSelf);
        Assert.Equal(new Vector2(1.1f, 1.1f), kept.genders[1].image!.Scale);
    }

    [Fact]
    public void The_options_tell_the_version_the_player_runs()
    {
        using var f = new UiFixture(withSave: true);
        var options = f.Popups.ShowOptions();
        f.T.Step(0.5);
        var version = (TextView)options.node.FindDeep("Version")!;
        Assert.True(version.activeInHierarchy);
        Assert.Equal("Version\n1.0.0", version.Text);
    }

    [Fact]
    public void The_example_option_counts_only_the_yeses()
    {
        using var f = new UiFixture(withSave: true);
        var options = f.Popups.ShowOptions();
        f.T.Step(0.5);
        // Fetched once and read after the loop; the options popup stays open below the questions.
        var counter = (TextView)options.node.FindDeep("ExampleCount")!;
        foreach (var answer in new[] { "Yes", "No", "Yes" })
        {
            Row(options, "Example").Click();
            var question = Assert.IsType<GenericPopupBehavior>(f.Popups.TopOpenPopup());
            Assert.Equal(OptionsButton.ExampleText, question.description!.Text);
            // A question ignores answers for the first moments after it opens, so a click without
            // this wait would be lost.
            f.T.Step(1);
            (answer == "Yes" ? question.yesAction : question.noAction)!.Click();
            f.T.Step(0.3);
        }
        // Three answers were given, two of them yes.
        Assert.Equal("2", counter.Text);
    }
}
