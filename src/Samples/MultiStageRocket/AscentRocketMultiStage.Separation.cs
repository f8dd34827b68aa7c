using System.Numerics;
using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.InScene;
using static Samples.Common.SceneVectors;
using PhysEvent = Runtime.Core.Step.OrxPhysicsCore.PhysEvent;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.MultiStageRocket;

/// <summary>
/// Stage separation: each stage switch and the end of the last burn come back from the physics step as
/// a booster event, which separates the spent part as a gravity body of its own with its code; the
/// fairing goes at its altitude; spent parts that fall back stop on the ground as fixed bodies
/// (see the landing).
/// </summary>
public partial class AscentRocketMultiStage
{
    // Stage switches of this vehicle's booster handled so far: the active stage each event left behind.
    private int stagesSwitched;

    /// <summary>
    /// Empties the burning stage (directly, between physics loops) so that the next step switches
    /// stages or ends the last burn. True once everything has separated: the last stage has burnt out.
    /// </summary>
    public bool ManualSeparate()
    {
        OrxCore? orx = Orx;
        if (orx == null || extAId < 0)
            return false;
        if (!BoosterExtensions.SetMassFuel(orx, extAId, 0))
            return false;
        return ReadBlock(orx) && BoosterExtensions.IsFuelOut(block);
    }

    /// <summary>The stage number the strategies pass with their power events; −1 for none.</summary>
    public int GetActiveStage()
    {
        int n = numStages, b = bodies.Count;
        bool withBooster = booster != null;
        bool sep = lastButOneIsSeparated;
        int a = Orx is OrxCore orx ? GetActiveStage(orx) : -1;
        return n switch
        {
            1 => b == 1 ? 1 : withBooster ? 0 : -1,
            2 when sep => b > 1 ? 2 : withBooster ? 1 : -1,
            2 => b > 1 ? 1 : withBooster ? 0 : -1,
            3 when a == 1 => b > 2 ? 1 : withBooster ? 0 : -1,
            3 => b > 2 ? 2 : withBooster ? 1 : -1,
            4 when a == 2 => b > 3 ? 2 : withBooster ? 1 : -1,
            4 when a == 1 => b > 3 ? 1 : withBooster ? 0 : -1,
            4 when sep => b > 3 ? 3 : withBooster ? 2 : -1,
            4 => b > 3 ? 2 : withBooster ? 1 : -1,
            _ => -1,
        };
    }

    /// <summary>The active stage in the block's header; −1 without a block.</summary>
    private int GetActiveStage(OrxCore orx) => ReadBlock(orx) ? BoosterExtensions.GetActiveStage(block) : -1;

    /// <summary>
    /// The core's physics events: this vehicle's booster events separate parts; every event is logged
    /// with a telemetry line.
    /// </summary>
    private void BoosterEventCallback(OrxCore orx, PhysEvent pEvent)
    {
        if (pEvent.type == OrxPhysicsCore.EventType.BOOSTER && pEvent.cid == RocketId && RocketId >= 0)
            StageAutoSeparate(orx, pEvent);
        Log.Info("Phys event status=" + pEvent.statusCode.ToString(CultureInfo.InvariantCulture));
        DebugPrint();
    }

