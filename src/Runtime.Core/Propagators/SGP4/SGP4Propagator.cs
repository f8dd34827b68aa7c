namespace Runtime.Core.Propagators.SGP4;

/// <summary>Drives the satellite model for the physics step.</summary>
public static partial class SGP4Propagator
{
    /// <summary>One SGP4 body's record in the physics step.</summary>
    public struct PropInfo
    {
        public SGP4SatData satData;
        public int centerId;
        /// <summary>0 while the body is propagated, else the error code that stopped it.</summary>
        public int status;
        /// <summary>The resonance integrator's last grid point for this entry's propagations.</summary>
        internal SGP4SatData.ResonancePoint resonance;

        /// <summary>A copy of <paramref name="satData"/> about the centre body <paramref name="centerId"/>, not yet failed.</summary>
        public PropInfo(in SGP4SatData satData, int centerId)
        {
            this.satData = satData;
            this.centerId = centerId;
            status = 0;
        }
    }
}
