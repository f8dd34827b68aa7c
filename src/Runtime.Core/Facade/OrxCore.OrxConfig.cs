namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>Capacities and scales the step record is created from.</summary>
    public struct OrxConfig
    {
        public int MAX_BODIES;
        public int GROW_BY;
        public int MAX_MANEUVERS;
        public int MAX_EXTACCEL;
        public bool isCreated;
        public double DT;
        /// <summary>Kilometres per internal length unit.</summary>
        public double scaleLtoKm;
        /// <summary>World time units per internal time unit.</summary>
        public double scaleTtoSec;
        /// <summary>Internal velocity units per km/s.</summary>
        public double scaleKmsecToV;
        /// <summary>Julian date of internal time 0.</summary>
        public double startTimeJD;

        public OrxConfig(double dt, double scaleLtoKm, double scaleKmsecToV, double scaleTtoSec)
        {
            MAX_BODIES = 32;
            GROW_BY = 32;
            MAX_MANEUVERS = 32;
            MAX_EXTACCEL = 32;
            isCreated = true;
            DT = dt;
            this.scaleLtoKm = scaleLtoKm;
            this.scaleKmsecToV = scaleKmsecToV;
            this.scaleTtoSec = scaleTtoSec;
            startTimeJD = 0;
        }
    }
}
