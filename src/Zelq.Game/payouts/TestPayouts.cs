using System.Collections;
using System.Globalization;
using System.Text;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Payouts;

/// <summary>
/// A developer screen, unreachable in normal play: moves the whole vault to the wallet, lists the
/// payouts so far and requests a payout of the whole wallet, writing each step to its text.
/// </summary>
public sealed class TestPayouts : Component
{
    public TextView? text;

    private readonly StringBuilder report = new();

    protected override void OnEnable() => StartRoutine(Run());

    private void Write(string line)
    {
        report.AppendLine(line);
        if (text != null) text.Text = report.ToString();
        Log.Info("[Payouts] " + line);
    }

    private IEnumerator Run()
    {
        report.Clear();
        yield return new WaitUntil(() => OnlineManager.instance is { isInitialized: true });
        var online = OnlineManager.instance!;
        int vault = online.VaultAmount;
        if (vault > 0)
            yield return online.TransferToWallet(vault, ok => Write($"transfer of {vault} vouchers: {(ok ? "done" : "failed")}"));
        List<WalletLog.Entry>? entries = null;
        yield return online.RetrievePayoutsStatus(list => entries = list);
        foreach (var entry in entries ?? [])
            Write($"{entry.CreatedAt.ToString(CultureInfo.InvariantCulture)}  {entry.extra?.amount.ToString("F2", CultureInfo.InvariantCulture)}  {entry.extra?.status}");
        int wallet = online.WalletAmount;
        Write($"payout of {wallet} vouchers requested");
        yield return online.RequestPayout(wallet, result => Write("payout: " + result), "");
    }
}
