/*
 * Numbers three sprite shapes explicitly, so reordering the members changes no value.
 */
namespace Huebook.UI;

public enum SpriteShape
{
    FilledCircle = 0,
    Circle = 1,
    Squircle = 2,
}
