namespace Zelq.Game.Tests.Core;

/// <summary>Keys of the server side that the game never holds; tests use them where they act as the provider.</summary>
internal static class ProviderKeys
{
    /// <summary>The server's default offerwall completion key (Keys:OfferwallAppHash).</summary>
    public const string Offerwall = "7269d1adc22d0e01f0d36eca76cbb795";
}
