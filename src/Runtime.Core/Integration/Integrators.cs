namespace Runtime.Core.Integration;

/// <summary>
/// The two numerical integrators of the massive and massless gravity bodies (kick-drift-kick
/// leapfrog and classic fourth-order Runge-Kutta) and their external-force dispatch. Gravity has no
/// softening: the pull of source s on body b is mu[s] (r_s - r_b) / |r_s - r_b|³.
/// </summary>
public static partial class Integrators
{
    public enum Type
    {
        LEAPFROG = 0,
        RK4 = 1,
    }

    /// <summary>Which bodies a force-dispatch call acts on.</summary>
    public enum EAFilter
    {
        MASSIVE = 0,
        MASSLESS = 1,
        NONE = 2,
    }

    /// <summary>Leapfrog scratch: each integrated body's acceleration at the end of the last step.</summary>
    public struct LeapfrogData
    {
        public NativeArray<Vector3d> a;

        public void Init(int size)
        {
            a = new NativeArray<Vector3d>(size);
        }

        public void InitFrom(in LeapfrogData from)
        {
            a = new NativeArray<Vector3d>(from.a.Length);
        }

        public void GrowBy(int growBy) => NativeArray<Vector3d>.Resize(ref a, a.Length + growBy);

        public readonly int Length => a.Length;

        public readonly void Clear(int id) => a[id] = default;

        public readonly void Dispose() => a.Dispose();
    }

    /// <summary>RK4 scratch: stage velocities (r_k*), stage accelerations (v_k*) and trial states.</summary>
    public struct RK4Data
    {
        public NativeArray<Vector3d> r_k0;
        public NativeArray<Vector3d> r_k1;
        public NativeArray<Vector3d> r_k2;
        public NativeArray<Vector3d> r_k3;
        public NativeArray<Vector3d> r_tmp;
        public NativeArray<Vector3d> v_k0;
        public NativeArray<Vector3d> v_k1;
        public NativeArray<Vector3d> v_k2;
        public NativeArray<Vector3d> v_k3;
        public NativeArray<Vector3d> v_tmp;

        public void Init(int size)
        {
            r_k0 = new NativeArray<Vector3d>(size);
            r_k1 = new NativeArray<Vector3d>(size);
            r_k2 = new NativeArray<Vector3d>(size);
            r_k3 = new NativeArray<Vector3d>(size);
            r_tmp = new NativeArray<Vector3d>(size);
            v_k0 = new NativeArray<Vector3d>(size);
            v_k1 = new NativeArray<Vector3d>(size);
            v_k2 = new NativeArray<Vector3d>(size);
            v_k3 = new NativeArray<Vector3d>(size);
            v_tmp = new NativeArray<Vector3d>(size);
        }

        /// <summary>New arrays of <paramref name="from"/>'s length; every step writes them before reading.</summary>
        public void InitFrom(in RK4Data from) => Init(from.r_k0.Length);

        public void GrowBy(int growBy)
        {
            int n = r_k0.Length + growBy;
            NativeArray<Vector3d>.Resize(ref r_k0, n);
            NativeArray<Vector3d>.Resize(ref r_k1, n);
            NativeArray<Vector3d>.Resize(ref r_k2, n);
            NativeArray<Vector3d>.Resize(ref r_k3, n);
            NativeArray<Vector3d>.Resize(ref r_tmp, n);
            NativeArray<Vector3d>.Resize(ref v_k0, n);
            NativeArray<Vector3d>.Resize(ref v_k1, n);
            NativeArray<Vector3d>.Resize(ref v_k2, n);
            NativeArray<Vector3d>.Resize(ref v_k3, n);
            NativeArray<Vector3d>.Resize(ref v_tmp, n);
        }

        public readonly int Length => r_k0.Length;

        /// <summary>The weighted mean acceleration of the last step at slot <paramref name="i"/>.</summary>
        public readonly Vector3d CalcA(int i, double dt) => (v_k0[i] + 2.0 * v_k1[i] + 2.0 * v_k2[i] + v_k3[i]) / 6.0;

        public readonly void Clear(int id)
        {
            r_k0[id] = r_k1[id] = r_k2[id] = r_k3[id] = r_tmp[id] = default;
            v_k0[id] = v_k1[id] = v_k2[id] = v_k3[id] = v_tmp[id] = default;
        }

        public readonly void Dispose()
        {
            r_k0.Dispose();
            r_k1.Dispose();
            r_k2.Dispose();
            r_k3.Dispose();
            r_tmp.Dispose();
            v_k0.Dispose();
            v_k1.Dispose();
            v_k2.Dispose();
            v_k3.Dispose();
            v_tmp.Dispose();
        }
    }
}
