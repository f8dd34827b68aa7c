using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Facade;

namespace Runtime.InScene.Utilities;

/// <summary>
/// Says on the scene's message line which of its bodies came down on a surface, and how hard:
/// "Probe came down on Planet: Crashed at speed 3.21", the newest in place of the one before, and
/// from the second on how many have come down so far. A crash shows as what went wrong (the line's
/// refusal colour), a landing plainly. The bodies carry a <see cref="ZelCollider"/> and the surfaces
/// a stopping one, so the core holds each where it touched.
/// </summary>
public class TouchdownMessages : SceneComponent
{
    public ZelController? zelController;
    public MessageLine? messageLine;
    /// <summary>The bodies watched.</summary>
    public List<ZelBody> bodies = [];
    /// <summary>The bodies they may come down on, for their names.</summary>
    public List<ZelBody> surfaces = [];
    /// <summary>The fastest touchdown, in world units, that counts as a landing (none by default).</summary>
    public double landingSpeed = -1;
    /// <summary>Called at each touchdown after the line has said it, for a scene's own status text.</summary>
    public Action<SurfaceTouchdown>? touched;

    private readonly List<SurfaceTouchdown> watches = [];
    private readonly char[] text = new char[256];

    /// <summary>Bodies that have come down so far.</summary>
    public int Count { get; private set; }

    protected override void OnStart()
    {
        if (zelController == null || messageLine == null)
        {
            Log.Error(Owner.Name + ": touchdown messages need their zelController and messageLine");
            return;
        }
        zelController.ControllerStartedCallbackAdd(Watch);
    }

    protected override void OnDestroy()
    {
        foreach (SurfaceTouchdown watch in watches)
            watch.Unwatch();
        watches.Clear();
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

    private void Touched(SurfaceTouchdown down)
    {
        Count++;
        var line = new SpanText(text).Add(down.Body!.Name).Add(" came down on ").Add(SurfaceName(down.SurfaceId)).Add(": ");
        int n = line.Length + down.TextWrite(text.AsSpan(line.Length), zelController!.defaultUnits);
        if (Count > 1)
            n += new SpanText(text.AsSpan(n)).Add(" (").Add(Count).Add(" down so far)").Length;
        if (down.Landed)
            messageLine!.Show(text.AsSpan(0, n));
        else
            messageLine!.ShowRefusal(text.AsSpan(0, n));
        touched?.Invoke(down);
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
