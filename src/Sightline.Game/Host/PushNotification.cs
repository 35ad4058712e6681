/*
 * Carries a push notification's title and body, compared by value.
 */
namespace Sightline.Game.Host;

public sealed record PushNotification(string Title, string Body);
