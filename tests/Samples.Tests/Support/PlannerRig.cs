using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Maneuvers;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.Support;

/// <summary>
/// A ship on an orbit of a = 10 about a centre of G·M 1000 (period 2π), a marker template kept in a
/// scene of its own, the planner and its panel. The controller starts paused, so plans begin from
/// the ship's initial state.
/// </summary>
internal sealed class PlannerRig : IDisposable
{
    public const double Mu = MissionRig.CentreMass;

    public PlannerRig(double e = 0, double nuDeg = 0, bool patched = false, Propagator prop = Propagator.GRAVITY)
    {
        Mission = new MissionRig();
        Mission.Controller.paused = true;
        Ship = Mission.Ship("Ship", 10, prop);
        Ship.bodyInitData.eccentricity = e;
        Ship.bodyInitData.nu = nuDeg;
        Ship.patched = patched;

        SceneObject template = Templates.CreateObject("Marker template");
        template.Attach(new Polyline());
        template.Attach(new ZelDisplayOrbit());
        SceneObject arc = Templates.CreateObject("Arc", template);
        arc.Attach(new Polyline());
        arc.Attach(new ZelDisplayOrbitSegment());
        Templates.CreateObject("Ball", template).Attach(new MeshView { Mesh = Mesh.Sphere(8, 6), Material = new Material("Marker") });

        SceneObject planner = Scene.CreateObject("Planner");
        Controller = planner.Attach(new ManeuverController
        {
            ship = Ship,
            centerBody = Mission.Centre,
            centerDisplayBody = Mission.Centre.Owner.Get<ZelDisplayBody>(),
            zelDisplay = Mission.Display,
            zelController = Mission.Controller,
            maneuverTemplate = template,
        });
        SceneObject panel = Scene.CreateObject("Panel");
        T Widget<T>(string name) where T : Widget, new() => Scene.CreateObject(name, panel).Attach(new T());
        Canvas = panel.Attach(new ManeuverControllerCanvas
        {
            sliderR = Widget<Slider>("R"),
            sliderS = Widget<Slider>("S"),
            sliderW = Widget<Slider>("W"),
            orbitPosSlider = Widget<Slider>("Position"),
            inputR = Widget<TextField>("R field"),
            inputS = Widget<TextField>("S field"),
            inputW = Widget<TextField>("W field"),
            orbitPos = Widget<TextField>("Position field"),
            orbitPointDropdown = Widget<DropDown>("Orbit point"),
            addManeuverButton = Widget<Button>("Add"),
            delManeuverButton = Widget<Button>("Delete"),
            maneuverPointDropdown = Widget<DropDown>("Maneuver"),
            executeButton = Widget<Button>("Execute"),
            maneuverController = Controller,
        });
    }

    public MissionRig Mission { get; }

    public Scene Scene => Mission.Scene;

    /// <summary>Where the marker template lives: a scene that is never loaded.</summary>
    public Scene Templates { get; } = new("templates");

    public ZelBody Ship { get; }

    public ManeuverController Controller { get; }

    public ManeuverControllerCanvas Canvas { get; }

    public OrxCore Core => Mission.Core;

    /// <summary>Loads the scene and runs its first frame (the controller starts).</summary>
    public void Load()
    {
        Mission.Load();
        Mission.Frames(1);
    }

    /// <summary>The ship's state relative to the centre now.</summary>
    public OrxBodyState ShipState()
    {
        OrxBodyState s = default;
        Assert.True(Core.RelativeState(Ship.Id(), Mission.Centre.Id(), ref s, false));
        return s;
    }

    /// <summary>Markers added through the panel's add button, each a tenth of a period after the one before.</summary>
    public void AddMarkers(int count)
    {
        for (int i = 0; i < count; i++)
            Canvas.addManeuverButton!.Click();
    }

    public ManeuverController.Marker Marker(int index) => Controller.orbitMarkers[index];

    public void Dispose() => Mission.Dispose();
}
