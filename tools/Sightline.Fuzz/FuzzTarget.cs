namespace Sightline.Fuzz;

/// <summary>
/// One reader of untrusted or damaged bytes: its real samples, the read itself, and the exception types its
/// contract allows ("a clear error"). Anything else it throws is a fault; so is a hang or an allocation without
/// bound. Readers that use process-wide state (the data tree, the engine's world, the resources folder) are
/// <see cref="Exclusive"/>: they never run beside another reader.
/// </summary>
public sealed class FuzzTarget
{
    public required string Name { get; init; }

    /// <summary>Real samples to damage; read once per run.</summary>
    public required Func<IReadOnlyList<byte[]>> Samples { get; init; }

    /// <summary>Reads one input the way the game does.</summary>
    public required Action<byte[]> Read { get; init; }

    /// <summary>The exception types the reader's contract allows (and their subclasses).</summary>
    public IReadOnlyList<Type> Refusals { get; init; } = [];

    /// <summary>Text formats also get text-shaped damage.</summary>
    public bool IsText { get; init; }

    public bool Exclusive { get; init; }

    /// <summary>Run now and then between inputs (clears caches a long run would fill).</summary>
    public Action? Tidy { get; init; }

    public bool IsRefusal(Exception e) => Refusals.Any(t => t.IsInstanceOfType(e));
}
