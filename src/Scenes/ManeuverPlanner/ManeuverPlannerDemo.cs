using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Maneuvers;
using Scenes.Shared;

namespace Scenes.ManeuverPlanner;

/// <summary>
/// A ship on a slightly eccentric orbit about a planet, and the planning panel: each added burn is a
/// marker on the orbit the burn before it leaves, its place chosen by period fraction or orbit point
/// and its burn set with sliders or fields; the arcs between the markers and the last orbit show at
/// once. Execute flies the plan, and each marker goes as the burn after it fires.
/// </summary>
public static class ManeuverPlannerDemo
{
    public const string SceneName = "ManeuverPlanner";

    public const string Keys = "Add a burn, drag its sliders or type in the fields, pick where it goes  ·  Execute: fly the plan  ·  Arrows/IJKL, right drag: turn  ·  , . and wheel: zoom";

    private const float LineWidth = 0.09f;

    // The panel: a column of rows on the left of the screen, top down.
    private const float PanelX = 16f;
    private const float Row = 38f;
    private const float TopRow = 660f;
    private const float SliderWidth = 180f;
    private const float FieldWidth = 76f;
    private static readonly Vector2 ControlSize = new(126f, 30f);

    /// <summary>Where the batch run presses: the centres of the add button and of the along-track slider, and the orbit point choice.</summary>
    public static readonly Vector2 AddButtonAt = new(PanelX + 63f, TopRow - Row + 15f);
    public static readonly Vector2 OrbitPointAt = new(PanelX + 100f, TopRow - 3 * Row + 15f);

    private static float RowY(int row) => TopRow - row * Row;

    public static Scene Build()
    {
        Scene scene = SpaceSceneParts.SpaceScene(SceneName, new Colour(0.01f, 0.012f, 0.03f), new Vector3(0.5f, -0.6f, 0.6f));

        // The ship's orbit (a = 10) takes 20 s at zoom 1.
        (ZelController controller, SceneObject displayObject) = MissionSceneParts.Controller(scene, "Planner", 20);
        ZelDisplay display = displayObject.Get<ZelDisplay>()!;
        ZelBody planet = SpaceSceneParts.EarthLookBody(scene, displayObject, "Planet", MissionSceneParts.Planet(2.2, 0.4), earthOffset: false);
        ZelBody ship = MissionSceneParts.Ship(scene, displayObject, "Ship", MissionSceneParts.OnOrbit(planet, 10, 0.12, 30, 300),
            new Colour(1f, 0.85f, 0.35f), 0.5f);
        SpaceSceneParts.OrbitLine(scene, ship, planet, new Colour(0.75f, 0.78f, 0.85f, 0.55f), LineWidth);

        ManeuverController planner = controller.Owner.Attach(new ManeuverController
        {
            ship = ship,
            centerBody = planet,
            centerDisplayBody = planet.Owner.Get<ZelDisplayBody>(),
            zelDisplay = display,
            zelController = controller,
            maneuverTemplate = MarkerTemplate(),
        });
        MessageLine messages = StatusLines.Messages(scene);
        Panel(scene, planner, messages);
        // A plan can bring the ship down on the planet.
        SpaceSceneParts.Touchdowns(scene, controller, messages, [planet], [ship]);
        // Planning holds time still: the line says so while it does.
        StatusLines.TimeRate(scene, controller);
        // The rig turns about a point left of the planet, so the orbits stay clear of the panel.
        SpaceSceneParts.CameraRig(scene, new Vector3(-5f, 0f, 0f), new Vector3(-1f, 30f, -25f), display, 50f, 400f);
        return scene;
    }

    /// <summary>A marker: a glowing ball at the burn, the line of the orbit after it and the arc to the next burn.</summary>
    private static SceneObject MarkerTemplate()
    {
        var templates = new Scene(SceneName + " templates");
        SceneObject marker = templates.CreateObject("Marker");
        marker.Attach(new Polyline { StartWidth = LineWidth, EndWidth = LineWidth });
        marker.Attach(new ZelDisplayOrbit());
        SceneObject arc = templates.CreateObject("Arc", marker);
        arc.Attach(new Polyline { StartWidth = 1.6f * LineWidth, EndWidth = 1.6f * LineWidth });
        arc.Attach(new ZelDisplayOrbitSegment());
        SceneObject ball = templates.CreateObject("Burn", marker);
        ball.LocalScale = new Vector3(0.55f);
        ball.Attach(new MeshView { Mesh = Mesh.Sphere(12, 8), Material = SpaceSceneParts.Glow("Burn", Colour.White) });
        return marker;
    }

