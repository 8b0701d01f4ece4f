/*
 * Tags reminder descriptors; All is 0, so an unset group equals All.
 */
namespace Zelq.Game.Device;

public enum NotificationGroup
{
    All = 0,
}
