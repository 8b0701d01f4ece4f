using Zelq.Engine.Routines;

namespace Zelq.Game.Core.Timing;

/// <summary>
/// Keeps a routine waiting until the task has completed; a faulted or cancelled task counts as
/// completed, so the routine looks at the task's outcome itself.
/// </summary>
public sealed class WaitForTaskCompletion(Task task) : WaitForTask(task);
