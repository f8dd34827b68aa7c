using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;

namespace Runtime.InScene.Particles;

/// <summary>
/// A cloud of massless test particles shown through a display: the controller sets it up at start,
/// moves it every frame under the attracting bodies of the core, and has it write its positions into
/// the scene through the display. A display takes up every component implementing this on its object
/// and below it when it sets up.
/// </summary>
public interface IZelParticleSystem
{
    /// <summary>At controller start: the core's step and internal time, and a copy of its scaler.</summary>
    void ParticleSetup(double dt, double time, OrxScaler scaler);

    /// <summary>
    /// Moves the particles to internal time <paramref name="evolveTime"/> under the bodies of
    /// <paramref name="attractingIds"/>, reading the core's physics-step record (never while a step
    /// runs); returns the time the particles reached.
    /// </summary>
    double Evolve(double evolveTime, List<int> attractingIds, ref OrxPhysicsJob physicsJob);

    /// <summary>The internal time the particles have reached.</summary>
    double ParticleTime();

    /// <summary>Particles the system holds at most: the work of one step.</summary>
    int ParticleCapacity();

    /// <summary>Bounds the steps one evolve takes (at least one); a longer jump leaves the particles behind, to catch up later.</summary>
    void StepLimitSet(int steps);

    /// <summary>Writes the particle positions, internal lengths times <paramref name="lenPhysToWorld"/>, mapped by the display.</summary>
    void UpdateParticles(ZelDisplay display, double lenPhysToWorld);
}
