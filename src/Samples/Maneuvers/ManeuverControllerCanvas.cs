using Platform.Scenes;
using Platform.UI;
using PositionMode = Samples.Maneuvers.ManeuverController.PositionMode;

namespace Samples.Maneuvers;

/// <summary>
/// The planning panel: sliders and fields for the active marker's burn (radial, along-track, normal)
/// and its place on the orbit, a choice of named orbit points, buttons to add and delete markers and
/// to fly the plan, and a choice of the marker being edited. It works only through its handlers; it
/// does nothing per frame. Every handler refuses, with a warning, while there is no marker to edit,
/// and while an executed plan is in flight. Planning holds time still, and only while there is a plan
/// that Execute can fly: deleting the last burn lets time run again, so no order of presses leaves
/// the scene stopped without a control that starts it. What it refused, and what comes next, the
/// panel says on the scene's message line.
/// </summary>
public class ManeuverControllerCanvas : SceneComponent
{
    private const int Radial = 0;
    private const int AlongTrack = 1;
    private const int Normal = 2;

    public Slider? sliderR;
    public Slider? sliderS;
    public Slider? sliderW;
    /// <summary>Position along the orbit in percent of a period.</summary>
    public Slider? orbitPosSlider;
    public TextField? inputR;
    public TextField? inputS;
    public TextField? inputW;
    public TextField? orbitPos;
    public DropDown? orbitPointDropdown;
    public Button? addManeuverButton;
    public Button? delManeuverButton;
    /// <summary>Which marker is active; shown from the second marker on.</summary>
    public DropDown? maneuverPointDropdown;
    public Button? executeButton;
    /// <summary>Full slider travel, in percent of the speed at the point.</summary>
    public double velocityScalePercent = 70;
    public ManeuverController? maneuverController;
    /// <summary>The marker count when a button was last pressed.</summary>
    public int numManeuvers;
    /// <summary>Where the panel says what it refused or what comes next; optional.</summary>
    public MessageLine? messageLine;

    public const string PlanningNote = "Planning: time stands still until Execute, or until no burn is left";
    public const string NothingLeftNote = "No burns left: time runs again";
    public const string InFlightNote = "The plan is in flight: wait for its last burn before changing the plan";
    public const string FlyingNote = "Flying the plan: each marker goes as its burn fires";
    public const string NotAddedNote = "No burn added (the log says why)";
    public const string NothingToEditNote = "No burn to edit: Add burn first";
    public const string ShipDownNote = "The ship is down on the planet: no orbit to plan a burn on";

    // Marker numbers for the marker choice, made as they are first needed.
    private readonly List<string> markerNumbers = [];

    protected override void OnStart()
    {
        if (maneuverController == null || sliderR == null || sliderS == null || sliderW == null || orbitPosSlider == null
            || inputR == null || inputS == null || inputW == null || orbitPos == null || orbitPointDropdown == null
            || addManeuverButton == null || delManeuverButton == null || maneuverPointDropdown == null || executeButton == null)
        {
            Log.Error(Owner.Name + ": the maneuver panel needs its controller and all of its controls; it does nothing");
            return;
        }
        sliderR.ValueChanged.AddListener(x => BurnSliderMoved(Radial, x));
        sliderS.ValueChanged.AddListener(x => BurnSliderMoved(AlongTrack, x));
        sliderW.ValueChanged.AddListener(x => BurnSliderMoved(Normal, x));
        orbitPosSlider.ValueChanged.AddListener(PositionSliderMoved);
        orbitPointDropdown.ValueChanged.AddListener(PositionDropdownChanged);
        inputR.TextChanged.AddListener(text => BurnTextEdited(Radial, text));
        inputS.TextChanged.AddListener(text => BurnTextEdited(AlongTrack, text));
        inputW.TextChanged.AddListener(text => BurnTextEdited(Normal, text));
        orbitPos.TextChanged.AddListener(PositionTextEdited);
        addManeuverButton.Clicked.AddListener(AddPressed);
        delManeuverButton.Clicked.AddListener(DeletePressed);
        maneuverPointDropdown.ValueChanged.AddListener(MarkerDropdownChanged);
        executeButton.Clicked.AddListener(ExecutePressed);

        foreach (Slider s in (Slider[])[sliderR, sliderS, sliderW])
        {
            s.MinValue = -100;
            s.MaxValue = 100;
            s.SetValueWithoutNotify(0);
        }
        orbitPosSlider.MinValue = 0;
        orbitPosSlider.MaxValue = 100;
        orbitPosSlider.SetValueWithoutNotify(0);
        orbitPointDropdown.ClearOptions();
        orbitPointDropdown.AddOptions(ManeuverController.PositionStrings);
        maneuverPointDropdown.Owner.SetActive(false);
        executeButton.Owner.SetActive(false);
    }

