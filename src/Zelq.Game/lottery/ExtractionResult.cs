namespace Zelq.Game.Lottery;

/// <summary>The outcome of checking the tickets of one draw: the best hit count among winners and the vouchers won.</summary>
public readonly record struct ExtractionResult(int matchedNumbers, int wonVouchers);
