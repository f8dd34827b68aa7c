using Platform.Scenes;
using Platform.UI;

namespace Samples.MultiStageRocket;

/// <summary>
/// The launch screen: its launch control calls <see cref="LaunchRocket"/>; it logs the vehicle's
/// separations and its launch, and from the launch on shows the launch time, the world time and the
/// yaw offset in its label, formatted every frame into one reused buffer.
/// </summary>
public class Zel2RocketLaunchController : SceneComponent
{
    /// <summary>The label's three parts, written one after the other.</summary>
    public const string LaunchTimePart = "启动时间:";
    public const string WorldTimePart = "世界时间:";
    public const string YawPart = "偏航角:";

    /// <summary>The label's text as one format.</summary>
    public const string LabelFormat = LaunchTimePart + "{0}" + WorldTimePart + "{1}" + YawPart + "{2}";

    public const string LaunchLine = "开始发射  LaunchRocket";

    /// <summary>The log line of separation codes 0 to 3; other codes log nothing.</summary>
    public static readonly string[] SeparationLines = ["分离  助推器分离", "分离  一二级分离", "分离  二三级分离", "分离  星舰分离"];

    // One listener for every controller: it only writes the log.
    private static readonly Action<int> SeparationListener = LogSeparation;

    public AscentRocketMultiStage? ascentRocketMultiStage;
    public bool isLaunch;
    public double launchTime;
    public Label? lable;

    // Room for the three parts and three doubles in their longest form.
    private readonly char[] text = new char[128];
    private Action? launchListener;

    /// <summary>The launch control's action.</summary>
    public void LaunchRocket()
    {
        if (ascentRocketMultiStage == null)
        {
            Log.Error(Owner.Name + ": no vehicle to launch");
            return;
        }
        ascentRocketMultiStage.Launch();
    }

    protected override void OnStart()
    {
        if (ascentRocketMultiStage == null)
        {
            Log.Error(Owner.Name + ": a launch controller needs its ascentRocketMultiStage");
            return;
        }
        ascentRocketMultiStage.separateEvent.AddListener(SeparationListener);
        launchListener ??= OnLaunch;
        ascentRocketMultiStage.launchEvent.AddListener(launchListener);
    }

    protected override void OnDestroy()
    {
        if (ascentRocketMultiStage == null)
            return;
        ascentRocketMultiStage.separateEvent.RemoveListener(SeparationListener);
        if (launchListener != null)
            ascentRocketMultiStage.launchEvent.RemoveListener(launchListener);
    }

    private static void LogSeparation(int code)
    {
        if ((uint)code < (uint)SeparationLines.Length)
            Log.Info(SeparationLines[code]);
    }

    private void OnLaunch()
    {
        Log.Info(LaunchLine);
        isLaunch = true;
        launchTime = ascentRocketMultiStage!.timeWorld;
    }

    protected override void OnUpdate()
    {
        if (ascentRocketMultiStage == null || !isLaunch || lable == null)
            return;
        lable.SetText(FormatLabel(text, launchTime, ascentRocketMultiStage.timeWorld, ascentRocketMultiStage.YawDeg));
    }

    /// <summary>The label text for the three values (doubles in their shortest form) in <paramref name="into"/>.</summary>
    public static ReadOnlySpan<char> FormatLabel(Span<char> into, double launch, double world, double yaw) =>
        new SpanText(into).Add(LaunchTimePart).Add(launch).Add(WorldTimePart).Add(world).Add(YawPart).Add(yaw).Written;
}
