/*
 * Wraps a request body for an asynchronous reader such as JsonDocument.ParseAsync and counts the
 * bytes passing through. When the count goes over the limit, the read throws InvalidDataException,
 * which ReadGrant turns into its error text.
 */
namespace Tumblestack.Backend.Admin;

/// <summary>Reads at most a set number of bytes from a request body, so a huge or endless body is refused early.</summary>
internal sealed class LimitedStream(Stream inner, int limit) : Stream
{
    int read;

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await inner.ReadAsync(buffer, cancellationToken);
        read += n;
        // Exactly the limit is allowed: with 16,384, reads of 10,000 and 6,384 bytes pass, and one
        // more byte throws. At the end of the body n is 0 and the count stays.
        if (read > limit) throw new InvalidDataException("the body is too large");
        return n;
    }

    /// <summary>
    /// Goes through the overload above, so the counting is done in one place.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException("read asynchronously");
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => read; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
