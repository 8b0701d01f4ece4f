namespace Zelq.Engine.Routines;

/// <summary>
/// Waits for an asynchronous operation. A faulted or cancelled task counts as completed; the routine
/// looks at the task itself afterwards.
/// </summary>
public class WaitForTask(Task task) : CustomYieldInstruction
{
    public Task task { get; } = task;
    public override bool keepWaiting => !task.IsCompleted;
}
