/*
 * Turns real samples into damaged inputs for the readers under test. Mutate copies a randomly
 * chosen sample into a list and passes it through Change one or more times, so damage piles up on
 * the same bytes. Change draws one kind of damage by number and leaves cuts, overwrites and number
 * swaps to helpers that edit the list in place. The draws come from one seeded generator, so
 * inputs repeat only for the same seed, samples and order of calls.
 */
using System.Text;

namespace Sightline.Fuzz;

/// <summary>
/// Damages real samples the ways bytes get damaged and the ways hostile peers shape them: bit flips, byte
/// changes, cuts, splices of two samples, huge counts, NaN and infinities, long strings, repeated pieces.
/// Text samples also get text-shaped damage (numbers swapped for NaN or 1e39, quotes and brackets dropped).
/// </summary>
public sealed class Mutator
{
    private static readonly byte[][] HugeCounts =
    [
        [0xFF, 0xFF, 0xFF, 0x7F], [0xFF, 0xFF, 0xFF, 0xFF], [0x00, 0x00, 0x00, 0x80], [0xFF, 0xFF],
        [0x7F, 0xFF, 0xFF, 0xFF], [0x00, 0x00, 0x01, 0x00], [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F],
    ];

    private static readonly byte[][] OddFloats =
    [
        BitConverter.GetBytes(float.NaN), BitConverter.GetBytes(float.PositiveInfinity), BitConverter.GetBytes(float.NegativeInfinity),
        BitConverter.GetBytes(float.MaxValue), BitConverter.GetBytes(float.Epsilon), BitConverter.GetBytes(double.NaN),
        BitConverter.GetBytes(double.PositiveInfinity), BitConverter.GetBytes(-0.0f),
    ];

    /// <summary>
    /// Order matters: ReplaceNumber draws only from the first eleven entries, "NaN" to "-0".
    /// Structural tokens belong after them, and adding a numeric one means changing the count
    /// there.
    /// </summary>
    private static readonly string[] OddTexts =
    [
        "NaN", "Infinity", "-Infinity", "1e39", "-1e39", "1e309", "2147483648", "-2147483649", "99999999999999999999",
        "0x7FFFFFFF", "-0", "\u0000", "\"", "{", "}", "[", "]", ",", ":", "=", "\n", "\r\n", "\\", "\\u0000", "%", "{0}",
        "[s.title:0]", "..", "/", "$type", "\uFFFD", "𝄞", "null", "true", "{}", "[]",
    ];

    /// <summary>
    /// Adding or reordering a draw changes the inputs that follow for a given seed. Random is not
    /// thread-safe, so threads must not share a Mutator.
    /// </summary>
    private readonly Random _random;

    public Mutator(int seed) => _random = new Random(seed);

    /// <summary>One damaged copy: one to four changes to a sample, sometimes spliced with another.</summary>
    public byte[] Mutate(IReadOnlyList<byte[]> samples, bool text)
    {
        // The copy keeps the shared sample intact for later calls. The list of samples must not be
        // empty, though a sample may be.
        var data = new List<byte>(samples[_random.Next(samples.Count)]);
        // The inner draw sets the bound: three times in four there are 1 to 3 changes, otherwise 1
        // to 8.
        var changes = 1 + _random.Next(_random.Next(4) == 0 ? 8 : 3);
        for (var i = 0; i < changes; i++)
            Change(data, samples, text);
        return data.ToArray();
    }

