namespace SteelWarden.Platform.Tests.UI;

/// <summary>Writes every pointer event its object gets into a shared list, as "name:event".</summary>
public sealed class PointerLog : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public List<string> log = new();
    void Add(string what) => log.Add(name + ":" + what);
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerClick(PointerEventData e) => Add("click");
}

/// <summary>Writes the drag events of its object into a shared list.</summary>
public sealed class DragLog : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> log = new();
    void Add(string what) => log.Add(name + ":" + what);
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
}

/// <summary>Builds small UI layouts on a headless engine whose window is 1920x1080 unless told otherwise,
/// so that window pixels equal reference pixels (with y flipped).</summary>
public sealed class UiFixture
{
    public readonly Engine engine = new();
    public readonly List<string> log = new();

    public UiFixture(int width = 1920, int height = 1080) => Resize(width, height);

    public void Resize(int width, int height)
    {
        var w = engine.Get<RenderWorld>();
        w.screenWidth = width;
        w.screenHeight = height;
    }

    public InputState input => engine.Get<InputState>();
    public EventSystem events => engine.Get<EventSystem>();

    public GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An image whose bottom-left corner sits at <paramref name="x"/>, <paramref name="y"/> reference pixels from its parent's bottom-left.</summary>
    public GameObject Box(string name, GameObject parent, float x, float y, float w, float h, bool logEvents = true, bool logDrags = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        go.AddComponent<Image>();
        if (logEvents) go.AddComponent<PointerLog>().log = log;
        if (logDrags) go.AddComponent<DragLog>().log = log;
        return go;
    }

    /// <summary>A window pixel for a point given in reference pixels from the bottom-left (1920x1080 window).</summary>
    public static Vector2 Px(float x, float y) => new(x, 1080f - y);

    public void Touch(int id, Vector2 at, bool down = true) => input.SetPointer(id, at, down);
    public void Step(int frames = 1) => engine.Step(frames);
}
