using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene;

namespace Scenes.Transfer;

/// <summary>
/// Keeps the Transfer scene's ship label true to what T does: it invites T while the ship is apart
/// from the station, says the ship is on its way while a plan flies, and once the plan has flown and
/// the ship keeps station within <see cref="Apart"/> of the orbit's size and speed, says so, tells the
/// message line once, and takes T from the ship's transfer (a plan from there only flies it off):
/// T then is refused on the message line.
/// </summary>
public sealed class RendezvousStatus : SceneComponent
{
    /// <summary>The ship is with the station when apart by less than this part of the station's distance from the centre, and of its speed.</summary>
    public const double Apart = 0.01;

    public const string InviteText = "Ship: T flies a rendezvous with the station";
    public const string FlyingText = "Ship: on its way to the station";
    public const string WithText = "Ship: with the station";
    public const string ArrivedMessage = "Ship: rendezvous with the station made";
    public const string AlreadyThereMessage = "Ship: already with the station; T has nothing to fly";

    public ZelController? controller;
    public ZelTransferShip? transfer;
    public ZelBody? station;
    public WorldText? label;
    public MessageLine? messageLine;

    private OrxBodyState ship;
    private OrxBodyState target;
    private bool with;

    protected override void OnUpdate()
    {
        OrxCore? core = controller?.OrxCore();
        if (core == null || transfer?.ship is not ZelBody body || station == null || transfer.centerBody is not ZelBody centre)
            return;
        bool flying = controller!.WorldTime() < transfer.PlanEnd();
        bool nowWith = !flying && double.IsFinite(transfer.PlanEnd()) && KeepsStation(core, body, centre);
        if (nowWith && Input.IsKeyDown(Key.T) && with)
            messageLine?.ShowRefusal(AlreadyThereMessage);
        if (nowWith && !with)
            messageLine?.Show(ArrivedMessage);
        with = nowWith;
        // From the station, a plan only flies the ship off it again.
        transfer.keysEnabled = !with;
        string text = with ? WithText : flying ? FlyingText : InviteText;
        if (label != null && !ReferenceEquals(label.Text, text))
            label.Text = text;
    }

    private bool KeepsStation(OrxCore core, ZelBody body, ZelBody centre)
    {
        if (!core.RelativeState(body.Id(), centre.Id(), ref ship, false) || !core.RelativeState(station!.Id(), centre.Id(), ref target, false))
            return false;
        return Vector3d.Distance(ship.r, target.r) < Apart * target.r.Length() && Vector3d.Distance(ship.v, target.v) < Apart * target.v.Length();
    }
}
