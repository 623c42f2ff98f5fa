using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Input;

/// <summary>The input of the engine on this thread, for the scripts.</summary>
public static class Input
{
    static InputState S => Engine.Current.Get<InputState>();
    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    /// <summary>Mouse position in window pixels: origin at the top-left corner, y down, z 0.</summary>
    public static Vector3 mousePosition { get { var p = S.mousePosition; return new Vector3(p.X, p.Y, 0f); } }
    public static int touchCount => S.touchCount;
    /// <summary>0 left, 1 right, 2 middle. The left button is also pointer 0.</summary>
    public static bool GetMouseButton(int button) => button switch
    {
        0 => S.GetKey(KeyCode.Mouse0) || (S.TryGetPointer(0, out var p) && p.pressed),
        1 => S.GetKey(KeyCode.Mouse1),
        2 => S.GetKey(KeyCode.Mouse2),
        _ => false,
    };
    public static bool GetMouseButtonDown(int button) => button switch
    {
        0 => S.GetKeyDown(KeyCode.Mouse0) || (S.TryGetPointer(0, out var p) && p.began),
        1 => S.GetKeyDown(KeyCode.Mouse1),
        2 => S.GetKeyDown(KeyCode.Mouse2),
        _ => false,
    };
    public static bool GetMouseButtonUp(int button) => button switch
    {
        0 => S.GetKeyUp(KeyCode.Mouse0) || (S.TryGetPointer(0, out var p) && p.ended),
        1 => S.GetKeyUp(KeyCode.Mouse1),
        2 => S.GetKeyUp(KeyCode.Mouse2),
        _ => false,
    };
}
