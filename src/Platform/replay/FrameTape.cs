namespace SunsideDock.Platform;

/// <summary>
/// The frames of a recording, in fixed chunks. Appending never allocates on the frame's thread once started: a
/// spare chunk is always made ready in advance by a refill thread of its own, and the chunk list is sized for hours
/// of play.
/// </summary>
/// <remarks>
/// Only one thread appends. If the spare has not arrived by the time a chunk fills (the refill thread would have had
/// some 17 seconds at 60 frames a second), the chunk is made on the spot rather than losing the frame. The refill
/// thread is not the pool's: asking the pool can make it start a worker thread, and that allocates on the asking
/// thread, inside the frame.
/// </remarks>
public sealed class FrameTape
{
    /// <summary>Frames per chunk: 48 KB, below the large-object threshold.</summary>
    public const int ChunkFrames = 1024;

    private readonly List<RecordedFrame[]> _chunks;
    private RecordedFrame[]? _spare;
    private int _refilling;
    private int _inChunk;

    // Tapes waiting for a spare; more than this many recordings at once (only tests run several) fall back to making
    // their chunk on the spot.
    private static readonly FrameTape?[] Asking = new FrameTape?[64];
    private static readonly SemaphoreSlim Wake = new(0);

    static FrameTape() => new Thread(Refill) { IsBackground = true, Name = "Frame tape refill" }.Start();

    private static void Refill()
    {
        while (true)
        {
            Wake.Wait();
            for (int i = 0; i < Asking.Length; i++)
            {
                if (Interlocked.Exchange(ref Asking[i], null) is not { } tape) continue;
                Volatile.Write(ref tape._spare, new RecordedFrame[ChunkFrames]);
                Volatile.Write(ref tape._refilling, 0);
            }
        }
    }

    private void AskForSpare()
    {
        for (int i = 0; i < Asking.Length; i++)
        {
            if (Interlocked.CompareExchange(ref Asking[i], this, null) is not null) continue;
            Wake.Release();
            return;
        }
        Volatile.Write(ref _refilling, 0); // no slot: the next full chunk is made on the spot
    }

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
            if (Interlocked.CompareExchange(ref _refilling, 1, 0) == 0) AskForSpare();
        }
        _chunks[^1][_inChunk++] = frame;
        Count++;
    }
}
