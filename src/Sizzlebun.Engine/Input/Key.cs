namespace Sizzlebun.Engine.Input;

/// <summary>Keys the game and its hosts react to. Escape is the device back key (key code 27).</summary>
public enum Key
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Enter = 13,
    Escape = 27,
    Space = 32,
    A = 'A', B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Left = 256,
    Right,
    Up,
    Down,
    F9 = 298,
    F11 = 300,
    /// <summary>Either shift key.</summary>
    Shift = 304,
}
