namespace SteelWarden.Testing;

/// <summary>Scripted fingers for the tests and the headless game host: taps and holds on the centre of a widget or of
/// a 3D object, through the same input path as a real pointer. Compiled into the platform tests and the playthrough
/// harness; no shipped code has them.</summary>
public static class PointerTaps
{
    /// <summary>Pointer ids of scripted fingers, far from the mouse (0) and the touches of a device.</summary>
    static int nextId = 999;

    /// <summary>A tap on the centre of a widget (or, for a 3D object, of where the main camera sees it): pointer down, up and
    /// click through the normal path, taking effect with the next frame's UI events. Returns whether the widget is what a
    /// pointer there hits now (for a 3D object, whether it is in front of the camera).</summary>
    public static bool Click(this EventSystem events, GameObject target)
    {
        if (!events.CentreOf(target, out var centre)) return false;
        var input = events.engine.Get<InputState>();
        int id = Interlocked.Increment(ref nextId);
        input.SetPointer(id, centre, true);
        input.ReleasePointer(id);
        return Reaches(events, target, centre);
    }

    /// <summary>Same as <see cref="Click"/>.</summary>
    public static bool Press(this EventSystem events, GameObject target) => events.Click(target);

    /// <summary>Puts a finger on the centre of a widget and keeps it there from the next frame on; returns its pointer id
    /// for <see cref="Lift"/> (or -1 when the widget has no place on the screen).</summary>
    public static int Hold(this EventSystem events, GameObject target)
    {
        if (!events.CentreOf(target, out var centre)) return -1;
        int id = Interlocked.Increment(ref nextId);
        events.engine.Get<InputState>().SetPointer(id, centre, true);
        return id;
    }

    /// <summary>Lifts a finger put down by <see cref="Hold"/>.</summary>
    public static void Lift(this EventSystem events, int pointerId) => events.engine.Get<InputState>().ReleasePointer(pointerId);

    static bool Reaches(EventSystem events, GameObject target, System.Numerics.Vector2 centre)
    {
        if (target.GetComponent<RectTransform>() is null) return true;
        var top = events.Hit(centre);
        return top is not null && EventSystem.IsSelfOrParentOf(target, top);
    }

    /// <summary>Where a widget (its rectangle's centre) or a 3D object (its position through the main camera) is on the window.</summary>
    public static bool CentreOf(this EventSystem events, GameObject target, out System.Numerics.Vector2 screen)
    {
        var rt = target.GetComponent<RectTransform>();
        if (rt is not null && rt.canvas is not null) { screen = rt.GetScreenRect().center; return true; }
        screen = default;
        var cam = events.engine.Get<RenderWorld>().MainCamera;
        if (cam is null) return false;
        var w = events.engine.Get<RenderWorld>();
        var local = cam.transform.InverseTransformDirection(target.transform.position - cam.transform.position);
        if (local.Z <= 1e-4f) return false;
        float ty = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = w.screenWidth / (float)Math.Max(1, w.screenHeight);
        float nx = local.X / (local.Z * ty * aspect), ny = local.Y / (local.Z * ty);
        screen = new System.Numerics.Vector2((nx + 1f) * 0.5f * w.screenWidth, (1f - ny) * 0.5f * w.screenHeight);
        return true;
    }
}
