namespace SteelWarden.Platform.Input;

/// <summary>The keys and mouse buttons the game can ask about.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl,
    Space, Return, Escape, Tab, Backspace,
    Numlock, Insert, Delete,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Left mouse button.</summary>
    Mouse0,
    /// <summary>Right mouse button.</summary>
    Mouse1,
    /// <summary>Middle mouse button.</summary>
    Mouse2,
    /// <summary>A gamepad's bottom face button (A, cross).</summary>
    GamepadSouth,
    /// <summary>A gamepad's right face button (B, circle).</summary>
    GamepadEast,
    /// <summary>A gamepad's left face button (X, square).</summary>
    GamepadWest,
    /// <summary>A gamepad's top face button (Y, triangle).</summary>
    GamepadNorth,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight,
    GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadLeftStick, GamepadRightStick,
    GamepadSelect, GamepadStart,
}
