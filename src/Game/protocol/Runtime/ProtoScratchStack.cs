namespace cs;

/// <summary>Reusable in-memory streams for encoding nested messages. Each message class keeps one stack per
/// thread, so encoding on several threads needs no lock.</summary>
public sealed class ProtoScratchStack
{
    // A stream that once held a huge message is dropped on return rather than kept for the whole run.
    private const int KeepCapacity = 1 << 20;

    private readonly Stack<MemoryStream> _streams = new();

    public int Count => _streams.Count;

    /// <summary>The top stream, or a new empty one when the stack is empty.</summary>
    public MemoryStream Pop()
    {
        if (_streams.Count == 0) return new MemoryStream();
        MemoryStream stream = _streams.Pop();
        stream.SetLength(0);
        return stream;
    }

    public void Push(MemoryStream stream)
    {
        if (stream.Capacity > KeepCapacity) return;
        _streams.Push(stream);
    }
}
