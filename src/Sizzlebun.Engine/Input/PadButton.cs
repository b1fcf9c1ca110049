namespace Sizzlebun.Engine.Input;

/// <summary>
/// A game controller's buttons by where they sit, as every controller the platform knows is
/// mapped (south is the main button, east is back). The values are the platform's own numbering.
/// </summary>
public enum PadButton
{
    South = 0,
    East,
    West,
    North,
    Back,
    Guide,
    Start,
    LeftStick,
    RightStick,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
