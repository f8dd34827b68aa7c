using System.Numerics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Step;
using Runtime.Core.Tools;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using BodyType = Runtime.InScene.SolarSystem.SolarSystemBuilder.COERequest.BodyType;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;

namespace Runtime.InScene.SolarSystem;

/// <summary>Replies: filling bodies from them, the one retry of an ambiguous small body; the Sun, materials and sphere sizes.</summary>
public partial class SolarSystemBuilder
{
    /// <summary>The Sun's mass, kg.</summary>
    public const double SunMass = 1.98841e30;

    /// <summary>The Sun's radius, km.</summary>
    public const double SunRadius = 695700;

    // The service's text when a designation matched several records.
    private const string SeveralMatches = "Matching small-bodies";

    /// <summary>
    /// Handles a received reply: a small body that matched several records is asked once more with
    /// the comet options; any other reply fills its bodies. Then the next request goes, or the build is
    /// complete. A body whose reply cannot fill it is left out of the system.
    /// </summary>
    public void JPLResponseHandler(COERequest coeReq, string jplData)
    {
        ArgumentNullException.ThrowIfNull(coeReq);
        jplData ??= "";
        if (coeReq.bodyType == BodyType.SMALL && !coeReq.comet && jplData.Contains(SeveralMatches, StringComparison.Ordinal))
        {
            coeReq.comet = true;
            requests.Enqueue(coeReq);
            Log.Info("Several small bodies match " + coeReq.smallBody + "; asking again for its current apparition");
        }
        else
        {
            FillRequest(coeReq, jplData);
        }
        DoRequests();
    }

    /// <summary>
    /// Why a reply is not the one the request asked for, or null: its target must be the request's
    /// body (a major body by its number, a small body by its designation) and its centre the
    /// request's, where the reply names them. A reply with elements must name its target. A search
    /// reply of several matches names none and is taken as it is.
    /// </summary>
    public string? ReplyTargetProblem(COERequest coeReq, string jplData)
    {
        ArgumentNullException.ThrowIfNull(coeReq);
        string target = JPLHorizonTools.TargetName(jplData);
        if (target.Length == 0)
        {
            return jplData.Contains(JPLHorizonTools.SOE, StringComparison.Ordinal)
                ? "the reply gives elements but names no target body; " + Describe(coeReq) + " was asked for"
                : null;
        }
        bool targetMatches = coeReq.bodyType == BodyType.SMALL
            ? DesignationMatches(coeReq.smallBody ?? "", target)
            : target.EndsWith("(" + CommandCode(coeReq).ToString(CultureInfo.InvariantCulture) + ")", StringComparison.Ordinal);
        if (!targetMatches)
            return "the reply is for " + target + ", not for " + Describe(coeReq);
        string centre = JPLHorizonTools.CenterName(jplData);
        int centreCode = coeReq.bodyType == BodyType.SATELLITE ? coeReq.planet * 100 + 199 : SunCode;
        if (centre.Length > 0 && !centre.EndsWith("(" + centreCode.ToString(CultureInfo.InvariantCulture) + ")", StringComparison.Ordinal))
        {
            return "the reply gives " + target + " about " + centre + ", not about "
                + (coeReq.bodyType == BodyType.SATELLITE ? PlanetName(coeReq.planet) : "the Sun");
        }
        return null;
    }

    // The Sun's number in the service's replies ("Sun (10)").
    private const int SunCode = 10;

    private static int CommandCode(COERequest r) =>
        r.bodyType == BodyType.SATELLITE ? r.planet * 100 + r.satellite + 101 : r.planet * 100 + 199;

