namespace SteelWarden.Game;

/// <summary>The look area: turns the area's drag into a look input once per frame and sends it to the player.</summary>
public class TouchMove : MonoBehaviour
{
    public Vector2 value;
    public event Action<Vector2>? TouchEvent;
    public bool touchPresent;
    public Vector2 movementVector;

    public Vector2 GetTouchPosition => movementVector;

    public void BeginDrag() => touchPresent = true;
    public void EndDrag() => touchPresent = false;

    public void OnValueChanged(Vector2 value)
    {
        if (touchPresent) this.value = value;
    }

    void Update() => StartCoroutine(Whait(value));

    IEnumerator Whait(Vector2 TempV)
    {
        yield return WaitForEndOfFrame.Instance;
        movementVector = (TempV - value) * 1000f;
        SendToPlayer();
        TouchEvent?.Invoke(movementVector);
    }

    /// <summary>Sends the look input unless both components lie inside the dead zone.</summary>
    public void SendToPlayer()
    {
        if (movementVector.X > -0.2f && movementVector.X < 0.2f && movementVector.Y > -0.2f && movementVector.Y < 0.2f) return;
        GameObject.Find("Player")?.SendMessage("Rotation", movementVector);
    }
}