    /// <summary>
    /// The burn components are fractions of the speed at the point (the marker scales them by it), so
    /// a slider's full travel stands for <see cref="velocityScalePercent"/> of that speed.
    /// </summary>
    private double BurnScale => velocityScalePercent / 100;

    /// <summary>True when there is an active marker to edit; otherwise the handler says what it refused.</summary>
    private bool Editable(string handler)
    {
        ManeuverController? mc = maneuverController;
        if (mc != null && mc.PlanInFlight())
        {
            Log.Warning(handler + ": the plan is in flight; its burns are in the simulation");
            Refuse(InFlightNote);
            return false;
        }
        if (mc != null && mc.MarkerCount() > 0 && mc.GetActiveIndex() >= 0 && mc.GetActiveIndex() < mc.MarkerCount())
            return true;
        Log.Warning(handler + ": there is no maneuver to edit; add one first");
        Refuse(NothingToEditNote);
        return false;
    }

    private void Note(string text) => messageLine?.Show(text);

    private void Refuse(string text) => messageLine?.ShowRefusal(text);

    private void BurnSliderMoved(int axis, float x)
    {
        if (numManeuvers == 0)
        {
            Refuse(NothingToEditNote);
            return;
        }
        if (!Editable("Burn slider"))
            return;
        ManeuverController mc = maneuverController!;
        Vector3d dV = mc.Dv(-1);
        double component = BurnScale * x / 100;
        dV[axis] = component;
        BurnField(axis)!.SetTextWithoutNotify(component.ToString("0.000", CultureInfo.InvariantCulture));
        mc.DvSet(dV, -1);
    }

