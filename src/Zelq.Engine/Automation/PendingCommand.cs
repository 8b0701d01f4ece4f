using System.Text.Json.Nodes;

namespace Zelq.Engine.Automation;

/// <summary>A command on its way to the main thread, and the answer on its way back.</summary>
internal sealed class PendingCommand(AutomationCommand command)
{
    private readonly TaskCompletionSource<string> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource delivered = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AutomationCommand Command { get; } = command;
    public Task<string> Answer => answer.Task;
    /// <summary>Completes once the answer was written to the connection (or the connection is gone).</summary>
    public Task Delivered => delivered.Task;
    public bool IsAnswered => answer.Task.IsCompleted;

    public void Succeed(JsonObject? fields = null)
    {
        var json = new JsonObject { ["ok"] = true };
        if (fields != null)
            foreach (var (key, value) in fields.ToArray())
            {
                fields.Remove(key);
                json[key] = value;
            }
        answer.TrySetResult(json.ToJsonString());
    }

    public void Fail(string error) => answer.TrySetResult(Error(error));

    public void MarkDelivered() => delivered.TrySetResult();

    public static string Error(string error) => new JsonObject { ["ok"] = false, ["error"] = error }.ToJsonString();
}
