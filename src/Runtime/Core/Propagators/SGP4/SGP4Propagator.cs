namespace Runtime.Core.Propagators.SGP4;

/// <summary>Drives the satellite model for the physics step.</summary>
public static partial class SGP4Propagator
{
    public struct PropInfo
    {
        public SGP4SatData satData;
        public int centerId;
        /// <summary>0 while the body is propagated, else the error code that stopped it.</summary>
        public int status;
    }
}
