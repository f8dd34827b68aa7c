using System.Runtime.CompilerServices;
using Platform.Jobs;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Tools;

namespace Runtime.InScene.Particles;

public partial class ZelParticles
{
    /// <summary>
    /// The particles' state (internal units, absolute positions in the physics frame) and one frame's
    /// integration of it: a kick-drift-kick leapfrog against point masses and the forces that act on
    /// other bodies, all taken from the core before the run (the bodies' states at every step), so the
    /// batches read nothing of the core but the forces' parameter records. Particles are independent,
    /// so a batch takes its particles through every step of the frame while they sit in registers.
    /// </summary>
    public struct ParticleJob : IParallelWorkerJob
    {
        public NativeArray<Vector3d> r;
        public NativeArray<Vector3d> v;
        public NativeArray<Vector3d> a;
        /// <summary>Set for a particle that is not moved (its state went non-finite); it goes at the next write-back.</summary>
        public NativeArray<bool> inactive;
        /// <summary>Internal time the particles have reached.</summary>
        public double time;
        public double dt;
        public int particleCount;
        public double fromTime;
        public double toTime;
        public double endTime;

        // Particles a batch takes through the steps at a time, in separate x, y, z arrays on the stack.
        private const int Chunk = 256;

        // The frame's plan: steps of dt, step k ending at stepTimes[k].
        internal int steps;
        internal NativeArray<double> stepTimes;
        // The attracting bodies' gravitational parameters, and their positions in rows of sourceCount:
        // row 0 at the particles' time before the steps, row k + 1 at the end of step k. The forces
        // on others likewise, their owners' states in rows of forceCount.
        internal NativeArray<Vector3d> sourceR;
        internal NativeArray<double> sourceMu;
        internal int sourceCount;
        internal NativeArray<ExternalAccel.EADesc> forceDesc;
        internal NativeArray<ExternalAccel.EAStateData> forceState;
        internal int forceCount;
        internal NativeArray<Vector3d> forceData;

        public void SetParticleTimes(double from, double to)
        {
            fromTime = from;
            toTime = to;
        }

        public readonly double GetParticleEndTime() => endTime;

        /// <summary>
        /// Every step of the plan for the particles of the batch, in chunks copied into separate x,
        /// y, z arrays on the stack, where the kernel takes four particles at a time; steps are the
        /// outer loop, so the chunk stays in the first-level cache. A particle whose state goes
        /// non-finite keeps the state it had before the evolve and is marked inactive.
        /// </summary>
        [SkipLocalsInit]
        public readonly void Execute(int start, int end)
        {
            Span<double> buffer = stackalloc double[9 * Chunk];
            for (int from = start; from < end; from += Chunk)
                StepChunk(from, int.Min(from + Chunk, end), buffer);
        }

        private readonly void StepChunk(int start, int end, Span<double> buffer)
        {
            int n = end - start;
            Span<double> rx = buffer.Slice(0, n), ry = buffer.Slice(Chunk, n), rz = buffer.Slice(2 * Chunk, n);
            Span<double> vx = buffer.Slice(3 * Chunk, n), vy = buffer.Slice(4 * Chunk, n), vz = buffer.Slice(5 * Chunk, n);
            Span<double> ax = buffer.Slice(6 * Chunk, n), ay = buffer.Slice(7 * Chunk, n), az = buffer.Slice(8 * Chunk, n);
            ReadOnlySpan<Vector3d> rs = r.AsReadOnlySpan()[start..end];
            ReadOnlySpan<Vector3d> vs = v.AsReadOnlySpan()[start..end];
            ReadOnlySpan<Vector3d> accs = a.AsReadOnlySpan()[start..end];
            for (int i = 0; i < n; i++)
            {
                (rx[i], ry[i], rz[i]) = (rs[i].x, rs[i].y, rs[i].z);
                (vx[i], vy[i], vz[i]) = (vs[i].x, vs[i].y, vs[i].z);
                (ax[i], ay[i], az[i]) = (accs[i].x, accs[i].y, accs[i].z);
            }
            ReadOnlySpan<double> smu = sourceMu.AsReadOnlySpan()[..sourceCount];
            double h = dt;
            double halfH = 0.5 * h;
            for (int k = 0; k < steps; k++)
            {
                ReadOnlySpan<Vector3d> sr = sourceR.AsReadOnlySpan().Slice((k + 1) * sourceCount, sourceCount);
                ParticleKernel.AddScaled(vx, ax, halfH, n);
                ParticleKernel.AddScaled(vy, ay, halfH, n);
                ParticleKernel.AddScaled(vz, az, halfH, n);
                ParticleKernel.AddScaled(rx, vx, h, n);
                ParticleKernel.AddScaled(ry, vy, h, n);
                ParticleKernel.AddScaled(rz, vz, h, n);
                ParticleKernel.Gravity(rx, ry, rz, ax, ay, az, n, sr, smu, EPSILON);
                if (forceCount > 0)
                    ForcesAdd(rx, ry, rz, vx, vy, vz, ax, ay, az, k + 1, stepTimes[k], h);
                ParticleKernel.AddScaled(vx, ax, halfH, n);
                ParticleKernel.AddScaled(vy, ay, halfH, n);
                ParticleKernel.AddScaled(vz, az, halfH, n);
            }
            Span<Vector3d> rOut = r.AsSpan()[start..end];
            Span<Vector3d> vOut = v.AsSpan()[start..end];
            Span<Vector3d> aOut = a.AsSpan()[start..end];
            Span<bool> off = inactive.AsSpan()[start..end];
            for (int i = 0; i < n; i++)
            {
                if (off[i])
                    continue;
                var ri = new Vector3d(rx[i], ry[i], rz[i]);
                var vi = new Vector3d(vx[i], vy[i], vz[i]);
                var ai = new Vector3d(ax[i], ay[i], az[i]);
                if (InputChecks.IsFinite(ri) && InputChecks.IsFinite(vi) && InputChecks.IsFinite(ai))
                {
                    rOut[i] = ri;
                    vOut[i] = vi;
                    aOut[i] = ai;
                }
                else
                {
                    off[i] = true;
                }
            }
        }

