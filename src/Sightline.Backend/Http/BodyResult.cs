namespace Sightline.Backend.Http;

/// <summary>A parsed, checked request body, or the error reply to send instead.</summary>
public readonly struct BodyResult<T> where T : class
{
    public T? Value { get; }
    public IResult? Failure { get; }

    private BodyResult(T? value, IResult? failure)
    {
        Value = value;
        Failure = failure;
    }

    public static BodyResult<T> Ok(T value) => new(value, null);
    public static BodyResult<T> Fail(IResult failure) => new(null, failure);
}