    /// <summary>
    /// A small body's target names its designation as a run of whole words: "1P" is "1P/Halley",
    /// not "11P/Tempel-Swift"; "2023 BU" is "(2023 BU)". A designation of 2,000,001 or more is the
    /// service's number of asteroid n = designation − 2,000,000, whose name starts with n ("1 Ceres").
    /// </summary>
    private static bool DesignationMatches(string designation, string target)
    {
        char[] separators = [' ', '/', '(', ')', '\t'];
        string[] words = target.Split(separators, StringSplitOptions.RemoveEmptyEntries);
        if (designation.Length == 7 && designation[0] == '2' && designation.All(char.IsAsciiDigit))
        {
            string number = (int.Parse(designation, CultureInfo.InvariantCulture) - 2_000_000).ToString(CultureInfo.InvariantCulture);
            if (words.Length > 0 && words[0] == number)
                return true;
        }
        string[] wanted = designation.Split(separators, StringSplitOptions.RemoveEmptyEntries);
        if (wanted.Length == 0)
            return false;
        for (int start = 0; start + wanted.Length <= words.Length; start++)
        {
            if (words.AsSpan(start, wanted.Length).SequenceEqual(wanted, StringComparer.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private void FillRequest(COERequest coeReq, string jplData)
    {
        ZelBody? body = coeReq.body1;
        if (!Exists(body) || body.IsDestroyPending)
        {
            Log.Warning("The reply for " + Describe(coeReq) + " has no body left to fill");
            return;
        }
        // Each scan runs once a reply, so that each of its faults is one line.
        BodyInitData? bid = JPLHorizonTools.HorizonResponseToBID(jplData);
        Physical? physical = PhysicalOf(jplData);
        if (bid != null && physical is Physical known)
        {
            FillBody(body, bid, known);
            filled.Add((coeReq.bodyType == BodyType.SATELLITE ? coeReq.planet + 1 : 0, body, coeReq.bodyType == BodyType.SMALL));
        }
        else
        {
            Log.Error("could not fulfill request: " + Describe(coeReq) + " is left out of the system");
            body.Owner.Destroy();
        }
        ZelBody? centre = coeReq.body2;
        if (centre == null || !Exists(centre))
            return;
        // Its moons orbit its mass: without one there is no system.
        if (physical is Physical { mass: > 0 } centreData)
        {
            FillCentre(centre, centreData);
        }
        else
        {
            Log.Error("could not fulfill request: " + Describe(coeReq) + " has no mass, so its system is left out");
            SystemLeaveOut(coeReq.planet);
        }
    }

    /// <summary>Destroys the system of planet <paramref name="planet"/> the build made, with its moons, and drops their requests.</summary>
    private void SystemLeaveOut(int planet)
    {
        requests = new Queue<COERequest>(requests.Where(r => r.bodyType != BodyType.SATELLITE || r.planet != planet));
        ZelController? system = solarMeta?.controllers[planet + 1];
        if (system == null)
            return;
        int k = held.IndexOf(system.Owner);
        if (k >= 0)
        {
            held.RemoveAt(k);
            heldLooks.RemoveAt(k);
        }
        system.Owner.Destroy();
        solarMeta!.controllers[planet + 1] = null;
        solarMeta.targets[planet + 1] = null;
    }

    /// <summary>
    /// Fills a body from a reply: its elements at the build date (km, degrees), name, mass, radius
    /// (<see cref="MIN_RADIUS_KM"/> when the reply has none), propagator and spin, its label and
    /// material. A reply that gives no mass fills a massless body. False, with the reply scan's error
    /// line, when the reply gives no elements or a mass that is none: such a body is not to be added.
    /// </summary>
    public bool FillInBodyInfo(ZelBody body, string jplData)
    {
        ArgumentNullException.ThrowIfNull(body);
        BodyInitData? bid = JPLHorizonTools.HorizonResponseToBID(jplData);
        if (bid == null || PhysicalOf(jplData) is not Physical physical)
            return false;
        FillBody(body, bid, physical);
        return true;
    }

    private void FillBody(ZelBody body, BodyInitData bid, in Physical physical)
    {
        PhysicalSet(body, physical);
        bid.startEpochJD = startEpochJD;
        bid.a *= RailScale(body.mass, body.CenterBody()?.mass ?? 0);
        body.bodyInitData = bid;
        body.propagator = OrxPropagator((int)propagator);
        FillDone(body);
    }

    /// <summary>
    /// A reply's elements are those of the relative orbit of the body and its centre, whose G·M is
    /// G·(M + m). The body flies about a centre that stands still and pulls with G·M alone; on an orbit
    /// ∛(M / (M + m)) as large it keeps the reply's period, and so keeps to its place along the orbit
    /// (for the Moon the orbit is 0.4 % smaller; at the reply's size it would run 0.6 % slow).
    /// </summary>
    public static double RailScale(double bodyMass, double centreMass) =>
        bodyMass > 0 && centreMass > 0 ? double.Cbrt(centreMass / (centreMass + bodyMass)) : 1;

    /// <summary>A planet at the centre of its own system: the reply's physical data, fixed at the origin; its name ends in "System".</summary>
    private void FillCentre(ZelBody centre, in Physical physical)
    {
        PhysicalSet(centre, physical);
        centre.bodyInitData = new BodyInitData
        {
            initData = InitDataType.RV_ABSOLUTE,
            units = VyrUnits.Units.SI_km,
            startEpochJD = startEpochJD,
        };
        centre.propagator = OrxPhysicsCore.Propagator.FIXED;
        FillDone(centre);
        centre.Owner.Name += "System";
    }

    /// <summary>A reply's physical data: the body's name, mass (kg, 0 when the reply gives none), radius (km), spin (rad/s) and axial tilt (degrees).</summary>
    private readonly record struct Physical(string name, double mass, double radius, double rotationRate, double tiltDegrees);

    /// <summary>The reply's physical data; null when its mass is refused (the scan says why).</summary>
    private Physical? PhysicalOf(string jplData)
    {
        double mass = JPLHorizonTools.Mass(jplData);
        if (!double.IsFinite(mass))
            return null;
        double radius = JPLHorizonTools.Radius(jplData);
        double rate = JPLHorizonTools.RotationRate(jplData);
        double tilt = rate > 0 ? JPLHorizonTools.AxisTiltDegrees(jplData) : 0;
        return new Physical(JPLHorizonTools.BodyName(jplData), mass, radius > 0 ? radius : MIN_RADIUS_KM, rate, tilt);
    }

    /// <summary>Name, mass, radius, label and spin.</summary>
    private static void PhysicalSet(ZelBody body, in Physical physical)
    {
        body.Owner.Name = physical.name;
        body.mass = physical.mass;
        body.radius = physical.radius;
        WorldText? label = body.Owner.GetInChildren<WorldText>(includeInactive: true);
        if (label != null)
            label.Text = body.Owner.Name;
        body.rotationRate = physical.rotationRate;
        if (body.rotationRate > 0)
        {
            // The forward axis turned about x by the tilt.
            double tilt = physical.tiltDegrees * (double.Pi / 180);
            body.rotationAxis = new Vector3(0f, (float)-double.Sin(tilt), (float)double.Cos(tilt));
        }
    }

    private void FillDone(ZelBody body)
    {
        MaterialSet(body.Owner);
        Log.Info("Process response for " + body.Owner.Name);
    }

    /// <summary>The Sun at rest at the origin, fixed, made from <see cref="sunTemplate"/> and named "Sun".</summary>
    public SceneObject SunCreate() => SunCreate(null);

    private SceneObject SunCreate(SceneObject? parent)
    {
        if (sunTemplate == null)
            throw new InvalidOperationException(Owner.Name + ": sunTemplate is not set.");
        SceneObject sun = Scene.Clone(sunTemplate, parent);
        sun.Name = "Sun";
        ZelBody body = sun.Get<ZelBody>() ?? sun.Attach(new ZelBody());
        // A template may bring a body display of its own settings; otherwise the Sun gets one.
        if (sun.Get<ZelDisplayBody>() == null)
            sun.Attach(new ZelDisplayBody { zelBody = body });
        body.mass = SunMass;
        body.radius = SunRadius;
        body.bodyInitData = new BodyInitData { units = VyrUnits.Units.SI_km, initData = InitDataType.RV_ABSOLUTE };
        body.propagator = OrxPhysicsCore.Propagator.FIXED;
        return sun;
    }

    /// <summary>Gives the model of the object's body display the material "Materials/" + name + "Mat", when the store has it.</summary>
    public void MaterialSet(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        SceneObject? model = o.Get<ZelDisplayBody>()?.displayGO;
        if (model == null)
            return;
        string path = "Materials/" + o.Name + "Mat";
        Material? material = MaterialResources.Current.Load(path);
        if (material == null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "No material for :{0}:", path));
            return;
        }
        Log.Info("Loaded texture for " + path);
        MeshView? view = model.Get<MeshView>();
        if (view != null)
            view.Material = material;
    }

    /// <summary>Sizes the model of the body's display to its diameter on <paramref name="display"/>, and names it after the body.</summary>
    public void RadiusSet(ZelBody body, ZelDisplay display)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(display);
        SceneObject? model = body.Owner.Get<ZelDisplayBody>()?.displayGO;
        if (model == null)
            return;
        float diameter = (float)(body.radius * 2 * display.scale);
        model.LocalScale = new Vector3(diameter);
        model.Name = body.Owner.Name + "Sphere";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Set {0} to diam={1}", model.Parent?.Name, diameter));
    }
}
