using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Units;

namespace Runtime.InScene.Display;

/// <summary>
/// Shows one body: its object follows the body, its model is sized from the body's radius and, when
/// asked, spun at the body's rate (for an Earth, in step with Greenwich sidereal time); it may draw the
/// body's predicted trajectory.
/// </summary>
public class ZelDisplayBody : ZelDisplayObject
{
    // 2π in single precision, as the spin phase is kept.
    private const double TwoPiSingle = 6.2831854820251465;

    /// <summary>The body shown; the one on the same object, when there is one, wins.</summary>
    public ZelBody? zelBody;
    /// <summary>Draw the body's predicted trajectory into <see cref="trajLine"/>.</summary>
    public bool showTrajectory;
    public Polyline? trajLine;
    /// <summary>The model that is sized and spun.</summary>
    public SceneObject? displayGO;
    public bool rotateDisplayGO;
    /// <summary>Spin phase at world time 0, radians.</summary>
    public float longitudeOffset;
    /// <summary>Take the Greenwich sidereal time of the start off the phase.</summary>
    public bool computeEarthOffset;
    public bool scaleUsingBodyRadius = true;
    /// <summary>Spin axis in the scene.</summary>
    public Vector3 rotationAxisDisplay;
    /// <summary>Spin rate, radians per world time unit.</summary>
    public double omega;
    /// <summary>Spin phase at world time 0.</summary>
    public double phi0;
    /// <summary>The model's rotation when registered.</summary>
    public Quaternion goInitialRotation = Quaternion.Identity;

    private ZelDisplay.DisplayInScene? spin;

    protected override void OnWake()
    {
        ZelBody? own = Owner.Get<ZelBody>();
        if (own != null)
            zelBody = own;
    }

    /// <summary>Sizes the model, prepares the spin, and registers with the body's id.</summary>
    public override void AddToSceneDisplay(ZelDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        if (zelBody == null)
        {
            Log.Error(Owner.Name + ": a ZelDisplayBody without a ZelBody shows nothing");
            return;
        }
        zelDisplay = display;
        ZelDisplay.DisplayInScene? hook = null;
        if (rotateDisplayGO)
        {
            omega = zelBody.rotationRate;
            Vector3 axis = zelBody.rotationAxis;
            if (display.xzOrbitPlane)
                (axis.Y, axis.Z) = (axis.Z, axis.Y);
            rotationAxisDisplay = axis;
            double phase = longitudeOffset;
            if (computeEarthOffset && display.zelController != null)
                phase -= Orbital.GreenwichSiderealTime(display.zelController.JDTime());
            phi0 = phase % TwoPiSingle;
            goInitialRotation = displayGO?.Rotation ?? Quaternion.Identity;
            hook = spin ??= Spin;
        }
        SizeModel(display);
        displayId = display.RegisterDisplayObject(this, zelBody.Id(), Owner, hook, showTrajectory, trajLine);
    }

    /// <summary>The model's diameter is the body's, in the controller's units, times the display's scale.</summary>
    private void SizeModel(ZelDisplay display)
    {
        if (!scaleUsingBodyRadius || displayGO == null || !(zelBody!.radius > 0))
            return;
        VyrUnits.Units worldUnits = display.zelController?.defaultUnits ?? zelBody.bodyInitData.units;
        float s = (float)(VyrUnits.DistanceConversion(zelBody.bodyInitData.units, worldUnits) * zelBody.radius * 2 * display.scale);
        displayGO.LocalScale = new Vector3(s);
        Log.Info(Owner.Name + " scale:" + displayGO.LocalScale.ToString("G", CultureInfo.InvariantCulture));
    }

    private void Spin(OrxCore orx, ZelDisplay.MapToSceneFn mapToScene, double worldTime)
    {
        if (!displayEnabled || !SceneObject.Exists(displayGO))
            return;
        double angle = (phi0 - omega * worldTime) % TwoPiSingle;
        displayGO.Rotation = goInitialRotation * Rotations.AngleAxis((float)(angle * (180 / double.Pi)), rotationAxisDisplay);
    }

    /// <summary>Also shows or hides the model and the trajectory line.</summary>
    public override void DisplayEnabledSet(bool value)
    {
        base.DisplayEnabledSet(value);
        displayGO?.SetActive(value);
        if (trajLine != null)
            trajLine.Enabled = value;
    }
}
