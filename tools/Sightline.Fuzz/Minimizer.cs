namespace Sightline.Fuzz;

/// <summary>
/// Shrinks a failing input while it keeps failing the same way: whole chunks are cut out, halving their size
/// down to single bytes. Bounded in tries, so a slow fault (a hang) is minimised only a little.
/// </summary>
public static class Minimizer
{
    public static byte[] Minimize(byte[] input, string signature, Func<byte[], Outcome> run, int maxTries)
    {
        var current = input;
        var tries = 0;
        for (var chunk = Math.Max(1, current.Length / 2); chunk >= 1 && tries < maxTries; chunk /= 2)
        {
            var start = 0;
            while (start < current.Length && tries < maxTries)
            {
                var length = Math.Min(chunk, current.Length - start);
                var candidate = new byte[current.Length - length];
                current.AsSpan(0, start).CopyTo(candidate);
                current.AsSpan(start + length).CopyTo(candidate.AsSpan(start));
                tries++;
                var outcome = run(candidate);
                if (outcome.IsFault && outcome.Signature == signature)
                    current = candidate;
                else
                    start += length;
            }
            if (chunk == 1)
                break;
        }
        return current;
    }
}
