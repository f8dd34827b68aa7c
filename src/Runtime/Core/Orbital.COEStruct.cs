namespace Runtime.Core;

public static partial class Orbital
{
    /// <summary>
    /// The value copy of an element set that lives in the physics step's arrays; angles in radians,
    /// <c>rotation</c> the perifocal-to-reference matrix (columns P, Q, W).
    /// </summary>
    public struct COEStruct
    {
        public double p;
        public double a;
        public double e;
        public double i;
        public double omegaL;
        public double omegaU;
        public double nu;
        public double meanAnom;
        public double eccAnom;
        public double mu;
        public Matrix3d rotation;
    }
}
