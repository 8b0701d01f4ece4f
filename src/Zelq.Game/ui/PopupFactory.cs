using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Ui.Settings;

namespace Zelq.Game.Ui;

/// <summary>
/// Creates the ordinary popups on the popup layer, each at once and on top of those already open, and
/// keeps the list of open popups (of both layers).
/// </summary>
public sealed class PopupFactory : PersistentSingleton<PopupFactory>
{
    public CanvasView? canvas;
    public Func<SimplePopupBehaviour> SimplePopupRef = PopupTemplates.Simple;
    public Func<GenericPopupBehavior> GenericPopupRef = PopupTemplates.Generic;
    public Func<PreVideoPopupBehaviour> PreVideoPopupRef = PopupTemplates.PreVideo;
    public Func<AdPlaceholderBehaviour> AdPlaceholderRef = PopupTemplates.AdPlaceholder;
    public Func<WaitTimerPopupBehavior> waitTimerPopupRef = PopupTemplates.WaitTimer;
    public Func<LanguageSelectPopupBehaviour> LanguageSelectPopupRef = PopupTemplates.LanguageSelect;
    public Func<MonthPopupBehaviour> MonthSelectPopupRef = PopupTemplates.Month;
    public readonly List<BasePopup> activePopups = new();

    private LanguageSelectPopupBehaviour? languagePopup;

    /// <summary>A popup layer with its factory, kept for the whole run.</summary>
    public static PopupFactory Create(Node parent)
    {
        var layer = new CanvasView("PopupCanvas", CanvasLayer.Popup);
        var factory = layer.AddComponent<PopupFactory>();
        parent.AddChild(layer);
        return factory;
    }

    protected override void OnAwake()
    {
        canvas ??= node as CanvasView ?? throw new InvalidOperationException("The popup factory must sit on a canvas.");
        GlobalCallbacks.PopupOpened.Register(OnPopupOpened);
        GlobalCallbacks.PopupClosed.Register(OnPopupClosed);
    }

    protected override void Update() => PopupKeys.Handle(host.Input, TopOpenPopup);

    protected override void OnDestroy()
    {
        GlobalCallbacks.PopupOpened.Unregister(OnPopupOpened);
        GlobalCallbacks.PopupClosed.Unregister(OnPopupClosed);
    }

    private void OnPopupOpened(BasePopup popup)
    {
        if (!activePopups.Contains(popup)) activePopups.Add(popup);
    }

    private void OnPopupClosed(BasePopup popup) => activePopups.Remove(popup);

    private T Create<T>(Func<T> template) where T : BasePopup
    {
        var popup = template();
        canvas!.AddChild(popup.node);
        return popup;
    }

    public SimplePopupBehaviour ShowSimplePopup(string description, Action? onOkAction = null)
    {
        var popup = Create(SimplePopupRef);
        popup.Show(canvas!, description, onOkAction);
        return popup;
    }

    /// <param name="title">Kept for callers that name their question; the popup does not show it.</param>
    public GenericPopupBehavior ShowGenericPopup(string title, string description, Action? onYesAction,
        Action? onNoAction = null, string? overrideYesText = null)
    {
        var popup = Create(GenericPopupRef);
        popup.Show(canvas!, description, onYesAction, onNoAction, overrideYesText);
        return popup;
    }

    public PreVideoPopupBehaviour ShowPreVideoPopup(string description, Action? onYesAction, Action? onNoAction)
    {
        var popup = Create(PreVideoPopupRef);
        popup.Show(canvas!, description, onYesAction, onNoAction);
        return popup;
    }

    public AdPlaceholderBehaviour ShowAdPlaceholder(Action? onFinish, Action? onCloseEarly)
    {
        var popup = Create(AdPlaceholderRef);
        popup.Show(canvas!, onFinish, onCloseEarly);
        return popup;
    }

    public WaitTimerPopupBehavior ShowWaitTimerPopup(DateTime waitUntilDt)
    {
        var popup = Create(waitTimerPopupRef);
        popup.Show(canvas!, waitUntilDt);
        return popup;
    }

    public MonthPopupBehaviour ShowMonthPopup(IMonthSelectable winningTicketScreen, Action? onSelected)
    {
        var popup = Create(MonthSelectPopupRef);
        popup.Show(canvas!, winningTicketScreen, onSelected);
        return popup;
    }

    /// <summary>Shows the one language popup, made on first use and only hidden when closed.</summary>
    public LanguageSelectPopupBehaviour ShowLanguageSelectPopup()
    {
        if (languagePopup is not { IsAlive: true }) languagePopup = Create(LanguageSelectPopupRef);
        languagePopup.node.SetAsLastSibling();
        if (!languagePopup.IsOpen) languagePopup.Initialize(canvas!, null, true);
        return languagePopup;
    }

    /// <summary>The settings menu; while one is open, that one.</summary>
    public SettingsPopup ShowSettings() => ShowSingle(PopupTemplates.Settings);

    /// <summary>The further options, opened from the settings menu.</summary>
    public OptionsSubmenu ShowOptions() => ShowSingle(PopupTemplates.Options);

    /// <summary>The limits and aids of play, opened from the settings menu.</summary>
    public Care.CareSettingsPopup ShowCareSettings(Care.CareManager care)
    {
        var open = activePopups.OfType<Care.CareSettingsPopup>().FirstOrDefault(p => p.IsAlive && p.IsOpen);
        if (open != null) return open;
        var popup = Create(Care.CarePopupTemplates.Settings);
        popup.Show(canvas!, care);
        return popup;
    }

    public Care.PlayReminderPopup ShowPlayReminder(Care.CareManager care)
    {
        var popup = Create(Care.CarePopupTemplates.Reminder);
        popup.Show(canvas!, care);
        return popup;
    }

    private T ShowSingle<T>(Func<T> template) where T : BasePopup
    {
        var open = activePopups.OfType<T>().FirstOrDefault(p => p.IsAlive && p.IsOpen);
        if (open != null) return open;
        var popup = Create(template);
        popup.Initialize(canvas!, null, false);
        return popup;
    }

    /// <summary>Closes every open popup but <paramref name="exceptFor"/>. The blocking popup stays: only its own close removes it.</summary>
    public void CloseActivePopups(BasePopup? exceptFor = null)
    {
        foreach (var popup in activePopups.ToArray())
        {
            if (popup == exceptFor || popup is BlockingPopupBehaviour) continue;
            popup.DisableObject();
            activePopups.Remove(popup);
        }
    }

    /// <summary>The popup drawn on top of all others (on either layer) that is still open, if any.</summary>
    public BasePopup? TopOpenPopup() =>
        activePopups.Where(p => p.IsAlive && p.IsOpen)
            .OrderBy(p => p.node.Parent is CanvasView c ? (int)c.Layer : 0)
            .ThenBy(p => p.node.GetSiblingIndex())
            .LastOrDefault();
}
