using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>
/// PERF: source-generated JSON so the tracking path never reflects over types.
/// Numbers must be numbers and strings strings, as the game writes them; unknown keys are ignored.
/// </summary>
[JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.Strict, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(AuthenInfo))]
[JsonSerializable(typeof(RemoteConfigRequestInfo))]
[JsonSerializable(typeof(ResponseData))]
[JsonSerializable(typeof(TrackingMessage))]
[JsonSerializable(typeof(CrossPromoRequest))]
[JsonSerializable(typeof(List<CrossPromoResponse>))]
[JsonSerializable(typeof(PushRegisterParams))]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(IdentityReply))]
[JsonSerializable(typeof(TrackingReply))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(PushReply))]
[JsonSerializable(typeof(List<PromoSeed>))]
public sealed partial class BackendJsonContext : JsonSerializerContext;
