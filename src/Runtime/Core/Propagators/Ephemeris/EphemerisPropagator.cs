namespace Runtime.Core.Propagators.Ephemeris;

/// <summary>Bodies that follow a table of states.</summary>
public static partial class EphemerisPropagator
{
    public struct PropInfo
    {
        /// <summary>Index of the body's first point in the shared point buffer.</summary>
        public int baseIndex;
        public int numPoints;
        /// <summary>Physics time of the first sample; always 0.</summary>
        public double tStart;
        /// <summary>Sample spacing, internal time.</summary>
        public double tInterval;
        /// <summary>Add the centre's state.</summary>
        public bool relative;
        /// <summary>-1 for absolute tables.</summary>
        public int centerId;
    }
}
