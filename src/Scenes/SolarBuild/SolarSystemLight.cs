using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Units;
using Runtime.InScene.SolarSystem;
using Runtime.InScene;

namespace Scenes.SolarBuild;

/// <summary>
/// Sunlight for whichever system is shown: on the Sun's, a point light at the Sun; on a planet's, whose
/// centre is the planet, a directional light along the line from the Sun to that planet.
/// </summary>
public sealed class SolarSystemLight : SceneComponent
{
    public Light? sunLight;
    public Light? farLight;
    public SolarMetaController? meta;
    /// <summary>The planets in the Sun's system, by planet index.</summary>
    public ZelBody?[] planets = new ZelBody?[SolarSystemBuilder.NUM_PLANETS];

    private OrxBodyState state;

    protected override void OnLateUpdate()
    {
        if (sunLight == null || farLight == null)
            return;
        int shown = meta?.primary ?? 0;
        ZelController? sunSystem = meta?.controllers[0];
        ZelBody? planet = shown > 0 && shown <= planets.Length ? planets[shown - 1] : null;
        bool far = planet != null && sunSystem != null && Exists(planet)
            && sunSystem.BodyState(planet, ref state, VyrUnits.Units.SI_km) && state.r != Vector3d.Zero;
        sunLight.Enabled = !far;
        farLight.Enabled = far;
        if (far)
        {
            // Physics z up to scene y up.
            var along = new Vector3((float)state.r.x, (float)state.r.z, (float)state.r.y);
            farLight.Owner.Rotation = Rotations.LookAlong(Vector3.Normalize(along), Vector3.UnitY);
        }
    }
}
