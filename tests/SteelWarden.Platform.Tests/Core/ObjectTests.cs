/*
 * Checks how game objects are messaged, copied, found and destroyed, and how a scene load replaces
 * them. Receiver and OtherReceiver note which of their methods a message called, and Holder
 * carries fields that a copy must treat in different ways. Each test creates an engine first,
 * because objects are made and found through static calls that name none. Frames are stepped only
 * where an effect is put off, as with Destroy and LoadScene.
 */
namespace SteelWarden.Platform.Tests.Core;

public sealed class Receiver : MonoBehaviour
{
    public List<string> got = new();
    /// <summary>
    /// No C# code calls this directly: SendMessage finds it by name, and being private does not
    /// hide it.
    /// </summary>
    void Open() => got.Add("Open");
    void Message(string text) => got.Add("Message:" + text);
    void Rotation(System.Numerics.Vector2 v) => got.Add($"Rotation:{v.X},{v.Y}");
    void Two(int a, int b) => got.Add("Two");
    public void Action() => got.Add("Action");
}

public sealed class OtherReceiver : MonoBehaviour
{
    public List<string> got = new();
    void Open() => got.Add("Open2");
}

/// <summary>
/// Instantiate carries over the public fields and the [SerializeField] one, but leaves the plain
/// private field at its initial value. References into the copied tree are redirected to the copy,
/// and others are kept.
/// </summary>
public sealed class Holder : MonoBehaviour
{
    public int count = 7;
    [SerializeField] int saved = 3;
    int priv = 11;
    public GameObject? child;
    public Holder? self;
    public GameObject? outside;
    public Transform[] inner = Array.Empty<Transform>();
    /// <summary>
    /// Stays at -1 until Awake stores what count was at that moment.
    /// </summary>
    public int awakeSawCount = -1;
    void Awake() => awakeSawCount = count;
    public int Saved => saved;
    public int Priv => priv;
    /// <summary>
    /// Moves both private fields off their initial values, so that 30 and 11 in a copy prove saved
    /// was carried over and priv was not.
    /// </summary>
    public void Change() { saved = 30; priv = 110; }
}

public class MessageTests
{
    [Fact]
    public void A_message_reaches_every_method_of_that_name_on_the_object_and_nothing_else()
    {
        var e = new Engine();
        var a = new GameObject("a");
        var r1 = a.AddComponent<Receiver>();
        var r2 = a.AddComponent<OtherReceiver>();
        var b = new GameObject("b").AddComponent<Receiver>();

        // Both scripts on the object have an Open, and each must get the call. The Receiver on b
        // has one too and must stay untouched.
        a.SendMessage("Open");
        a.SendMessage("Message", "hello");
        a.SendMessage("Rotation", new System.Numerics.Vector2(1, -2));
        a.SendMessage("Two");          // two parameters: never called
        a.SendMessage("Missing");       // no receiver: no effect
        Assert.Equal(new[] { "Open", "Message:hello", "Rotation:1,-2" }, r1.got);
        Assert.Equal(new[] { "Open2" }, r2.got);
        Assert.Empty(b.got);
    }

    [Fact]
    public void Disabled_scripts_and_inactive_objects_ignore_messages()
    {
        var e = new Engine();
        var a = new GameObject("a");
        var r = a.AddComponent<Receiver>();
        r.enabled = false;
        a.SendMessage("Open");
        // Enabled again before the object is deactivated, so that only the inactive object can be
        // what blocks the next message.
        r.enabled = true;
        a.SetActive(false);
        a.SendMessage("Action");
        Assert.Empty(r.got);
        a.SetActive(true);
        a.SendMessage("Action");
        Assert.Equal(new[] { "Action" }, r.got);
    }
}