        /// <summary>Each force that acts on other bodies, in the core's order, added to the particles' accelerations.</summary>
        private readonly void ForcesAdd(Span<double> rx, Span<double> ry, Span<double> rz, Span<double> vx, Span<double> vy, Span<double> vz,
            Span<double> ax, Span<double> ay, Span<double> az, int row, double t, double h)
        {
            for (int i = 0; i < rx.Length; i++)
            {
                Vector3d acc = ForcesOn(new Vector3d(rx[i], ry[i], rz[i]), new Vector3d(vx[i], vy[i], vz[i]),
                    new Vector3d(ax[i], ay[i], az[i]), row, t, h);
                (ax[i], ay[i], az[i]) = (acc.x, acc.y, acc.z);
            }
        }

        /// <summary>
        /// Softened point-mass gravity of the sources, then each force in the core's order, with the
        /// bodies where they stand at the particles' time (row 0). The softening keeps a particle on
        /// top of a body finite; it changes the pull only within about 0.01 internal lengths of a body.
        /// </summary>
        internal readonly Vector3d Acceleration(Vector3d at, Vector3d velocity, double t, double h)
        {
            Span<double> p = [at.x, at.y, at.z, 0, 0, 0];
            ParticleKernel.GravityScalar(p[..1], p[1..2], p[2..3], p[3..4], p[4..5], p[5..6], 0, 1,
                sourceR.AsReadOnlySpan()[..sourceCount], sourceMu.AsReadOnlySpan()[..sourceCount], EPSILON);
            return ForcesOn(at, velocity, new Vector3d(p[3], p[4], p[5]), 0, t, h);
        }

        /// <summary><paramref name="acc"/> with each force that acts on other bodies added, in the core's order, their owners as in <paramref name="row"/>.</summary>
        private readonly Vector3d ForcesOn(Vector3d at, Vector3d velocity, Vector3d acc, int row, double t, double h)
        {
            for (int f = 0; f < forceCount; f++)
            {
                ExternalAccel.EADesc desc = forceDesc[f];
                ExternalAccel.EAStateData state = forceState[row * forceCount + f];
                state.r_to = at;
                state.v_to = velocity;
                ExternalAccel.ExtAccelFactory(ref desc, ref state, t, h, acc, forceData, out Vector3d aOut);
                acc += aOut;
            }
            return acc;
        }

        internal readonly void Dispose()
        {
            NativeArray<Vector3d>.DisposeIfCreated(r);
            NativeArray<Vector3d>.DisposeIfCreated(v);
            NativeArray<Vector3d>.DisposeIfCreated(a);
            NativeArray<bool>.DisposeIfCreated(inactive);
            NativeArray<double>.DisposeIfCreated(stepTimes);
            NativeArray<Vector3d>.DisposeIfCreated(sourceR);
            NativeArray<double>.DisposeIfCreated(sourceMu);
            NativeArray<ExternalAccel.EADesc>.DisposeIfCreated(forceDesc);
            NativeArray<ExternalAccel.EAStateData>.DisposeIfCreated(forceState);
        }
    }
}
