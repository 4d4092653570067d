namespace BraskGame.Server;

/// <summary>
/// The socket's byte stream as the server reads it, watched frame by frame. Frames that carry no
/// message of their own (pings, pongs and continuations, which the WebSocket layer answers or joins
/// without the endpoint seeing them) take from the socket's budget like messages; once it is spent,
/// reading pauses until the budget refills, so a flood of them costs its sender time instead of the
/// server's processors. Client frames are masked, as every client must send them.
/// </summary>
internal sealed class FrameCountingStream(Stream inner, MessageBudget budget, TimeProvider clock) : Stream
{
    private const int OpContinuation = 0x0;
    private const int OpPing = 0x9;
    private const int OpPong = 0xA;

    private readonly byte[] header = new byte[14];
    private int headerFilled;
    private long payloadLeft;

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        int counted = CountFrames(buffer.Span[..read]);
        for (int i = 0; i < counted; i++)
        {
            long wait;
            while ((wait = budget.MillisecondsUntilToken(Now())) > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait), clock, cancellationToken).ConfigureAwait(false);
            budget.TryTake(Now());
        }
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync() => inner.DisposeAsync();

    /// <summary>Walks the bytes just read through the frame headers; returns how many frames that count began.</summary>
    private int CountFrames(ReadOnlySpan<byte> bytes)
    {
        int counted = 0;
        while (!bytes.IsEmpty)
        {
            if (payloadLeft > 0)
            {
                int skipped = (int)Math.Min(payloadLeft, bytes.Length);
                payloadLeft -= skipped;
                bytes = bytes[skipped..];
                continue;
            }
            header[headerFilled++] = bytes[0];
            bytes = bytes[1..];
            if (headerFilled < 2 || headerFilled < HeaderLength()) continue;
            int opcode = header[0] & 0x0F;
            if (opcode is OpContinuation or OpPing or OpPong) counted++;
            payloadLeft = PayloadLength();
            headerFilled = 0;
        }
        return counted;
    }

    private int HeaderLength()
    {
        int declared = header[1] & 0x7F;
        int extended = declared == 126 ? 2 : declared == 127 ? 8 : 0;
        int mask = (header[1] & 0x80) != 0 ? 4 : 0;
        return 2 + extended + mask;
    }

    private long PayloadLength()
    {
        int declared = header[1] & 0x7F;
        if (declared < 126) return declared;
        if (declared == 126) return header[2] << 8 | header[3];
        long length = 0;
        for (int i = 2; i < 10; i++) length = length << 8 | header[i];
        // A length with the top bit set is invalid; the WebSocket layer refuses the frame.
        return length & long.MaxValue;
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
