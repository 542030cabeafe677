/*
 * Keeps thread-bound work, such as the window's, on one thread. Run queues an item, blocks until
 * Loop has carried it out, and returns its result or rethrows its exception in the caller. Dispose
 * closes the queue, which lets Loop end once the remaining items are done.
 */
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Velmora.Tests.Window;

/// <summary>One dedicated thread that runs work items in order; callers wait for each and see its exceptions.</summary>
public sealed class WindowThread : IDisposable
{
    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;

    public WindowThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Window" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    void Loop()
    {
        foreach (var action in _work.GetConsumingEnumerable()) action();
    }

    public void Run(Action action) => Run<object?>(() =>
    {
        action();
        return null;
    });

    public T Run<T>(Func<T> func)
    {
        // Work that is already on this thread runs in place; if queued, it would wait for a loop
        // that is itself waiting for this call.
        if (IsCurrent) return func();
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = func();
            }
            catch (Exception e)
            {
                // Carried over to the caller, because an exception that left the item would end
                // Loop.
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        _work.Dispose();
    }
}