    private void BurnTextEdited(int axis, string text)
    {
        if (!Editable("Burn field"))
            return;
        ManeuverController mc = maneuverController!;
        Vector3d dV = mc.Dv(-1);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double c) && double.IsFinite(c))
        {
            Slider slider = BurnSlider(axis)!;
            slider.SetValueWithoutNotify((float)(c / BurnScale * 100));
            dV[axis] = BurnScale * slider.Value / 100;
        }
        mc.DvSet(dV, -1);
    }

    /// <summary>The active marker's burn on the sliders and in the fields, without their events.</summary>
    private void BurnShow()
    {
        Vector3d dV = maneuverController!.Dv(-1);
        for (int axis = Radial; axis <= Normal; axis++)
        {
            BurnSlider(axis)!.SetValueWithoutNotify((float)(dV[axis] / BurnScale * 100));
            BurnField(axis)!.SetTextWithoutNotify(dV[axis].ToString(CultureInfo.InvariantCulture));
        }
    }

    private void PositionSliderMoved(float value)
    {
        if (!Editable("Position slider"))
            return;
        maneuverController!.PositionSet(PositionMode.PERIOD_PERCENT, value / 100.0, -1);
        orbitPos!.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
        orbitPointDropdown!.SetValueWithoutNotify(0);
    }

    private void PositionTextEdited(string text)
    {
        if (!Editable("Position field"))
            return;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) || !float.IsFinite(p))
            return;
        maneuverController!.PositionSet(PositionMode.PERIOD_PERCENT, p / 100.0, -1);
        orbitPosSlider!.SetValueWithoutNotify(p);
        orbitPointDropdown!.SetValueWithoutNotify(0);
    }

    private void PositionDropdownChanged(int choice)
    {
        if (!Editable("Orbit point choice"))
            return;
        maneuverController!.PositionSet((PositionMode)choice, orbitPosSlider!.Value / 100.0, -1);
    }

    private void MarkerDropdownChanged(int choice)
    {
        if (!Editable("Maneuver choice"))
            return;
        maneuverController!.ActiveManeuverPointSet(choice);
        BurnShow();
    }

    /// <summary>Adds a burn and holds time still for planning; a burn that could not be added holds nothing.</summary>
    private void AddPressed()
    {
        ManeuverController mc = maneuverController!;
        numManeuvers = mc.MarkerCount();
        if (mc.PlanInFlight())
        {
            Log.Warning("Add: the plan is in flight; add burns once its last one has fired");
            Refuse(InFlightNote);
            return;
        }
        mc.ManeuverPointAdd();
        if (mc.MarkerCount() == numManeuvers)
        {
            Refuse(mc.IsShipFixed() ? ShipDownNote : NotAddedNote);
            return;
        }
        mc.PausedSet(true);
        Note(PlanningNote);
        mc.PositionSet(PositionMode.PERIOD_PERCENT, 0.1, -1);
        orbitPointDropdown!.SetValueWithoutNotify(0);
        orbitPosSlider!.SetValueWithoutNotify(10);
        orbitPos!.SetTextWithoutNotify("10");
        if (mc.MarkerCount() > 1)
            MarkerChoiceRebuild();
        executeButton!.Owner.SetActive(true);
        BurnShow();
        numManeuvers = mc.MarkerCount();
    }

    private void DeletePressed()
    {
        ManeuverController mc = maneuverController!;
        numManeuvers = mc.MarkerCount();
        if (!Editable("Delete"))
            return;
        mc.RemoveManeuverPoint(-1);
        MarkerChoiceRebuild();
        if (mc.MarkerCount() == 0)
        {
            // Nothing left for Execute to fly: the planning pause ends with the plan.
            executeButton!.Owner.SetActive(false);
            mc.PausedSet(false);
            Note(NothingLeftNote);
            return;
        }
        BurnShow();
    }

    private void ExecutePressed()
    {
        ManeuverController mc = maneuverController!;
        numManeuvers = mc.MarkerCount();
        if (!Editable("Execute"))
            return;
        mc.ExecuteManeuvers(false);
        mc.PausedSet(false);
        Note(FlyingNote);
        // The plan is in flight: its markers leave as they fire, and the next plan starts with an add.
        maneuverPointDropdown!.Owner.SetActive(false);
        executeButton!.Owner.SetActive(false);
    }

    /// <summary>The marker choice: "1" … the count, on the active marker; shown from two markers on.</summary>
    private void MarkerChoiceRebuild()
    {
        ManeuverController mc = maneuverController!;
        int count = mc.MarkerCount();
        DropDown choice = maneuverPointDropdown!;
        choice.Owner.SetActive(count > 1);
        while (markerNumbers.Count < count)
            markerNumbers.Add((markerNumbers.Count + 1).ToString(CultureInfo.InvariantCulture));
        choice.ClearOptions();
        choice.AddOptions(markerNumbers.Take(count));
        choice.SetValueWithoutNotify(mc.GetActiveIndex());
    }

    private Slider? BurnSlider(int axis) => axis switch { Radial => sliderR, AlongTrack => sliderS, _ => sliderW };

    private TextField? BurnField(int axis) => axis switch { Radial => inputR, AlongTrack => inputS, _ => inputW };
}
