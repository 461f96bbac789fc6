namespace SunsideDock.Platform;

/// <summary>
/// The frames of a recording, in fixed chunks. Appending never allocates on the frame's thread once started: a
/// spare chunk is always made ready in advance on the thread pool, and the chunk list is sized for hours of play.
/// </summary>
/// <remarks>
/// Only one thread appends. If the spare has not arrived by the time a chunk fills (the pool would have had some
/// 17 seconds at 60 frames a second), the chunk is made on the spot rather than losing the frame.
/// </remarks>
public sealed class FrameTape : IThreadPoolWorkItem
{
    /// <summary>Frames per chunk: 48 KB, below the large-object threshold.</summary>
    public const int ChunkFrames = 1024;

    private readonly List<RecordedFrame[]> _chunks;
    private RecordedFrame[]? _spare;
    private int _refilling;
    private int _inChunk;

    // The pool's first work item sets up its queues and threads on the thread that queues it; let that be the
    // thread that starts a recording, at its start, rather than the frame that first fills a chunk.
    static FrameTape() => ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);

    public FrameTape(int expectedFrames = 60 * 60 * 60)
    {
        _chunks = new List<RecordedFrame[]>(Math.Max(4, expectedFrames / ChunkFrames + 1));
        _chunks.Add(new RecordedFrame[ChunkFrames]);
        _spare = new RecordedFrame[ChunkFrames];
    }

    public int Count { get; private set; }

    /// <summary>The next chunk is ready, so the append that fills the current one allocates nothing.</summary>
    public bool SpareReady => Volatile.Read(ref _spare) is not null;

    /// <summary>Chunks that had to be made inside a frame because the spare was late.</summary>
    public int LateChunks { get; private set; }

    public ref readonly RecordedFrame this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _chunks[index / ChunkFrames][index % ChunkFrames];
        }
    }

    public void Append(in RecordedFrame frame)
    {
        if (_inChunk == ChunkFrames)
        {
            var next = Interlocked.Exchange(ref _spare, null);
            if (next is null)
            {
                next = new RecordedFrame[ChunkFrames];
                LateChunks++;
            }
            _chunks.Add(next);
            _inChunk = 0;
            if (Interlocked.CompareExchange(ref _refilling, 1, 0) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        _chunks[^1][_inChunk++] = frame;
        Count++;
    }

    void IThreadPoolWorkItem.Execute()
    {
        Volatile.Write(ref _spare, new RecordedFrame[ChunkFrames]);
        Volatile.Write(ref _refilling, 0);
    }
}
