namespace Sightline.Game.Services.Web;

/// <summary>How a web request ended.</summary>
public enum ServiceRequestResult
{
    InProgress,
    Success,

    /// <summary>No reply: refused, unreachable, timed out, aborted, or a reply too big to take.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError,
}
