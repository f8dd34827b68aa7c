namespace Runtime.Core.Propagators.SGP4;

public partial struct SGP4SatData
{
    /// <summary>
    /// Results of the model's own expressions that depend only on inputs which stay the same from one
    /// propagation to the next, each kept with the inputs it was computed from and used only while
    /// they still match, so the propagation gives the same bits with or without them. The
    /// initialisation fills the epoch ones.
    /// </summary>
    internal struct ReusedTerms
    {
        /// <summary>True once the initialisation has filled the epoch terms below.</summary>
        public bool hasEpochTerms;
        /// <summary>(xke / no)^(2/3) for the mean motion <see cref="noOfPow"/>.</summary>
        public double noOfPow;
        public double powOfNo;
        /// <summary>sin and cos of the inclination <see cref="inclOfSinCos"/>.</summary>
        public double inclOfSinCos;
        public double sinIncl;
        public double cosIncl;
        /// <summary>The resonance integrator's last grid point, for propagations of this record by reference.</summary>
        public ResonancePoint resonance;
    }

    /// <summary>
    /// The derivatives of the resonance terms at the integrator's grid point (atime, xli, xni) they
    /// were computed at: while the state stays on that point the next propagation takes them instead
    /// of their ten (or three) sines and cosines.
    /// </summary>
    internal struct ResonancePoint
    {
        public bool valid;
        public double atime;
        public double xli;
        public double xni;
        public double xldot;
        public double xndt;
        public double xnddt;

        public readonly bool Holds(double atime, double xli, double xni) =>
            valid && this.atime == atime && this.xli == xli && this.xni == xni;
    }
}
