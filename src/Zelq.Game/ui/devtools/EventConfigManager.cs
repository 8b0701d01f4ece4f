/*
 * Runs the event configuration screen on top of the management SDK. Start wires the views and
 * begins a routine that waits for the texts, gets an SDK, fills in default inputs and loads the
 * list. Create, Delete and Force check CanAct, ask for confirmation and hand a task to Begin; that
 * task locks the screen, sends the request, shows the answer, unlocks and reads the list again.
 * The list in turn refills the rows, the cached inputs for each type and the visible fields. Views
 * must be assigned before Start, since the handlers are attached there.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Localization;
using Zelq.Game.Online.Management;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Devtools;

/// <summary>
/// The developer screen for event configurations: lists those of the running application, edits the
/// daily and the weekly one, creates and deletes them and makes the backend's scheduler run now. Each
/// answer is shown in a popup; while a request runs, the input lock covers the screen.
/// </summary>
public sealed class EventConfigManager : Component
{
    public const int Daily = 0;
    public const int Weekly = 1;

    /// <summary>
    /// Indexed by eventType, like realTypeKeys and typeButtons, so the daily entry has to come
    /// before the weekly one in each of them.
    /// </summary>
    public readonly string[] friendlyTypeKeys = ["string_eventconfig_type_daily", "string_eventconfig_type_weekly"];
    public readonly string[] realTypeKeys = [LotteryEvent.DailyTypeKey, LotteryEvent.WeeklyTypeKey];
    /// <summary>
    /// Scales the prize pool when that input is left blank: with 100000, a daily type gets 100000 *
    /// 1000 = 100,000,000 and a weekly one 100000 * 5000 = 500,000,000.
    /// </summary>
    public float vouchersToCurrency = 100000f;

    /// <summary>The selected type: <see cref="Daily"/> or <see cref="Weekly"/>.</summary>
    public int eventType = Daily;
    /// <summary>
    /// The values of the selected type. FillInputs replaces the whole collection, so code that runs
    /// later must read this field again and not hold on to an older collection.
    /// </summary>
    public InputValueCollection inputs = new();
    /// <summary>
    /// Inputs by event type, written when the type is switched and when the list is read. A type
    /// without an entry has been neither left nor received yet.
    /// </summary>
    public readonly Dictionary<int, InputValueCollection> cachedInputs = new();
    public GetConfigResult? lastResult;
    public readonly List<UiEventConfig> rows = new();
    public ManagementOnlineSdk? sdk;

    // Views, wired by the screen's builder.
    public readonly Dictionary<WhichInput, InputFieldView> inputFields = new();
    public readonly Dictionary<WhichInput, string> inputNameKeys = new();
    public ButtonView[] typeButtons = [];
    public RectView? rowsHolder;
    public Func<UiEventConfig>? rowTemplate;
    public TextView? listNotice;
    public RectView? inputLock;

    /// <summary>Where the name's random number comes from.</summary>
    public Random random = Random.Shared;
    public Func<ManagementOnlineSdk> sdkFactory = () => new ManagementOnlineSdk();

    /// <summary>The action that runs now, if any (tests wait for it).</summary>
    public Task? runningAction { get; private set; }

    /// <summary>
    /// A screen without a lock view counts as unlocked, which is why CanAct also looks at the
    /// running task.
    /// </summary>
    public bool IsLocked => inputLock is { activeSelf: true };

    protected override void Start()
    {
        // The handler looks up the inputs field at the moment an edit ends, so it still writes to
        // the right collection after FillInputs has swapped it.
        foreach (var (which, field) in inputFields)
            field.EndEdit += text => inputs[which] = text;
        for (int i = 0; i < typeButtons.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared, so with two buttons
            // both clicks would call SetType(2), which the range check there ignores.
            int type = i;
            typeButtons[i].Clicked += () => SetType(type);
        }
        ShowTypeButtons();
        StartRoutine(Starting());
    }

    private IEnumerator Starting()
    {
        // Stays up during the wait for the texts. On the normal path the refresh takes it down
        // again; the path without a backend has to do so itself.
        ShowLock();
        // The texts of the rows and popups must be there before the first answer is shown.
        yield return new WaitUntil(() => LocalizationManager.instance is not { localizationManagerLoaded: false });
        string? notifyUrl = null;
        try
        {
            notifyUrl = BackendUrls.SetWinnersNotifyUrl;
            // An SDK set beforehand is kept. If there was none and this step or the one before
            // throws, sdk stays null and CanAct refuses the three actions.
            sdk ??= sdkFactory();
        }
        catch (InvalidOperationException e)
        {
            // No backend to talk to: say so and leave the screen usable for reading.
            Log.Error("[Online] The event configuration tool has no backend: " + e.Message);
            FillInputs(InputValueCollection.Defaults(TimerUtility.CurrentTime, ""));
            ShowNotice(UiText.Format("string_eventconfig_no_backend", e.Message));
            HideLock();
            yield break;
        }
        // Defaults go in before the refresh, which then overwrites them if a configuration of the
        // selected type exists; otherwise they remain as a starting point.
        FillInputs(InputValueCollection.Defaults(TimerUtility.CurrentTime, notifyUrl));
        runningAction = Guarded(RefreshListAsync);
        yield return new WaitForTask(runningAction);
    }

    // ---------------------------------------------------------------- actions

    public void SetType(int newType)
    {
        if (newType is < Daily or > Weekly) return;
        StoreInputs();
        // Must happen before eventType changes, or the values would be filed under the new type.
        cachedInputs[eventType] = inputs.Copy();
        eventType = newType;
        ShowTypeButtons();
        // With nothing cached for the new type, the fields keep showing the values of the type
        // just left.
        if (cachedInputs.TryGetValue(newType, out var cached)) FillInputs(cached);
    }

    /// <summary>Gives the keyboard to the input.</summary>
    public void OnInputClick(int whichInt)
    {
        if (inputFields.TryGetValue((WhichInput)whichInt, out var field)) field.Focus();
    }

    public void Create()
    {
        if (!CanAct()) return;
        StoreInputs();
        // Exactly one of the two results is set, so built can be used once problem is known to be
        // null.
        var (built, problem) = EventConfigForm.Build(inputs, realTypeKeys[eventType], sdk!.appId, vouchersToCurrency, random);
        if (problem != null)
        {
            ShowMessage(UiText.Format(problem.ReasonKey, InputName(problem.Input)));
            return;
        }
        var question = UiText.Format("string_eventconfig_create_confirm", FriendlyType(), UiText.ShortDate(built!.Start), UiText.ShortDate(built.End),
            built.StartShift, built.EndShift);
        // The request is complete before the question is shown, so what gets sent is what was
        // confirmed, even if the inputs change meanwhile.
        Ask(question, () => Begin(() => CreateAsync(built.Request)));
    }

    public void Delete()
    {
        if (!CanAct()) return;
        var request = new DeleteConfigRequest { appId = sdk!.appId, type = realTypeKeys[eventType] };
        Ask(UiText.Format("string_eventconfig_delete_confirm", FriendlyType()), () => Begin(() => DeleteAsync(request)));
    }

    public void Force()
    {
        if (!CanAct()) return;
        Ask(UiText.Get("string_eventconfig_force_confirm"), () => Begin(ForceAsync));
    }

    /// <summary>
    /// No task yet counts as idle. The task check also covers the moment between an action's unlock
    /// and the lock of its refresh.
    /// </summary>
    private bool CanAct() => sdk != null && !IsLocked && runningAction is not { IsCompleted: false };

    private void Begin(Func<Task> action)
    {
        // Checked again because time passes between the question and the yes, and another action
        // may have begun in between.
        if (!CanAct()) return;
        runningAction = Guarded(action);
    }

    /// <summary>
    /// If the call throws, the lock is lifted and Guarded logs the exception; neither a message nor
    /// a refresh follows.
    /// </summary>
    private async Task CreateAsync(CreateConfigRequest request)
    {
        ShowLock();
        bool refused = true;
        try
        {
            var response = await sdk!.ChangeEventConfigAsync(request, 0);
            refused = response.error != null;
            ShowMessage(response.error is { } error
                ? UiText.Format("string_eventconfig_create_failed", error.ToString())
                : UiText.Get("string_eventconfig_create_done"));
        }
        finally
        {
            HideLock();
        }
        // After a refusal the developer fixes what was typed, so the stored configuration must not replace it.
        await RefreshListAsync(keepSelectedInputs: refused);
    }

    private async Task DeleteAsync(DeleteConfigRequest request)
    {
        ShowLock();
        try
        {
            var response = await sdk!.DeleteEventConfigAsync(request, 0);
            ShowMessage(response.error is { } error
                ? UiText.Format("string_eventconfig_delete_failed", error.ToString())
                : UiText.Get("string_eventconfig_delete_done"));
        }
        finally
        {
            HideLock();
        }
        // Runs after a failure too. The refresh overwrites only types present in the answer, so
        // the values of a deleted configuration stay in the form and can be used to create it
        // again.
        await RefreshListAsync();
    }

    private async Task ForceAsync()
    {
        ShowLock();
        try
        {
            // Here the result itself is the reason for the refusal, and null means success.
            var refused = await sdk!.ForceSchedulerAsync(0);
            ShowMessage(refused != null
                ? UiText.Format("string_eventconfig_force_failed", refused)
                : UiText.Get("string_eventconfig_force_done"));
        }
        finally
        {
            HideLock();
        }
        await RefreshListAsync();
    }

    /// <summary>
    /// Reads the configurations again; each becomes the inputs of its type, the selected type's too unless
    /// <paramref name="keepSelectedInputs"/>.
    /// </summary>
    private Task RefreshListAsync() => RefreshListAsync(keepSelectedInputs: false);

    private async Task RefreshListAsync(bool keepSelectedInputs)
    {
        ShowLock();
        try
        {
            var response = await sdk!.GetEventConfigAsync(0);
            lastResult = response.payload;
            // Old rows go even when the answer is an error, so the notice never stands beside an
            // outdated list.
            ClearRows();
            foreach (var config in response.payload?.arrayContainer ?? [])
            {
                if (config == null) continue;
                AddRow(config);
                int type = TypeIndex(config.type);
                // The row is already added at this point: the list shows the stored configuration
                // while the fields keep what was typed. Without this skip, if several entries map
                // to one type, the last one ends up in the inputs.
                if (type == eventType && keepSelectedInputs) continue;
                cachedInputs[type] = InputValueCollection.FromConfig(config);
                if (type == eventType) FillInputs(cachedInputs[type]);
            }
            if (response.error is { } error)
                ShowNotice(UiText.Format("string_eventconfig_list_failed", error.ToString()));
            else
                ShowNotice(rows.Count == 0 ? UiText.Get("string_eventconfig_list_empty") : null);
        }
        finally
        {
            HideLock();
        }
    }

    /// <summary>Runs an action to its end; whatever goes wrong is logged and never leaves the screen locked.</summary>
    private async Task Guarded(Func<Task> action)
    {
        try
        {
            // Called inside the try, so an exception thrown before the first await is caught as
            // well, and runningAction does not end up faulted by it.
            await action();
        }
        catch (Exception e)
        {
            Log.Error("[Online] The event configuration action failed: " + e);
            HideLock();
        }
    }

    // ---------------------------------------------------------------- inputs

    public static int TypeIndex(string? type) => type != null && type.ToLowerInvariant().Contains("week") ? Weekly : Daily;

    /// <summary>Takes what the inputs show, also from one still being edited.</summary>
    private void StoreInputs()
    {
        foreach (var (which, field) in inputFields) inputs[which] = field.Text;
    }

    private void FillInputs(InputValueCollection values)
    {
        // Copied because entries of cachedInputs are passed in, while the edit handlers write to
        // inputs.
        inputs = values.Copy();
        foreach (var (which, field) in inputFields) field.SetTextWithoutNotify(inputs[which]);
    }

    private string InputName(WhichInput which) => inputNameKeys.TryGetValue(which, out var key) ? UiText.Get(key) : which.ToString();

    private string FriendlyType() => UiText.Get(friendlyTypeKeys[eventType]);

    // ---------------------------------------------------------------- views

    private void AddRow(EventConfig config)
    {
        // Without a holder or a template no row is counted, and a successful refresh then shows
        // the notice for an empty list.
        if (rowsHolder == null || rowTemplate == null) return;
        var row = rowTemplate();
        rowsHolder.AddChild(row.node);
        row.SetData(config);
        rows.Add(row);
    }

    private void ClearRows()
    {
        // Rows whose view is already gone are skipped, then forgotten with the rest.
        foreach (var row in rows)
            if (row.IsAlive) row.node.Destroy();
        rows.Clear();
    }

    private void ShowNotice(string? text)
    {
        if (listNotice == null) return;
        listNotice.Text = text ?? "";
        listNotice.SetActive(text != null);
    }

    private void ShowLock()
    {
        if (inputLock == null) return;
        inputLock.SetActive(true);
        // Brought to the front each time, so it also covers siblings added since it was last
        // shown.
        inputLock.SetAsLastSibling();
    }

    private void HideLock() => inputLock?.SetActive(false);

    private static void ShowMessage(string text)
    {
        if (PopupFactory.instance is { } popups) popups.ShowSimplePopup(text);
        else Log.Warning("No popup layer to show: " + text);
    }

    private static void Ask(string question, Action onYes)
    {
        // Without a popup layer nobody can confirm, so the action is not run.
        if (PopupFactory.instance is { } popups) popups.ShowGenericPopup("", question, onYes);
        else Log.Warning("No popup layer to ask: " + question);
    }

    private void ShowTypeButtons()
    {
        for (int i = 0; i < typeButtons.Length; i++) SetTypeButtonLook(typeButtons[i], i == eventType);
    }

    private static void SetTypeButtonLook(ButtonView button, bool active)
    {
        button.Color = active ? Theme.GoldLight : Theme.ButtonSecondaryLight;
        button.GradientColor = active ? Theme.Gold : Theme.ButtonSecondary;
        if (button.Find("Label") is TextView label) label.Color = active ? Theme.TextOnGold : Theme.Text;
    }
}
