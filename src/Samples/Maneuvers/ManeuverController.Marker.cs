using Platform.Scenes;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;

namespace Samples.Maneuvers;

public partial class ManeuverController
{
    /// <summary>One planned burn: a point on the orbit before it and a burn in the point's own frame.</summary>
    public class Marker
    {
        /// <summary>Shows the orbit after the burn.</summary>
        public ZelDisplayOrbit? orbit;
        /// <summary>Shows the arc from this burn to the next.</summary>
        public ZelDisplayOrbitSegment? orbitSegment;
        /// <summary>The burn in the radial, along-track and normal directions, in multiples of the speed at the point.</summary>
        public Vector3d dV;
        /// <summary>Position and velocity before the burn.</summary>
        public Vector3d r;
        public Vector3d v;
        /// <summary>Time of the burn after the moment the maneuvers are added.</summary>
        public double t;
        public double v_mag;
        /// <summary>Velocity after the burn.</summary>
        public Vector3d v_new;
        /// <summary>The marker's frame: radial, along-track, normal.</summary>
        public Vector3d r_unit;
        public Vector3d s_unit;
        public Vector3d w_unit;
        /// <summary>How the point was last placed.</summary>
        public PositionMode lastMode;
        public double lastValue;

        /// <summary>The marker's object (a copy of the template).</summary>
        internal SceneObject? gameObject;
        /// <summary>The orbit after the burn, which the next marker is placed on.</summary>
        internal readonly Orbital.COE coe = new();

        public Marker(Vector3d r, Vector3d v)
        {
            this.r = r;
            this.v = v;
            v_new = v;
        }

        /// <summary>The frame at the point: radial out, along-track in the plane of motion, normal to it.</summary>
        public void Setup()
        {
            v_mag = v.Length();
            r_unit = r.Normalized();
            w_unit = Vector3d.Cross(r, v).Normalized();
            s_unit = Vector3d.Cross(w_unit, r_unit).Normalized();
        }

        /// <summary>The burn as a vector: the speed at the point times the components along the frame.</summary>
        public Vector3d DvWorld() => v_mag * (dV.x * r_unit + dV.y * s_unit + dV.z * w_unit);

        /// <summary>The marker's object name, for log lines.</summary>
        internal string Name => gameObject?.Name ?? "";
    }
}
