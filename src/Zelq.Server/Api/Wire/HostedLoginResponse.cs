/*
 * Answers a login with the player, the session ticket and whether the account is new.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record HostedLoginResponse(string PlayerId, string SessionTicket, bool NewlyCreated);
