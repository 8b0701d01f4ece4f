using Zelq.Game.Economy;

namespace Zelq.Game.Core.Callbacks;

public static partial class GlobalCallbacks
{
    /// <summary>Raised after a balance of the currency was read anew.</summary>
    public static GenericVoidDelegate<Currency> CurrencyChangedDlg => Get<GenericVoidDelegate<Currency>>(nameof(CurrencyChangedDlg));
}
