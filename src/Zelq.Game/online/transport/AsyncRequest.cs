using Microsoft.Extensions.Logging;
using Zelq.Engine;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Online.Transport;

/// <summary>
/// One endpoint: path, method and response shape bound to a <see cref="SessionApi"/>. Calls of one
/// endpoint run one after another; a waiting call never blocks the thread.
/// </summary>
public class AsyncRequest<TRequest, TResult>
    where TRequest : OnlineRequestCommon, new()
    where TResult : OnlineResultCommon
{
    private static ILogger Logger => Log.For(typeof(AsyncRequest<,>));

    public readonly string endpoint;
    public readonly ApiMethodType methodType;
    public SessionApi? internalApi;
    public readonly bool isResponseContainerlessArray;
    public readonly SemaphoreSlim requestSemaphore = new(1, 1);

    /// <summary>Whether each call is a money move that sends one Idempotency-Key across all of its retries.</summary>
    public readonly bool idempotent;

    public AsyncRequest(string endpoint, ApiMethodType methodType, bool isResponseContainerlessArray, bool idempotent = false)
    {
        this.endpoint = endpoint;
        this.methodType = methodType;
        this.isResponseContainerlessArray = isResponseContainerlessArray;
        this.idempotent = idempotent;
    }

    public void SetUserSession(SessionApi internalApi) => this.internalApi = internalApi;

    /// <summary>The call's outcome, or null when no session is bound (nothing is sent then).</summary>
    public async Task<AsyncResponse<TResult>?> MakeApiCall(TRequest? request = null)
    {
        var session = internalApi;
        if (session is null)
        {
            Logger.LogError("[Online] No internal api set");
            return null;
        }
        request ??= new TRequest();
        await requestSemaphore.WaitAsync();
        try
        {
            var response = new AsyncResponse<TResult>();
            await session.MakeApiCall<TRequest, TResult>(endpoint, request, r => response.payload = r, e => response.error = e,
                methodType, isResponseContainerlessArray, 1, idempotent ? Guid.NewGuid().ToString("N") : null);
            return response;
        }
        finally
        {
            requestSemaphore.Release();
        }
    }
}
