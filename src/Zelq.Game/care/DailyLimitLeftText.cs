using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Ui;

namespace Zelq.Game.Care;

/// <summary>Shows near a buy button how many tickets today's limit still allows; empty without a limit.</summary>
public sealed class DailyLimitLeftText : Component
{
    private const float RecheckSeconds = 30;
    public TextView? label;
    private CareManager? care;
    private float sinceCheck;

    protected override void OnEnable()
    {
        care = CareManager.instance;
        if (care != null) care.Changed += Show;
        Show();
    }

    protected override void OnDisable()
    {
        if (care != null) care.Changed -= Show;
        care = null;
    }

    // The day can end while the screen is open.
    protected override void Update()
    {
        sinceCheck += host.Time.unscaledDeltaTime;
        if (sinceCheck < RecheckSeconds) return;
        sinceCheck = 0;
        Show();
    }

    private void Show()
    {
        if (label == null) return;
        var left = care?.LeftToday;
        var text = left is { } n ? UiText.Format("string_care_limit_left", n) : "";
        if (label.Text != text) label.Text = text;
    }

    /// <summary>A small label under a buy button, with its updater.</summary>
    public static TextView Attach(RectView parent, float x, float y, float width, float height)
    {
        var text = Zelq.Game.Ui.Look.Widgets.Label(parent, "DailyLimitLeft", "", Zelq.Game.Ui.Look.Theme.TinySize, Zelq.Game.Ui.Look.Theme.GoldLight);
        text.Place(x, y, width, height);
        text.AddComponent(new DailyLimitLeftText { label = text });
        return text;
    }
}
