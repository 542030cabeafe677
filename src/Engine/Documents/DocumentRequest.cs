namespace Engine;

/// <summary>A document being read by a scene source: polled once per frame until done.</summary>
public abstract class DocumentRequest
{
    public abstract bool IsDone { get; }

    /// <summary>How far the read is, 0 to 1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>The document once done; null when the read failed.</summary>
    public abstract Document? Document { get; }

    /// <summary>Why the read failed, once done; null on success.</summary>
    public abstract string? Error { get; }

    public static DocumentRequest FromDocument(Document document) => new Finished(document ?? throw new ArgumentNullException(nameof(document)), null);

    public static DocumentRequest FromError(string error) => new Finished(null, string.IsNullOrEmpty(error) ? "unknown error" : error);

    /// <summary>A request that is done when the task is; a faulted or cancelled task fails it.</summary>
    public static DocumentRequest FromTask(Task<Document> task) => new FromTaskRequest(task ?? throw new ArgumentNullException(nameof(task)));

    sealed class Finished(Document? document, string? error) : DocumentRequest
    {
        public override bool IsDone => true;
        public override Document? Document => document;
        public override string? Error => error;
    }

    sealed class FromTaskRequest(Task<Document> task) : DocumentRequest
    {
        public override bool IsDone => task.IsCompleted;

        public override Document? Document => task.IsCompletedSuccessfully ? task.Result : null;

        public override string? Error => !task.IsCompleted || task.IsCompletedSuccessfully
            ? null
            : task.IsCanceled ? "the read was cancelled" : task.Exception!.InnerException?.Message ?? task.Exception.Message;
    }
}
