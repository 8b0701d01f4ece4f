/*
 * Carries a time as text.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record TimeBody(string Time);
