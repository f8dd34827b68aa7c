namespace Runtime.InScene.SolarSystem.Web;

/// <summary>
/// The program's choice of reply source, made once at start-up: the reply store shipped with the
/// program unless a live service is named (the desktop's <c>--ephemeris URL</c>). Builders take the
/// choice when they wake; a live service's address then replaces their own endpoint setting.
/// </summary>
public static class ReplySources
{
    private static readonly Lock gate = new();
    private static IReplySource? current;

    /// <summary>The source builders use: the shipped store, or the live service chosen at start-up.</summary>
    public static IReplySource Current
    {
        get
        {
            lock (gate)
                return current ??= StoredReplySource.Shipped;
        }
    }

    /// <summary>The live service's address when one was chosen, else null.</summary>
    public static string? LiveEndpoint { get; private set; }

    /// <summary>
    /// Why <paramref name="endpoint"/> is no address of an ephemeris service, or null: it is an http
    /// or https address without a query or a fragment, since the builder writes the query after it
    /// (behind a "#" the query would never be sent).
    /// </summary>
    public static string? EndpointProblem(string? endpoint)
    {
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out Uri? address) || address.Scheme is not ("http" or "https"))
            return "needs an http or https address, not \"" + endpoint + "\"";
        if (endpoint!.Contains('#', StringComparison.Ordinal))
            return "takes an address without a #fragment, not \"" + endpoint + "\" (the request's query would go after the '#' and never be sent)";
        if (endpoint.Contains('?', StringComparison.Ordinal))
            return "takes an address without a query, not \"" + endpoint + "\" (the builder writes the query itself)";
        return null;
    }

    /// <summary>
    /// Sends every builder's requests to the service at <paramref name="endpoint"/> (see <see cref="EndpointProblem"/>).
    /// Refused once a source was chosen or used: requests of one run all go to one place.
    /// </summary>
    public static void UseLive(string endpoint)
    {
        if (EndpointProblem(endpoint) is string problem)
            throw new ArgumentException("An ephemeris service " + problem + ".", nameof(endpoint));
        lock (gate)
        {
            if (current != null)
                throw new InvalidOperationException("The reply source is chosen once, at start-up.");
            current = new HttpReplySource();
            LiveEndpoint = endpoint;
        }
    }
}
