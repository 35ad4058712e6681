namespace Sightline.Fuzz;

public enum OutcomeKind
{
    /// <summary>Read without complaint.</summary>
    Accepted,

    /// <summary>Refused with one of the reader's own error types.</summary>
    Refused,

    /// <summary>An exception the reader's contract does not allow.</summary>
    Unexpected,

    /// <summary>Still running at the time limit.</summary>
    Hang,

    /// <summary>Allocated more than the per-input memory limit.</summary>
    Memory,
}

/// <summary>What one input did.</summary>
public readonly record struct Outcome(OutcomeKind Kind, string Detail, long AllocatedBytes, double Milliseconds)
{
    public bool IsFault => Kind is OutcomeKind.Unexpected or OutcomeKind.Hang or OutcomeKind.Memory;

    /// <summary>What two failing inputs must share to count as the same fault (for minimising).</summary>
    public string Signature => Kind == OutcomeKind.Unexpected ? "Unexpected " + Detail.Split(':')[0] : Kind.ToString();
}
