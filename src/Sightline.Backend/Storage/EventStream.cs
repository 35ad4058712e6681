namespace Sightline.Backend.Storage;

/// <summary>The two event queues of the game, kept apart in the store.</summary>
public static class EventStream
{
    public const string NORMAL = "normal";
    public const string CROSS_PROMO = "xpromo";
}