    /// <summary>The panel's controls in a column on the left, wired by the canvas when it starts.</summary>
    private static void Panel(Scene scene, ManeuverController planner, MessageLine messages)
    {
        SceneObject panel = scene.CreateObject("Maneuver panel");
        var backdrop = Add<Image>(scene, panel, "Backdrop", new Vector2(PanelX - 8f, RowY(11) - 4f), new Vector2(SliderWidth + FieldWidth + 32f, TopRow - RowY(11) + 50f));
        backdrop.Colour = new Colour(0.04f, 0.05f, 0.08f, 0.78f);
        Text(scene, panel, "Maneuver planner", 0, 20f, new Colour(0.95f, 0.85f, 0.6f));
        var add = Add<Button>(scene, panel, "Add", new Vector2(PanelX, RowY(1)), ControlSize);
        add.Text = "Add burn";
        var delete = Add<Button>(scene, panel, "Delete", new Vector2(PanelX + ControlSize.X + 10f, RowY(1)), ControlSize);
        delete.Text = "Delete burn";
        var choice = Add<DropDown>(scene, panel, "Burn choice", new Vector2(PanelX, RowY(2)), ControlSize);
        var execute = Add<Button>(scene, panel, "Execute", new Vector2(PanelX + ControlSize.X + 10f, RowY(2)), ControlSize);
        execute.Text = "Execute";
        var orbitPoint = Add<DropDown>(scene, panel, "Orbit point", new Vector2(PanelX, RowY(3)), new Vector2(SliderWidth, 30f));

        (Slider position, TextField positionField) = SliderRow(scene, panel, "Position (% of period)", 4);
        (Slider radial, TextField radialField) = SliderRow(scene, panel, "Radial burn", 6);
        (Slider along, TextField alongField) = SliderRow(scene, panel, "Along-track burn", 8);
        (Slider normal, TextField normalField) = SliderRow(scene, panel, "Normal burn", 10);

        panel.Attach(new ManeuverControllerCanvas
        {
            sliderR = radial,
            sliderS = along,
            sliderW = normal,
            orbitPosSlider = position,
            inputR = radialField,
            inputS = alongField,
            inputW = normalField,
            orbitPos = positionField,
            orbitPointDropdown = orbitPoint,
            addManeuverButton = add,
            delManeuverButton = delete,
            maneuverPointDropdown = choice,
            executeButton = execute,
            maneuverController = planner,
            messageLine = messages,
        });
    }

    private static (Slider, TextField) SliderRow(Scene scene, SceneObject panel, string title, int row)
    {
        Text(scene, panel, title, row, 15f, new Colour(0.75f, 0.8f, 0.9f));
        var slider = Add<Slider>(scene, panel, title + " slider", new Vector2(PanelX, RowY(row + 1)), new Vector2(SliderWidth, 30f));
        var field = Add<TextField>(scene, panel, title + " field", new Vector2(PanelX + SliderWidth + 12f, RowY(row + 1)), new Vector2(FieldWidth, 30f));
        field.FontSize = 15f;
        return (slider, field);
    }

    private static Label Text(Scene scene, SceneObject panel, string text, int row, float size, Colour colour)
    {
        var label = Add<Label>(scene, panel, text, new Vector2(PanelX, RowY(row) + 4f), new Vector2(SliderWidth + FieldWidth, 26f));
        label.Text = text;
        label.FontSize = size;
        label.Colour = colour;
        return label;
    }

    private static T Add<T>(Scene scene, SceneObject panel, string name, Vector2 position, Vector2 size) where T : Widget, new()
    {
        var widget = scene.CreateObject(name, panel).Attach(new T());
        widget.Position = position;
        widget.Size = size;
        return widget;
    }

    /// <summary>
    /// The batch run plans with the mouse, all before the frame rate and allocations are measured:
    /// a first burn along track, a second at the apoapsis of the orbit it leaves, a third with a
    /// radial burn, so the screenshot shows a plan.
    /// </summary>
    public static void PlayForBatchRun(int frame, InputState input)
    {
        Vector2 at = frame switch
        {
            < 8 => AddButtonAt,
            < 18 => SliderPoint(8, 0.5f + 0.06f * Math.Clamp((frame - 10) / 4f, 0f, 1f)),
            < 24 => AddButtonAt,
            < 30 => OrbitPointAt,
            // The second option row below the box: "Apoapsis".
            < 36 => new Vector2(OrbitPointAt.X, OrbitPointAt.Y - 2 * 30f),
            < 42 => AddButtonAt,
            _ => SliderPoint(6, 0.5f + 0.05f * Math.Clamp((frame - 44) / 5f, 0f, 1f)),
        };
        input.MoveMouse(at);
        switch (frame)
        {
            case 4 or 10 or 20 or 26 or 32 or 38 or 44:
                input.PressButton(MouseButton.Left);
                break;
            case 6 or 16 or 22 or 28 or 34 or 40 or 52:
                input.ReleaseButton(MouseButton.Left);
                break;
        }
    }

    /// <summary>A point on the slider below the title of <paramref name="row"/>, a fraction of the way along.</summary>
    private static Vector2 SliderPoint(int row, float fraction) => new(PanelX + fraction * SliderWidth, RowY(row + 1) + 15f);
}
