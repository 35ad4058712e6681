namespace Sightline.Engine.UI;

/// <summary>
/// The bytes handed to the image decoder. Past the end it reads as zeros for a while and then fails, instead of
/// reporting the end: the decoder's own end-of-data state reads zeros without ever asking again, and a few of its
/// marker loops spin on that for good (a JPEG header cut after seven bytes did). Reads also fail once the time
/// budget is spent, so a decode that runs long stops at its next read.
/// </summary>
internal sealed class ImageBytesStream : Stream
{
    /// <summary>Zero bytes read past the end before the data counts as cut short.</summary>
    public const int MAX_PADDING = 1 << 16;

    private readonly byte[] _bytes;
    private readonly long _deadline;
    private long _position;
    private long _padding;

    /// <param name="deadline">A <see cref="Environment.TickCount64"/> value, or long.MaxValue for none.</param>
    public ImageBytesStream(byte[] bytes, long deadline)
    {
        _bytes = bytes;
        _deadline = deadline;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _bytes.Length;

    public override long Position
    {
        get => _position;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (Environment.TickCount64 >= _deadline)
            throw new TimeoutException("decoding took longer than its time budget");
        if (_position < _bytes.Length)
        {
            var n = (int)Math.Min(count, _bytes.Length - _position);
            Array.Copy(_bytes, _position, buffer, offset, n);
            _position += n;
            return n;
        }
        _padding += count;
        if (_padding > MAX_PADDING)
            throw new EndOfStreamException("the image data is cut short");
        Array.Clear(buffer, offset, count);
        return count;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => _bytes.Length + offset,
        };
        if (target < 0)
            throw new EndOfStreamException("the image data points before its start");
        _position = target;
        return target;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
