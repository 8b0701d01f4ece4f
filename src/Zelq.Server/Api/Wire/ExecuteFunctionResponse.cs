/*
 * Wraps a function's result, typed as object so that differing bodies fit.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record ExecuteFunctionResponse(object FunctionResult);
