namespace Sightline.Game.Host;

/// <summary>A received push message: its sender and, when it carries one, its notification.</summary>
public sealed record PushMessage(string From, PushNotification? Notification);
