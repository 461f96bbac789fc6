namespace SunsideDock.Platform;

/// <summary>The keys the game reads. Values are bit positions in an <see cref="InputFrame"/>.</summary>
public enum Key
{
    Return, LeftShift, Escape, F11, F3, Space, Tab, Backspace,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}
