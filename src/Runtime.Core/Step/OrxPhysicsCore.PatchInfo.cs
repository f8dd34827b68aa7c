namespace Runtime.Core.Step;

public static partial class OrxPhysicsCore
{
    /// <summary>One time segment of a patched body; a body's segments form a doubly linked chain.</summary>
    public struct PatchInfo
    {
        public double timeStart;
        /// <summary>Negative means open-ended.</summary>
        public double timeEnd;
        public int nextEntry;
        public int prevEntry;
        public Propagator prop;
        public int propIndex;

        /// <summary>Start inclusive, end exclusive: the one rule that decides which segment holds a time.</summary>
        public readonly bool InRange(double t) => t >= timeStart && (timeEnd < 0 || t < timeEnd);
    }
}
