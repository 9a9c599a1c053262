using System.Collections.Concurrent;

namespace Engine;

/// <summary>Work that other threads hand to the main thread; drained at the start of each frame, in post order.</summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>The dispatcher of the running engine.</summary>
    public static MainThreadDispatcher Instance => World.Current.Dispatcher;

    /// <summary>Queues work from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
