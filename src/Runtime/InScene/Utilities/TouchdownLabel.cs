using Platform.Scenes;
using Platform.UI;
using Runtime.Core;

namespace Runtime.InScene.Utilities;

/// <summary>
/// Says on screen which of a scene's bodies came down on a surface, and how hard: one line each,
/// "Probe came down on Planet: Crashed at speed 3.21", in the order they came down, up to
/// <see cref="maxLines"/> and then a count of the rest. The bodies carry a <see cref="ZelCollider"/>
/// and the surfaces a stopping one, so the core holds each where it touched.
/// </summary>
public class TouchdownLabel : SceneComponent
{
    public ZelController? zelController;
    public Label? label;
    /// <summary>The bodies watched.</summary>
    public List<ZelBody> bodies = [];
    /// <summary>The bodies they may come down on, for their names.</summary>
    public List<ZelBody> surfaces = [];
    /// <summary>The fastest touchdown, in world units, that counts as a landing (none by default).</summary>
    public double landingSpeed = -1;
    /// <summary>Touchdowns told line by line; those after are counted.</summary>
    public int maxLines = 6;

    private readonly List<SurfaceTouchdown> watches = [];
    // Room kept at the end of the text for the count line.
    private const int CountRoom = 40;

    private readonly char[] text = new char[2048];
    private int length;
    private int lines;
    private int untold;

    /// <summary>Bodies that have come down so far.</summary>
    public int Count => lines + untold;

    protected override void OnStart()
    {
        if (zelController == null || label == null)
        {
            Log.Error(Owner.Name + ": a touchdown label needs its zelController and label");
            return;
        }
        zelController.ControllerStartedCallbackAdd(Watch);
    }

    private void Watch(ZelController controller)
    {
        OrxCore? core = controller.OrxCore();
        if (core == null)
            return;
        foreach (ZelBody body in bodies)
        {
            var watch = new SurfaceTouchdown(landingSpeed) { touched = Touched };
            if (watch.Watch(core, body, double.NaN))
                watches.Add(watch);
        }
    }

    /// <summary>One line more, or one more counted once the lines are full.</summary>
    private void Touched(SurfaceTouchdown down)
    {
        Span<char> line = stackalloc char[256];
        var start = new SpanText(line);
        if (lines > 0)
            start = start.Add("\n");
        start = start.Add(down.Body!.Name).Add(" came down on ").Add(SurfaceName(down.SurfaceId)).Add(": ");
        int n = start.Length + down.TextWrite(line[start.Length..], zelController!.defaultUnits);
        if (lines < maxLines && length + n <= text.Length - CountRoom)
        {
            line[..n].CopyTo(text.AsSpan(length));
            length += n;
            lines++;
        }
        else
        {
            untold++;
        }
        // The count goes after the lines, where the next line would go.
        int shown = length;
        if (untold > 0)
            shown += new SpanText(text.AsSpan(length)).Add("\nand ").Add(untold).Add(" more came down").Length;
        label!.SetText(text.AsSpan(0, shown));
    }

    private string SurfaceName(int id)
    {
        foreach (ZelBody b in surfaces)
        {
            if (b.Id() == id)
                return b.Name;
        }
        return "body " + id.ToString(CultureInfo.InvariantCulture);
    }
}