    /// <summary>
    /// Which part separates with which code. The active stage is the one this event left behind (one
    /// more per switch, the last for the end of the burn), not the block's stage after the whole run:
    /// a run with several events thus separates each part once, in order.
    /// </summary>
    private void StageAutoSeparate(OrxCore orx, PhysEvent pEvent)
    {
        int a;
        if (pEvent.statusCode == Runtime.Core.ExternalAcceleration.Booster.STATUS_STAGED)
            a = ++stagesSwitched;
        else if (pEvent.statusCode == Runtime.Core.ExternalAcceleration.Booster.STATUS_FUEL_OUT)
            a = numStages - 1;
        else
            return;
        int b = bodies.Count;
        bool withBooster = booster != null;
        switch (numStages)
        {
            case 1:
                if (b == 1)
                    DoSeparate(orx, bodies[0]);
                else if (withBooster)
                    DoSeparate(orx, booster);
                separateEvent.Raise(CodeLastStage);
                break;
            case 2:
                if (lastButOneIsSeparated)
                {
                    separateEvent.Raise(CodeLastStage);
                    DoSeparate(orx, b >= 2 ? bodies[1] : withBooster ? bodies[0] : null);
                }
                else
                {
                    lastButOneIsSeparated = true;
                    SeparateWithCode(orx, b >= 2, bodies[0], CodeFirstStage, booster, CodeBooster);
                }
                break;
            case 3:
                if (a == 1)
                {
                    SeparateWithCode(orx, b >= 3, bodies[0], CodeFirstStage, booster, CodeBooster);
                }
                else if (lastButOneIsSeparated)
                {
                    DoSeparate(orx, b > 2 ? bodies[2] : withBooster ? bodies[1] : null);
                    separateEvent.Raise(CodeLastStage);
                }
                else
                {
                    lastButOneIsSeparated = true;
                    SeparateWithCode(orx, b >= 3, bodies[1], CodeSecondStage, bodies[0], CodeFirstStage);
                }
                break;
            case 4:
                if (a == 2)
                {
                    SeparateWithCode(orx, b >= 4, bodies[1], CodeSecondStage, bodies[0], CodeFirstStage);
                }
                else if (a == 1)
                {
                    SeparateWithCode(orx, b >= 4, bodies[0], CodeFirstStage, booster, CodeBooster);
                }
                else if (lastButOneIsSeparated)
                {
                    DoSeparate(orx, b > 3 ? bodies[3] : withBooster ? bodies[2] : null);
                    separateEvent.Raise(CodeLastStage);
                }
                else
                {
                    lastButOneIsSeparated = true;
                    if (b >= 4)
                    {
                        DoSeparate(orx, bodies[2]);
                        separateEvent.Raise(CodeLastStage);
                    }
                    else if (withBooster)
                    {
                        DoSeparate(orx, bodies[1]);
                        separateEvent.Raise(CodeSecondStage);
                    }
                }
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// The code first, then the separation: <paramref name="full"/>'s part when the vehicle has all its
    /// core stages, else (with a booster, which takes the first stage's place) the other one.
    /// </summary>
    private void SeparateWithCode(OrxCore orx, bool allCoreStages, SceneObject? part, int code, SceneObject? partWithBooster, int codeWithBooster)
    {
        if (allCoreStages)
        {
            separateEvent.Raise(code);
            DoSeparate(orx, part);
        }
        else if (booster != null)
        {
            separateEvent.Raise(codeWithBooster);
            DoSeparate(orx, partWithBooster);
        }
    }

    /// <summary>
    /// A part becomes a gravity body where it is, at rest relative to the centre (it falls back). Its
    /// kind goes into the look-ahead copy before the body is removed and added again, so a copy that
    /// predicts trajectories never meets a body it does not know. Where it is: the rocket's place now
    /// and the part's place in the model. The scene shows the rocket where the last frame left it,
    /// which may be a frame's flight behind a separation made between two ticks of that frame.
    /// </summary>
    private void DoSeparate(OrxCore orx, SceneObject? part)
    {
        if (part == null || zelController == null || center == null || parent == null)
            return;
        Vector3 inModel = part.Position - parent.Owner.Position;
        bool fromStack = part.Parent == parent.Owner && bodies.Contains(part);
        Vector3 seat = part.LocalPosition;
        SceneObject? bodyObject = BoosterExtensions.AddGravity(part, zelController, center);
        if (fromStack)
            StackCloseUp(seat);
        ZelBody? body = bodyObject?.Get<ZelBody>();
        if (bodyObject == null || body == null)
            return;
        gameObjects.Add(bodyObject);
        gameBodies.Add(body);
        int id = body.Id();
        int centreId = CentreBody()?.Id() ?? ZelBody.NO_ID;
        if (id < 0 || centreId < 0)
            return;
        BoosterExtensions.UpdateBodyTypeOfOrqTrajectoryBodies(orx, id);
        if (!orx.StateById(RocketId, ref scratchState, false) || !orx.StateById(centreId, ref scratchCentre, false))
            return;
        Vector3d at = scratchState.r - scratchCentre.r + BoosterExtensions.ToDouble3(BoosterExtensions.MapDirectionFromScene(sceneDisplay!, inModel));
        if (ReAdd(orx, id, centreId, Propagator.GRAVITY, at, Vector3d.Zero) >= 0)
            PartSphereAdd(orx, body);
        body.propagator = Propagator.GRAVITY;
        body.centerBody = CentreBody();
    }

    /// <summary>
    /// A stage gone from the stack leaves its seat to what stood above it: every part above the seat
    /// along the model's nose moves down by the gap, so the lowest of them takes the seat. The root,
    /// which the display puts at the rocket's body, so stays at the bottom of what flies on, and the
    /// upper stage is drawn on its own orbit line rather than a spent stage's height above it.
    /// </summary>
    private void StackCloseUp(Vector3 seat)
    {
        Vector3 axis = Normalised(modelForward);
        float seatHeight = Vector3.Dot(seat, axis);
        float lowest = float.PositiveInfinity;
        foreach (SceneObject p in parent!.Owner.Children)
        {
            float h = Vector3.Dot(p.LocalPosition, axis);
            if (h > seatHeight + StackSlack)
                lowest = float.Min(lowest, h);
        }
        if (float.IsPositiveInfinity(lowest))
            return;
        Vector3 gap = (lowest - seatHeight) * axis;
        foreach (SceneObject p in parent.Owner.Children)
        {
            if (Vector3.Dot(p.LocalPosition, axis) > seatHeight + StackSlack)
                p.LocalPosition -= gap;
        }
    }

    // Parts within this of a seat's height (scene units) stand at the seat, beside the stage that left it.
    private const float StackSlack = 1e-6f;

    /// <summary>The fairing separates once, at <see cref="fairingSepAlt"/> (from last frame's telemetry).</summary>
    private void FairingAutoSeparate(OrxCore orx, object? arg)
    {
        if (fairingDetached || !(rv.r.Length() >= fairingSepAlt + EarthRadiusKm))
            return;
        fairingDetached = true;
        DoSeparate(orx, fairing);
        separateEvent.Raise(CodeFairing);
    }
}
