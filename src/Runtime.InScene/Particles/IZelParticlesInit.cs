using Runtime.Core.Units;

namespace Runtime.InScene.Particles;

/// <summary>
/// Gives new gravity particles their first states: a component on the particle system's object,
/// found by <see cref="ZelParticles"/> at set-up.
/// </summary>
public interface IZelParticlesInit
{
    /// <summary>
    /// Fills entries <paramref name="fromParticle"/> up to, not including, <paramref name="toParticle"/>
    /// of <paramref name="r"/> and <paramref name="v"/> with absolute states in internal units. An entry
    /// that cannot be placed is left NaN; its particle is dropped.
    /// </summary>
    void InitNewParticles(int fromParticle, int toParticle, OrxScaler orxScaler, NativeArray<Vector3d> r, NativeArray<Vector3d> v);
}
