namespace GulpCity.Platform;

/// <summary>
/// Lets a routine wait on background work: <c>yield return new TaskWait(task)</c> resumes on the main
/// loop once the task has finished (successfully, faulted or cancelled), so its result is read there.
/// </summary>
public sealed class TaskWait(Task task) : IAsyncWait
{
    public Task Task { get; } = task;
    public bool IsDone => Task.IsCompleted;
}
