using Zelq.Engine;

namespace Zelq.Game.Ui.Settings;

/// <summary>A choice among gender options; choosing ticks the indicator. The choice is not stored.</summary>
public sealed class GenderSelection : Component
{
    public OkNotOk? okNotOk;
    public List<GenderOption> genders = new();

    public int Selected { get; private set; } = -1;

    public void SelectOption(int which)
    {
        for (int i = 0; i < genders.Count; i++)
            if (i != which) genders[i].SelectMe(false);
        if (which >= 0 && which < genders.Count) genders[which].SelectMe(true);
        Selected = which;
        okNotOk?.SetOk(true);
    }
}
