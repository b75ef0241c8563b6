/*
 * Names the screen edge, bottom or top, that a banner strip docks to.
 */
namespace Huebook.Ads;

public enum AdPosition
{
    Bottom = 0,
    Top = 1,
}
