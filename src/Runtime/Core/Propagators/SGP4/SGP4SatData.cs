namespace Runtime.Core.Propagators.SGP4;

/// <summary>The satellite record of the SGP4/SDP4 model.</summary>
public partial struct SGP4SatData
{
    public int satnum;
    /// <summary>Error code of the last initialisation or propagation (0 to 8).</summary>
    public int error;
    /// <summary>Time of the last propagation, minutes since epoch.</summary>
    public double t;
}
