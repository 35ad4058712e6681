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
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < events.Count; i++)
        {
            var hash = Hash(stream, message, events[i] ?? throw new ArgumentException($"event {i} of the post is null", nameof(message)));
            var hex = Convert.ToHexString(hash);
            seen.TryGetValue(hex, out var ordinal);
            seen[hex] = ordinal + 1;

            var key = new byte[LENGTH];
            hash.CopyTo(key, 0);
            BinaryPrimitives.WriteInt32BigEndian(key.AsSpan(HASH_BYTES), ordinal);
            keys[i] = key;
        }
        return keys;
    }

    private static byte[] Hash(string stream, TrackingMessage message, TrackingEvent e)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Append(hash, stream);
        Append(hash, message.BundleId);
        Append(hash, message.VtUid);
        Append(hash, e.EventName);
        Append(hash, e.Value);
        Span<byte> time = stackalloc byte[sizeof(long)];
        BinaryPrimitives.WriteInt64BigEndian(time, e.TimeInMs);
        hash.AppendData(time);
        Append(hash, e.Id);
        Append(hash, e.CfgId);
        Append(hash, e.AppVersion);
        // Only when present, so events of games that send no number keep the keys they always had.
        if (e.Seq is { } seq)
        {
            Span<byte> number = stackalloc byte[1 + sizeof(long)];
            number[0] = (byte)'#';
            BinaryPrimitives.WriteInt64BigEndian(number[1..], seq);
            hash.AppendData(number);
        }
        return hash.GetHashAndReset();
    }

    // Length-prefixed, so that ("ab", "c") and ("a", "bc") hash differently.
    private static void Append(IncrementalHash hash, string? text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        Span<byte> length = stackalloc byte[sizeof(int)];
        BinaryPrimitives.WriteInt32BigEndian(length, bytes.Length);
        hash.AppendData(length);
        hash.AppendData(bytes);
    }
}
