namespace Runtime.Core.Transfers;

/// <summary>What a Lambert transfer aims at.</summary>
public enum LambertMode
{
    /// <summary>The position r2; with a target orbit, arrive with its velocity there.</summary>
    TO_R2 = 0,
    /// <summary>The target body's position after the transfer time, without matching its velocity.</summary>
    INTERCEPT = 1,
    /// <summary>The target body's position after the transfer time, matching its velocity.</summary>
    RENDEZVOUS = 2,
}
