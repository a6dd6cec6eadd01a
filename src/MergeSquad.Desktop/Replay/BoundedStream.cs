/*
 * Counts the bytes ReplayFile.Read pulls through it after any gzip unpacking, so the limit bears
 * on the text itself, not on the file's packed size.
 */
namespace MergeSquad.Desktop.Replay;

/// <summary>Reads through to another stream and refuses, as a bad replay, to give more than a set number of bytes.</summary>
internal sealed class BoundedStream(Stream inner, long limit, string source, bool unpacked) : Stream
{
    private long _read;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Stream's own span, single-byte and async reads end up in this override, so they are counted
    /// too.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        _read += n;
        // Exactly the limit passes: with a limit of 100, reads of 60 and 40 succeed, and one
        // further byte throws before its count is returned.
        if (_read > limit)
        {
            string what = unpacked ? "unpacks to" : "holds";
            throw new ReplayFormatException($"{source}: {what} more than {Engine.Storage.StoredFile.Size(limit)} of text, more than any recorded run; it cannot be replayed");
        }

        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Disposing the reader on top thus closes the whole chain down to the file.
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
