using Runtime.Core.Orbits;

namespace Runtime.Core.Transfers;

public partial class TransferShip
{
    private const int SearchPhases = 100;
    private const double TwoPi = 2 * double.Pi;

    /// <summary>
    /// The arrival phase on the target orbit with the least Δv, tried at 100 evenly spaced phases
    /// (always asking for a prograde transfer: <c>retrogradeTransfer</c> only changes the time).
    /// The caller's element set ends at the chosen phase. An impact stops the search at once and
    /// leaves the list as it was.
    /// </summary>
    private Status LambertToOrbit(Orbital.COE target)
    {
        double bestDv = double.MaxValue;
        double bestPhase = 0;
        for (int k = 0; k < SearchPhases; k++)
        {
            target.nu = TwoPi * k / SearchPhases;
            LambertUniversal trial = NewSolver(target);
            LambertUniversal.ComputeError trialCode = trial.ComputeXfer(trial.GetMinTime() * timeFactor, LambertMode.TO_R2, false, false, 0);
            if (trialCode == LambertUniversal.ComputeError.IMPACT)
                return Status.HIT_PLANET;
            if (trialCode == LambertUniversal.ComputeError.OK && trial.DeltaV() < bestDv)
            {
                bestDv = trial.DeltaV();
                bestPhase = target.nu;
            }
        }

        target.nu = bestPhase;
        LambertUniversal solver = NewSolver(target);
        LambertUniversal.ComputeError code = solver.ComputeXfer(solver.GetMinTime() * timeFactor, LambertMode.TO_R2, false, false, 0);
        if (code == LambertUniversal.ComputeError.IMPACT)
            return Status.HIT_PLANET;
        if (code != LambertUniversal.ComputeError.OK)
            return LambertFailed(code);
        maneuvers = solver.Maneuvers(-1);
        return Status.OK;
    }

    /// <summary>
    /// <c>TARGET_RDVS</c> and <c>TARGET_INTERCEPT</c> towards the body on the target orbit,
    /// <c>TARGET_ORBIT</c> towards the target point.
    /// </summary>
    private Status LambertToTarget(TargetMode targetMode, Orbital.COE target)
    {
        switch (targetMode)
        {
            case TargetMode.TARGET_RDVS:
                return RunLambert(NewSolver(target), LambertMode.RENDEZVOUS, target);
            case TargetMode.TARGET_INTERCEPT:
                return RunLambert(NewSolver(target), LambertMode.INTERCEPT, target);
            default:
                if (!TargetPointIsSet(targetMode))
                    return Status.FAILED;
                // Battin's fallback aims at the target orbit's present position, not at the point.
                return RunLambert(NewSolver(toPoint), LambertMode.TO_R2, target);
        }
    }

    private Status LambertToPoint()
    {
        if (!TargetPointIsSet(TargetMode.SHIP_TO_POINT))
            return Status.FAILED;
        return RunLambert(NewSolver(toPoint), LambertMode.TO_R2, null);
    }

    /// <summary>
    /// The universal-variable solve, with Battin's method (towards <paramref name="battinTarget"/>,
    /// or the target point when null) for end points 180° apart.
    /// </summary>
    private Status RunLambert(LambertUniversal solver, LambertMode mode, Orbital.COE? battinTarget)
    {
        double xferTime = solver.GetMinTime() * timeFactor;
        LambertUniversal.ComputeError code = solver.ComputeXfer(xferTime, mode, retrogradeTransfer, false, 0);
        maneuvers = solver.Maneuvers(-1);
        if (code == LambertUniversal.ComputeError.IMPACT)
            return Status.HIT_PLANET;
        if (code == LambertUniversal.ComputeError.XFER_180)
        {
            LambertBattin battin = battinTarget != null ? new LambertBattin(shipCOE, battinTarget) : new LambertBattin(shipCOE, toPoint);
            if (checkHit)
                battin.HitPlanetRadius(planetRadius);
            int battinCode = battin.ComputeXfer(xferTime, mode, true, false, 0);
            maneuvers = battin.Maneuvers(-1);
            if (battinCode == LambertBattin.IMPACT)
                return Status.HIT_PLANET;
            if (battinCode != 0)
                return Fail("Battin transfer failed: code=" + battinCode.ToString(CultureInfo.InvariantCulture));
            return Status.OK;
        }
        if (code != LambertUniversal.ComputeError.OK)
            return LambertFailed(code);
        return Status.OK;
    }

    private Status LambertFailed(LambertUniversal.ComputeError code) =>
        Fail("Lambert transfer failed: " + LambertUniversal.errorStr[(int)code]);

    private bool TargetPointIsSet(TargetMode targetMode)
    {
        if (toPoint.LengthSquared() > 0)
            return true;
        Fail("Transfer mode " + targetMode + " needs a target point; none was set");
        return false;
    }

    private LambertUniversal NewSolver(Orbital.COE target) => WithHitCheck(new LambertUniversal(shipCOE, target, retrogradeTransfer));

    private LambertUniversal NewSolver(Vector3d point) => WithHitCheck(new LambertUniversal(shipCOE, point, retrogradeTransfer));

    private LambertUniversal WithHitCheck(LambertUniversal solver)
    {
        if (checkHit)
            solver.HitPlanetRadius(planetRadius);
        return solver;
    }
}
