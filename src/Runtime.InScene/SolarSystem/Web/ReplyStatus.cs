namespace Runtime.InScene.SolarSystem.Web;

/// <summary>Where a request to the ephemeris service stands.</summary>
public enum ReplyStatus
{
    /// <summary>Sent; no answer yet.</summary>
    InProgress = 0,
    /// <summary>The service answered with a reply text.</summary>
    Success = 1,
    /// <summary>The service answered with an HTTP status that is no success (404, 500, ...).</summary>
    ProtocolError = 2,
    /// <summary>No answer: the connection failed or closed, the request timed out or was given up.</summary>
    ConnectionError = 3,
    /// <summary>An answer that could not be read as a reply text (too long, not text).</summary>
    DataProcessingError = 4,
}
