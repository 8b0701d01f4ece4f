/*
 * Connects the settings rows to the sound switch in the saved profile and to links taken from the
 * configuration. While enabled it listens for language changes, and ShowSound redraws the sound
 * row from the profile, which is the only place the switch is stored. The link methods differ only
 * in the address they build; OpenLink checks it, opens it or tells the player that it failed.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Settings;

/// <summary>The settings menu's switches and links: sound, contact, legal pages and the social pages.</summary>
public sealed class SettingsSubmenu : Component
{
    public TextView? soundText;
    public IconView? soundButton;
    public IconPainter soundOnSprite = Icons.SoundOn;
    public IconPainter soundOffSprite = Icons.SoundOff;

    /// <summary>The profile's sound switch; off when no save is loaded.</summary>
    public bool soundOn
    {
        get => SaveManager.instance?.saveObject?.ps.soundOn ?? false;
        set
        {
            // Without a loaded profile the new value is dropped, and the getter goes on answering
            // false.
            var profile = SaveManager.instance?.saveObject?.ps;
            if (profile != null) profile.soundOn = value;
        }
    }

    protected override void OnEnable()
    {
        LocalizationManager.OnLanguageChanged.Register(ShowSound);
        // The first display waits in a routine, since the managers may not exist yet when the menu
        // is enabled.
        StartRoutine(ShowWhenReady());
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged.Unregister(ShowSound);

    private IEnumerator ShowWhenReady()
    {
        yield return new WaitUntil(() => SaveManager.exists);
        yield return new WaitUntil(() => LocalizationManager.exists);
        ShowSound();
    }

    public void TurnSoundOnOff()
    {
        if (!SaveManager.exists) return;
        soundOn = !soundOn;
        // The save is requested after the profile has changed, and the row is redrawn last from
        // the stored value.
        SaveManager.instance!.RequestSave();
        ShowSound();
    }

    public void ShowSound()
    {
        bool on = soundOn;
        if (soundText != null) soundText.Text = UiText.Get(on ? "string_settings_sound_on" : "string_settings_sound_off");
        if (soundButton != null) soundButton.Painter = on ? soundOnSprite : soundOffSprite;
        // Listeners are notified on every redraw, so also after a language change or on enabling,
        // not just when the switch was flipped.
        GlobalCallbacks.SoundChangeDlg.NotifyAction();
    }

    /// <summary>
    /// An empty address leaves a bare mail link, which IsOpenable refuses because it has no user or
    /// host.
    /// </summary>
    public void ContactUs() => OpenLink("mailto:" + GameSettings.Current["Links:SupportEmail"]);

    /// <summary>
    /// A base ending in "?id=" takes the identifier directly, while one ending in "/terms" gets a
    /// slash first.
    /// </summary>
    public void TermsOfService() => OpenLink(JoinPath(GameSettings.Current["Links:TermsBaseUrl"], host.App.Identifier));

    public void PrivacyPolicy() => OpenLink(GameSettings.Current["Links:PrivacyUrl"]);

    public void OpenSocialPage1() => OpenLink(GameSettings.Current["Links:Social1"]);
    public void OpenSocialPage2() => OpenLink(GameSettings.Current["Links:Social2"]);
    public void OpenSocialPage3() => OpenLink(GameSettings.Current["Links:Social3"]);

    /// <summary>The base address followed by the path, with one slash between them unless the base ends a query or a path already.</summary>
    public static string JoinPath(string baseUrl, string path) =>
        baseUrl.Length == 0 || baseUrl[^1] is '/' or '=' or '?' or '#' ? baseUrl + path : baseUrl + "/" + path;

    /// <summary>Only web and mail addresses go to the desktop; anything else configured is refused.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp ||
         uri.Scheme == Uri.UriSchemeMailto && uri.UserInfo.Length > 0 && uri.Host.Length > 0);

    private void OpenLink(string url)
    {
        // The opener is called only for an address that passed the check; a refused address and a
        // failed opening both end in the warning and the popup.
        if (IsOpenable(url) && host.UrlOpener.Open(url)) return;
        Log.Warning($"The link '{url}' cannot be opened.");
        PopupFactory.instance?.ShowSimplePopup(UiText.Get("string_link_unavailable"), null);
    }
}
