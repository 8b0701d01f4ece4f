/*
 * Holds the index of the chosen option and keeps it in the preferences. Start and SelectOption
 * both go through Show, which scales the options and ticks the indicator; only SelectOption writes
 * the preference.
 */
using Zelq.Engine;

namespace Zelq.Game.Ui.Settings;

/// <summary>A choice among gender options; choosing ticks the indicator. The choice is kept in the preferences and shown again.</summary>
public sealed class GenderSelection : Component
{
    public const string PreferenceKey = "options.gender";

    public OkNotOk? okNotOk;
    public List<GenderOption> genders = new();

    public int Selected { get; private set; } = -1;

    protected override void Start()
    {
        int kept = host.Preferences.GetInt(PreferenceKey, -1);
        // With nothing saved, or an index past the end of the list, Selected stays -1.
        if (kept >= 0 && kept < genders.Count) Show(kept);
    }

    public void SelectOption(int which)
    {
        Show(which);
        if (which >= 0 && which < genders.Count) host.Preferences.SetInt(PreferenceKey, which);
    }

    private void Show(int which)
    {
        for (int i = 0; i < genders.Count; i++)
            if (i != which) genders[i].SelectMe(false);
        if (which >= 0 && which < genders.Count) genders[which].SelectMe(true);
        Selected = which;
        okNotOk?.SetOk(true);
    }
}
