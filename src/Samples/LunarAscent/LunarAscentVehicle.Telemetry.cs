using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Math;
using Runtime.Core.Orbits;

namespace Samples.LunarAscent;

/// <summary>The status text: velocity components, height, pitch, time, fuel and, off the vertical, the orbit's apsides.</summary>
public abstract partial class LunarAscentVehicle
{
    /// <summary>The moon's surface radius the height is measured from, km.</summary>
    private const double SurfaceRadius = 1735.5;
    private const double ElementsSmall = 1e-6;
    // A micrometre, far above a double's rounding at the moon's radius (about 2e-13 km).
    private const double SetDownRounding = 1e-9;

    private readonly char[] status = new char[512];
    private readonly Orbital.COE coe = new();
    private OrxBodyState rsw;

    /// <summary>Writes the status line of velocity components, height, pitch and time; returns the characters written.</summary>
    private protected abstract int StatusWrite(Span<char> into, double v_r, double v_s, double h, double pitch, double t);

    private protected abstract int FuelWrite(Span<char> into, double fuel);

    private protected abstract int ApsidesWrite(Span<char> into, double apoapsis, double periapsis);

    /// <summary>The whole status text from its values, as the telemetry step writes it with every line present.</summary>
    internal int StatusTextWrite(Span<char> into, double v_r, double v_s, double h, double pitch, double t, double fuel, double apoapsis, double periapsis)
    {
        int n = StatusWrite(into, v_r, v_s, h, pitch, t);
        n += FuelWrite(into[n..], fuel);
        return n + ApsidesWrite(into[n..], apoapsis, periapsis);
    }

    /// <summary>The label's buffer grown once to the longest status text, so that a longer line later costs nothing.</summary>
    private void StatusRoomMake()
    {
        if (statusText == null)
            return;
        string shown = statusText.Text;
        statusText.SetText(status);
        statusText.Text = shown;
    }

    private void TelemetryStep(OrxCore core, object? arg)
    {
        if (!core.StateById(lunarModule!.Id(), ref moduleState, false) || !core.StateById(moon!.Id(), ref moonState, false))
            return;
        Orbital.RSWState(moduleState, moonState, orbitNormal, ref rsw);
        bool haveBlock = block != null && core.ExternalAccelerationData(extAId, block);
        double pitch = Steering == AscentSteering.MANUAL ? pitchDeg : haveBlock ? Booster.PitchReadback(block!) * GravityMath.RAD2DEG : double.NaN;
        Vector3d r = moduleState.r - moonState.r;
        Vector3d v = moduleState.v - moonState.v;

        double h = r.Length() - SurfaceRadius;
        // Set down on a moon of this radius, what is left is the last bit of the set-down's rounding.
        if (touchdown.Down && double.Abs(h) < SetDownRounding)
            h = 0;
        Span<char> text = status;
        int n = StatusWrite(text, rsw.v.x, rsw.v.y, h, pitch, core.TimeWorld());
        if (haveBlock)
            n += FuelWrite(text[n..], Booster.FuelReadout(block!, -1));
        if (touchdown.Down)
        {
            text[n++] = '\n';
            n += touchdown.TextWrite(text[n..], zelController!.defaultUnits);
        }
        else if (FliesOffVertical(r, v))
        {
            if (lmDisplayOrbit != null)
                OrbitShow(lmDisplayOrbit);
            Orbital.RVtoCOE(r, v, moonMu, ElementsSmall, coe);
            (double apoapsis, double periapsis) = coe.ApoPeri();
            if (!double.IsNaN(apoapsis) && !double.IsNaN(periapsis))
                n += ApsidesWrite(text[n..], apoapsis, periapsis);
        }
        statusText?.SetText(text[..n]);
    }
}