public class InstantiateTests
{
    [Fact]
    public void A_copy_carries_scene_fields_resets_private_state_and_points_inner_references_at_the_copies()
    {
        var e = new Engine();
        Holder h = null!;
        GameObject outside = null!;
        e.Build(() =>
        {
            outside = new GameObject("outside");
            var root = new GameObject("Robot");
            var child = new GameObject("Head");
            child.transform.SetParent(root.transform);
            h = root.AddComponent<Holder>();
            // child and inner[0] lie inside the copied tree, outside and inner[1] beyond it, so
            // both kinds of reference are covered, as single fields and within an array.
            h.count = 42; h.child = child; h.self = h; h.outside = outside; h.inner = new[] { child.transform, outside.transform };
        });
        h.Change();
        // Given a component, Instantiate copies its whole object, children included, and returns
        // the matching component on the copy.
        var copy = Object.Instantiate(h, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.NotSame(h, copy);
        Assert.Equal(42, copy.count);
        Assert.Equal(42, copy.awakeSawCount); // fields are in place before Awake
        Assert.Equal(30, copy.Saved);
        Assert.Equal(11, copy.Priv);
        Assert.Same(copy, copy.self);
        Assert.NotSame(h.child, copy.child);
        Assert.Same(copy.transform.GetChild(0).gameObject, copy.child);
        Assert.Same(outside, copy.outside);
        Assert.Same(copy.child!.transform, copy.inner[0]);
        Assert.Same(outside.transform, copy.inner[1]);
        Assert.NotSame(h.inner, copy.inner);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal("Robot(Clone)", copy.name);
    }
}

public class FindAndDestroyTests
{
    [Fact]
    public void Finding_sees_active_objects_only()
    {
        var e = new Engine();
        var parent = new GameObject("parent");
        var hidden = new GameObject("Player") { tag = "Player" };
        hidden.transform.SetParent(parent.transform);
        hidden.AddComponent<Receiver>();
        var shown = new GameObject("Door") { tag = "Door" };
        var shown2 = new GameObject("Door2") { tag = "Door" };
        // Only the parent is switched off. The hidden object must drop out of every search because
        // an ancestor is inactive.
        parent.SetActive(false);

        Assert.Null(GameObject.Find("Player"));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Empty(Object.FindObjectsOfType<Receiver>());
        Assert.Same(shown, GameObject.Find("Door"));
        Assert.Equal(new[] { shown, shown2 }, GameObject.FindGameObjectsWithTag("Door"));

        parent.SetActive(true);
        Assert.Same(hidden, GameObject.Find("Player"));
        Assert.Single(Object.FindObjectsOfType<Receiver>());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_or_after_its_delay_in_scaled_time()
    {
        var e = new Engine();
        var now = new GameObject("now");
        var later = new GameObject("later");
        var child = new GameObject("child");
        child.transform.SetParent(now.transform);
        Object.Destroy(now);
        Object.Destroy(later, 1f);
        Assert.NotNull(GameObject.Find("now")); // still there until the frame ends
        // The first object goes at the end of this frame and takes its child along. The delayed
        // one has used 0.1 s of its 1 s.
        e.Tick(0.1f);
        Assert.True(now == null);
        Assert.True(child == null);
        Assert.NotNull(GameObject.Find("later"));
        e.time.timeScale = 0f;
        e.Step(30, 0.1f);
        Assert.NotNull(GameObject.Find("later"));
        e.time.timeScale = 1f;
        // The 30 stopped frames counted for nothing, so this makes 0.9 s, and the two frames after
        // it 1.1 s. Checking on both sides of 1 s keeps float rounding from deciding the result.
        e.Step(8, 0.1f);
        Assert.NotNull(GameObject.Find("later"));
        e.Step(2, 0.1f);
        Assert.Null(GameObject.Find("later"));
    }

    [Fact]
    public void A_scene_load_happens_at_the_start_of_the_next_frame_and_ends_the_old_scene()
    {
        var e = new Engine();
        var logs = new List<string>();
        // The test never holds this Recorder, so it gives it a list of its own to read afterwards.
        e.scenes.Register(0, "a", () => new GameObject("inA").AddComponent<Recorder>().log = logs);
        e.scenes.Register(1, "b", () => new GameObject("inB"));
        e.scenes.LoadNow(0);
        e.Step(2);
        // Unlike LoadNow, this only requests the load: the old scene stays active and its objects
        // can be found until the next tick.
        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("inA"));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        int before = logs.Count;
        e.Tick(0.016f);
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The list must hold nothing else: an Update or Fixed entry would mean the old scene still
        // took part in the new frame.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, logs.Skip(before));
    }
}