    private void Change(List<byte> data, IReadOnlyList<byte[]> samples, bool text)
    {
        // Kinds 0 to 8 apply to both forms and 9 to 11 only to text, so the default case below is
        // reached only by 11.
        var kinds = text ? 12 : 9;
        switch (_random.Next(kinds))
        {
            case 0: // bit flips
                for (var n = 1 + _random.Next(4); n > 0 && data.Count > 0; n--)
                {
                    var at = _random.Next(data.Count);
                    data[at] ^= (byte)(1 << _random.Next(8));
                }
                break;
            case 1: // a byte set to an edge value
                if (data.Count > 0)
                    data[_random.Next(data.Count)] = (byte)(_random.Next(3) switch { 0 => 0, 1 => 0xFF, _ => _random.Next(256) });
                break;
            case 2: // cut
                Truncate(data);
                break;
            case 3: // a piece removed
                if (data.Count > 1)
                {
                    var at = _random.Next(data.Count);
                    // Removes at most an eighth of the data but at least one byte: 80 bytes lose 1
                    // to 10, or fewer near the end. The check above means this never empties the
                    // list.
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(Math.Max(1, data.Count / 8))));
                }
                break;
            case 4: // splice with another sample
            {
                var other = samples[_random.Next(samples.Count)];
                if (other.Length == 0)
                    break;
                var from = _random.Next(other.Length);
                var length = Math.Min(other.Length - from, 1 + _random.Next(Math.Max(1, other.Length / 2)));
                // Count + 1 lets the piece land after the last byte, and keeps 0 a valid place
                // when earlier changes emptied the data.
                data.InsertRange(_random.Next(data.Count + 1), other.AsSpan(from, length).ToArray());
                break;
            }
            case 5: // a huge count written over the data
                Overwrite(data, HugeCounts[_random.Next(HugeCounts.Length)]);
                break;
            case 6: // NaN, infinity, extreme floats
                Overwrite(data, OddFloats[_random.Next(OddFloats.Length)]);
                break;
            case 7: // a piece repeated many times
                if (data.Count > 0)
                {
                    var at = _random.Next(data.Count);
                    var piece = data.GetRange(at, Math.Min(data.Count - at, 1 + _random.Next(16)));
                    // Half the time 2 to 9 copies, otherwise 100 to 2099, which with a 16-byte
                    // piece adds up to 33,584 bytes.
                    var times = _random.Next(2) == 0 ? 2 + _random.Next(8) : 100 + _random.Next(2000);
                    var repeated = new List<byte>(piece.Count * times);
                    for (var i = 0; i < times; i++)
                        repeated.AddRange(piece);
                    data.InsertRange(at, repeated);
                }
                break;
            case 8: // a long string
            {
                // 300 is too long for a one-byte length and 70,000 for a 16-bit one.
                var length = _random.Next(3) switch { 0 => 300, 1 => 70_000, _ => 1 + _random.Next(5000) };
                var fill = (byte)(text ? 'A' + _random.Next(26) : _random.Next(256));
                data.InsertRange(_random.Next(data.Count + 1), Enumerable.Repeat(fill, length));
                break;
            }
            case 9: // an odd text token inserted
                data.InsertRange(_random.Next(data.Count + 1), Encoding.UTF8.GetBytes(OddTexts[_random.Next(OddTexts.Length)]));
                break;
            case 10: // a number replaced by an odd one
                ReplaceNumber(data);
                break;
            default: // structure characters dropped
                for (var n = 1 + _random.Next(3); n > 0; n--)
                {
                    // Searches from a random place to the end without wrapping, so a pass may find
                    // nothing and drop nothing.
                    var at = data.FindIndex(_random.Next(Math.Max(1, data.Count)), b => b is (byte)'"' or (byte)'{' or (byte)'}' or (byte)'[' or (byte)']' or (byte)'=' or (byte)':' or (byte)'\n');
                    if (at >= 0)
                        data.RemoveAt(at);
                }
                break;
        }
    }

    private void Truncate(List<byte> data)
    {
        if (data.Count == 0)
            return;
        // Keeps 0 to Count - 1 bytes, so at least one goes; one time in three fewer than 16 stay.
        var keep = _random.Next(3) == 0 ? _random.Next(Math.Min(data.Count, 16)) : _random.Next(data.Count);
        data.RemoveRange(keep, data.Count - keep);
    }

    private void Overwrite(List<byte> data, byte[] with)
    {
        if (data.Count < with.Length)
        {
            data.AddRange(with);
            return;
        }
        // With 10 bytes and a 4-byte pattern the place is 0 to 6, so the write stays inside the
        // data.
        var at = _random.Next(data.Count - with.Length + 1);
        for (var i = 0; i < with.Length; i++)
            data[at + i] = with[i];
    }

    private void ReplaceNumber(List<byte> data)
    {
        // The random start may fall inside a number: from offset 2, "1234" keeps "12" and loses
        // "34". The second search covers digits that lie before the start.
        var start = data.FindIndex(_random.Next(Math.Max(1, data.Count)), b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0)
            start = data.FindIndex(b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0)
            return;
        var end = start;
        // A minus before the first digit is left in place: "-12.5e3" becomes "-" followed by the
        // odd token.
        while (end < data.Count && (data[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'-' or (byte)'e'))
            end++;
        data.RemoveRange(start, end - start);
        var odd = OddTexts[_random.Next(11)];
        data.InsertRange(start, Encoding.UTF8.GetBytes(odd));
    }
}
