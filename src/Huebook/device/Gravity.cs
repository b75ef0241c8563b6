namespace Huebook.Device;

/// <summary>Screen position of a toast, with the values of the phone platform's gravity flags; combine with |.</summary>
public enum Gravity
{
    NO_GRAVITY = 0,
    CENTER_HORIZONTAL = 1,
    LEFT = 3,
    RIGHT = 5,
    CENTER_VERTICAL = 16,
    CENTER = 17,
    TOP = 48,
    BOTTOM = 80,
}
