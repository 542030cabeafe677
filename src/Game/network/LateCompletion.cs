namespace RPC;

/// <summary>An operation that lost its race against the time budget still ends some time; its failure is observed
/// there, never left to surface on the thread pool.</summary>
internal static class LateCompletion
{
    public static void Observe(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
