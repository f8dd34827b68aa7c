using Runtime.Core.Facade;
using Runtime.Core.Units;

namespace Runtime.InScene;

/// <summary>
/// A scene component that attaches an external force to the body of its scene object; the scene
/// controller calls it once, when it adds the body.
/// </summary>
public interface ZelExternalAcceleration
{
    /// <param name="id">The body's id in <paramref name="orx"/>.</param>
    /// <param name="units">The unit system the component's settings are given in.</param>
    void AddToOrx(int id, OrxCore orx, VyrUnits.Units units);
}
