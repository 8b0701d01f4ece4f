using Microsoft.Extensions.Logging;
using Zelq.Engine;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Online.Management;

/// <summary>
/// The client of the management API: reads, creates and deletes the event configurations of this
/// application and makes the backend's scheduler run now. One call at a time; a call that fails with an
/// exception starts again after 2d + 1 seconds.
/// </summary>
public sealed class ManagementOnlineSdk
{
    private static ILogger Logger => Log.For<ManagementOnlineSdk>();

    public readonly ManagementSessionApi managementSession;
    public readonly SemaphoreSlim managementSemaphore = new(1, 1);

    public readonly AsyncRequest<CreateConfigRequest, EmptyResponse> changeEventConfigRequest = new("event/configuration", ApiMethodType.POST, false);
    public readonly AsyncRequest<EmptyRequest, GetConfigResult> getEventConfigRequest;
    public readonly AsyncRequest<DeleteConfigRequest, EmptyResponse> deleteEventConfigRequest = new("event/configuration", ApiMethodType.DELETE, false);
    public readonly AsyncRequest<EmptyRequest, EmptyResponse> forceSchedulerRequest = new("event/schedule", ApiMethodType.GET, false);

    /// <summary>The application whose configurations are listed.</summary>
    public readonly string appId;

    private readonly TimeProvider clock;

    /// <param name="baseUrl">The management API's address, ending in "/management/v1/"; by default from the settings.</param>
    public ManagementOnlineSdk(string? baseUrl = null)
    {
        var host = GameHost.Current;
        clock = host?.Clock ?? TimeProvider.System;
        appId = (host?.App ?? Zelq.Engine.Platform.AppInfo.Default).Identifier;
        managementSession = new ManagementSessionApi(baseUrl ?? BackendUrls.ManagementBaseUrl);
        getEventConfigRequest = new("event/configuration/" + Uri.EscapeDataString(appId), ApiMethodType.GET, true);
        changeEventConfigRequest.internalApi = managementSession;
        getEventConfigRequest.internalApi = managementSession;
        deleteEventConfigRequest.internalApi = managementSession;
        forceSchedulerRequest.internalApi = managementSession;
    }

    public Task<AsyncResponse<EmptyResponse>> ChangeEventConfigAsync(CreateConfigRequest request, int delaySeconds = 0) =>
        CallAsync(changeEventConfigRequest, request, delaySeconds, next => ChangeEventConfigAsync(request, next));

    public Task<AsyncResponse<GetConfigResult>> GetEventConfigAsync(int delaySeconds = 0) =>
        CallAsync(getEventConfigRequest, null, delaySeconds, GetEventConfigAsync);

    public Task<AsyncResponse<EmptyResponse>> DeleteEventConfigAsync(DeleteConfigRequest request, int delaySeconds = 0) =>
        CallAsync(deleteEventConfigRequest, request, delaySeconds, next => DeleteEventConfigAsync(request, next));

    /// <summary>The error's text form when the backend refused; null when the scheduler ran.</summary>
    public async Task<string?> ForceSchedulerAsync(int delaySeconds = 0) => (await ForceAsync(delaySeconds)).error?.ToString();

    private Task<AsyncResponse<EmptyResponse>> ForceAsync(int delaySeconds) =>
        CallAsync(forceSchedulerRequest, null, delaySeconds, ForceAsync);

    private async Task<AsyncResponse<TResult>> CallAsync<TRequest, TResult>(AsyncRequest<TRequest, TResult> descriptor, TRequest? request,
        int delaySeconds, Func<int, Task<AsyncResponse<TResult>>> restart)
        where TRequest : OnlineRequestCommon, new()
        where TResult : OnlineResultCommon
    {
        AsyncResponse<TResult>? response = null;
        Exception? failure = null;
        await managementSemaphore.WaitAsync();
        try
        {
            if (delaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(delaySeconds), clock);
            response = await descriptor.MakeApiCall(request);
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            managementSemaphore.Release();
        }
        if (failure is not null)
        {
            int next = delaySeconds * 2 + 1;
            Logger.LogWarning("[Online] Management call {Endpoint} failed ({Reason}); trying again in {Next} s", descriptor.endpoint, failure.Message, next);
            return await restart(next);
        }
        // Every descriptor is bound above, so there is always an answer; keep one anyway rather than report success.
        return response ?? new AsyncResponse<TResult> { error = new EndpointError { err = "No internal api set" } };
    }
}
