using System.Globalization;

namespace SteelWarden.Game;

/// <summary>A simpler touch area: keeps the dragged value, re-centres its area when the finger lifts, logs the value.</summary>
public class SwipeControler : MonoBehaviour
{
    public event Action<Vector2>? TouchEvent;
    public event Action<bool>? TouchStateEvent;
    public RectTransform joystickArea = null!;
    public bool touchPresent;
    public Vector2 movementVector;

    public Vector2 GetTouchPosition => movementVector;

    public void BeginDrag()
    {
        touchPresent = true;
        TouchStateEvent?.Invoke(true);
    }

    public void EndDrag()
    {
        touchPresent = false;
        joystickArea.anchoredPosition = Vector2.Zero;
        movementVector = Vector2.Zero;
        TouchStateEvent?.Invoke(false);
    }

    public void OnValueChanged(Vector2 value)
    {
        if (!touchPresent) return;
        movementVector = value;
        TouchEvent?.Invoke(movementVector);
    }

    // The line is the same for as long as the value is: build it only when the value changes.
    Vector2 loggedFor = new(float.NaN);
    string line = "";

    void Update()
    {
        if (movementVector != loggedFor)
        {
            loggedFor = movementVector;
            line = Line(movementVector);
        }
        Debug.Log(line);
    }

    internal static string Line(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"Touch Pos({v.X:F1}, {v.Y:F1})");
}
