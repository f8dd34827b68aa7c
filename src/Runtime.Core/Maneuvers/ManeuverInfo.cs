namespace Runtime.Core.Maneuvers;

/// <summary>Tag naming the planner step that produced a maneuver; carried and logged, never acted on.</summary>
public enum ManeuverInfo
{
    USER = 0,
    HG_IO_PHASE = 1,
    HG_IO_X1 = 2,
    HG_IO_X2 = 3,
    HG_OI_PHASE = 4,
    HG_OI_X1 = 5,
    HG_OI_X2 = 6,
    HG_CHV_1 = 7,
    HG_CHV_2 = 8,
    HG_SOP_1 = 9,
    HG_SOP_2 = 10,
    HG_CIAN_1 = 11,
    LAM_1 = 12,
    LAM_2 = 13,
    LBAT_1 = 14,
    LBAT_2 = 15,
    INTERCEPT = 16,
}
