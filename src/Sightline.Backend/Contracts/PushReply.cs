/*
 * Answers a push registration with a single registered flag.
 */
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

public sealed record PushReply([property: JsonPropertyName("registered")] bool Registered);
