/*
 * Selects the axis for RoutineUtils.RotateObjectWithAngle, which throws for anything but Z.
 */
namespace Zelq.Game.Effects;

public enum RotationAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
