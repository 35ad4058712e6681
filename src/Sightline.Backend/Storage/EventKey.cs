using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// The identity of one tracking event, so that a batch sent again is stored once.
/// A batch whose reply was lost goes back to the tail of the queue and is re-cut into different batches; so the
/// key is per event, not per post: a hash of the sender (stream, bundle id, user id) and every field of the event,
/// including its sequence number when the game sends one (so two real events recorded in the same millisecond
/// differ even when they travel in different posts). Events that are equal in all of that inside one post are
/// told apart by their order among themselves (the only way for games that send no number).
/// </summary>
public static class EventKey
{
    public const int HASH_BYTES = 32;
    public const int LENGTH = HASH_BYTES + sizeof(int);

    /// <summary>Keys for the events of one post, in order.</summary>
    public static byte[][] ForPost(string stream, TrackingMessage message)
    {
        var events = message.SubMessages ?? [];
        var keys = new byte[events.Count][];
        for (var i = 0; i < events.Count; i++)
        {
            var key = new byte[LENGTH];
            Hash(stream, message, events[i] ?? throw new ArgumentException($"event {i} of the post is null", nameof(message)), key);
            // The ordinal: how many earlier events of this post hashed the same (a post holds a handful).
            var ordinal = 0;
            for (var j = 0; j < i; j++)
            {
                if (keys[j].AsSpan(0, HASH_BYTES).SequenceEqual(key.AsSpan(0, HASH_BYTES)))
                    ordinal++;
            }
            BinaryPrimitives.WriteInt32BigEndian(key.AsSpan(HASH_BYTES), ordinal);
            keys[i] = key;
        }
        return keys;
    }

    /// <summary>
    /// The hash of the sender and the event into the first <see cref="HASH_BYTES"/> bytes of <paramref name="key"/>.
    /// PERF: the fields are laid out in one pooled buffer and hashed in one call, with nothing left for the collector.
    /// </summary>
    private static void Hash(string stream, TrackingMessage message, TrackingEvent e, byte[] key)
    {
        var size = sizeof(long) + Room(stream) + Room(message.BundleId) + Room(message.VtUid) + Room(e.EventName) + Room(e.Value)
            + Room(e.Id) + Room(e.CfgId) + Room(e.AppVersion) + 1 + sizeof(long);
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var at = Append(buffer, 0, stream);
            at = Append(buffer, at, message.BundleId);
            at = Append(buffer, at, message.VtUid);
            at = Append(buffer, at, e.EventName);
            at = Append(buffer, at, e.Value);
            BinaryPrimitives.WriteInt64BigEndian(buffer.AsSpan(at), e.TimeInMs);
            at += sizeof(long);
            at = Append(buffer, at, e.Id);
            at = Append(buffer, at, e.CfgId);
            at = Append(buffer, at, e.AppVersion);
            // Only when present, so events of games that send no number keep the keys they always had.
            if (e.Seq is { } seq)
            {
                buffer[at] = (byte)'#';
                BinaryPrimitives.WriteInt64BigEndian(buffer.AsSpan(at + 1), seq);
                at += 1 + sizeof(long);
            }
            SHA256.HashData(buffer.AsSpan(0, at), key.AsSpan(0, HASH_BYTES));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static int Room(string? text) => sizeof(int) + Encoding.UTF8.GetMaxByteCount(text?.Length ?? 0);

    // Length-prefixed, so that ("ab", "c") and ("a", "bc") hash differently.
    private static int Append(byte[] buffer, int at, string? text)
    {
        var length = Encoding.UTF8.GetBytes(text ?? "", buffer.AsSpan(at + sizeof(int)));
        BinaryPrimitives.WriteInt32BigEndian(buffer.AsSpan(at), length);
        return at + sizeof(int) + length;
    }
}
