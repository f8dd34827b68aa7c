namespace Runtime.InScene.SolarSystem.Web;

/// <summary>
/// Where the solar-system builder's GET requests go: the live service over HTTP, or the reply store
/// shipped with the program. A scene uses whichever <see cref="ReplySources.Current"/> names; both
/// answer the same requests with replies of the same layout.
/// </summary>
public interface IReplySource
{
    /// <summary>Starts a GET of <paramref name="uri"/>. The request completes later, or at once; it never throws for a bad address.</summary>
    ReplyRequest Get(string uri);
}
