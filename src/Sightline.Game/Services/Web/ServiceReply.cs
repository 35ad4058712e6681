namespace Sightline.Game.Services.Web;

/// <summary>What came back for one request; made by the transfer task, read on the main thread once it is done.</summary>
public sealed record ServiceReply(ServiceRequestResult Result, long ResponseCode, string Error, byte[] Data);
