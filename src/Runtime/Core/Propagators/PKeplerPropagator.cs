namespace Runtime.Core.Propagators;

/// <summary>Kepler motion with the secular perturbations of Earth's oblateness.</summary>
public static partial class PKeplerPropagator
{
    public struct PropInfo
    {
        /// <summary>Element set at <see cref="t_start"/>, lengths in km, mu in km³/s².</summary>
        public Orbital.COEStruct coeKm_init;
        /// <summary>Internal time at which the elements hold.</summary>
        public double t_start;
        public int centerId;
    }
}
