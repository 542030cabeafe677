/// <summary>
/// A double-buffered queue: any thread pushes; one consumer switches the buffers and then pops what was pushed
/// before its switch. Push, Switch and Clear take the queue's lock; Empty and Pop belong to the consumer.
/// </summary>
public sealed class SwitchQueue<T>
{
    private readonly Lock mLock = new();
    private Queue<T> mConsumeQueue;
    private Queue<T> mProduceQueue;

    public SwitchQueue()
        : this(16)
    {
    }

    public SwitchQueue(int capcity)
    {
        capcity = Math.Max(0, capcity);
        mConsumeQueue = new Queue<T>(capcity);
        mProduceQueue = new Queue<T>(capcity);
    }

    public void Push(T obj)
    {
        lock (mLock) mProduceQueue.Enqueue(obj);
    }

    /// <summary>Everything pushed so far becomes the consume queue; pushing goes on into the other.</summary>
    public void Switch()
    {
        lock (mLock) Swap(ref mConsumeQueue, ref mProduceQueue);
    }

    public bool Empty() => mConsumeQueue.Count == 0;

    /// <summary>The oldest item of the consume queue; test Empty first.</summary>
    public T Pop() => mConsumeQueue.Dequeue();

    public void Clear()
    {
        lock (mLock)
        {
            mConsumeQueue.Clear();
            mProduceQueue.Clear();
        }
    }

    public static void Swap<TValue>(ref TValue t1, ref TValue t2) => (t1, t2) = (t2, t1);
}
