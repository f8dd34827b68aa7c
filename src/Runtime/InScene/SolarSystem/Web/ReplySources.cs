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
    /// Sends every builder's requests to the service at <paramref name="endpoint"/> (http or https).
    /// Refused once a source was chosen or used: requests of one run all go to one place.
    /// </summary>
    public static void UseLive(string endpoint)
    {
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out Uri? address) || address.Scheme is not ("http" or "https"))
            throw new ArgumentException("An ephemeris service is an http or https address, not \"" + endpoint + "\".", nameof(endpoint));
        lock (gate)
        {
            if (current != null)
                throw new InvalidOperationException("The reply source is chosen once, at start-up.");
            current = new HttpReplySource();
            LiveEndpoint = endpoint;
        }
    }
}
