using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>
/// The identity of one tracking event, so that a batch sent again is stored once.
/// The game's events carry no id of their own, and a batch whose reply was lost goes back to the tail of the
/// queue and is re-cut into different batches; so the key is per event, not per post: a hash of the sender
/// (stream, bundle id, user id) and every field of the event. Events that are equal in all of that inside one
/// post (the same thing recorded twice in the same millisecond) are told apart by their order among themselves.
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
