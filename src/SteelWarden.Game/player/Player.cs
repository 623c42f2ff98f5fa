namespace SteelWarden.Game;

/// <summary>The first-person body: walking and running on stamina, crouching, looking, staying upright,
/// the run and crouch buttons' visibility, footsteps and the carried item's code.</summary>
public class Player : MonoBehaviour
{
    /// <summary>The game's item codes; 0 is empty hands.</summary>
    public enum Items : byte { wrench = 1, box = 2, grayKey = 3, crowbar = 4 }

    public static readonly Vector3 FallResetPoint = new(13.192f, 1.165f, 6.92f);

    public CapsuleCollider collider2 = null!;
    public GameObject RunB = null!;
    public Slider stamBar = null!;
    public Transform TransformCam = null!;
    public SphereCollider collider1 = null!;
    public GameObject SitButton = null!;
    public AudioSource step1 = null!, step12 = null!, step13 = null!;
    public AudioSource stepRun = null!;
    public byte Item;
    public float lookSpeed;
    public float speed = 100f;
    public float currentSpeed;
    public bool isRaning;
    /// <summary>The camera's tilt as look input adds it up: 90 looks level, 10 looks 80 degrees down, 170 up.</summary>
    public float CamRotation = 90f;
    public float stamina = 100f;
    Animator anim = null!;
    Rigidbody rb = null!;
    public bool staminaBlock;
    public bool isSit = true;
    public bool isCantStay;
    public int freeze;
    public bool isRun;

    void Awake() => Application.targetFrameRate = 60;

    void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        anim = GetComponent<Animator>()!;
        // Start from the tilt the camera has, so the first look input turns the view by what it says
        // rather than snapping it to a bound.
        float tilt = TransformCam.eulerAngles.X;
        if (tilt > 180f) tilt -= 360f;
        CamRotation = Mathf.Clamp(90f - tilt, 10f, 170f);
        StartCoroutine(speedTest());
        StartCoroutine(staminaUsarge());
        RenderSettings.fog = SceneSource.isDarkness;
    }

    void Update()
    {
        TestOnRotation();
        if (transform.position.Y < -10f)
        {
            transform.position = FallResetPoint;
            rb.velocity = Vector3.Zero; // the fall's speed would carry it through the floor again
        }
        RunB.SetActive(Input.GetAxis("Vertical") > 0.8f);
        if (stamina <= 1f)
        {
            staminaBlock = true;
            speed = 2.5f;
        }
        if (stamina > 50f) staminaBlock = false;
        lookSpeed = SceneSource.lookSpeed;
        if (isSit) return;
        SitButton.SetActive(!isCantStay);
    }

    void FixedUpdate()
    {
        Run();
        stamBar.value = stamina;
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        if (!isRaning) anim.speed = v;
        Vector3 veloc = (transform.right * h + transform.forward * v) * (speed - freeze);
        if (veloc != Vector3.Zero) Moving(veloc);
        else anim.SetInteger("action", 0);
    }

    /// <summary>Speed from the run button: 2.5 walking, 5 running unless stamina ran out.</summary>
    public void Run()
    {
        if (!isRun) speed = 2.5f;
        else if (!staminaBlock) speed = 5f;
    }

    public void Moving(Vector3 veloc) => rb.MovePosition(rb.position + veloc * Time.fixedDeltaTime);

    /// <summary>The crouch toggle, pressed by the crouch button.</summary>
    public void sit()
    {
        if (isSit)
        {
            collider2.enabled = true;
            collider1.isTrigger = true;
            TransformCam.position -= new Vector3(0f, 0.7f, 0f);
            freeze = 1;
        }
        else
        {
            collider2.enabled = false;
            collider1.isTrigger = false;
            TransformCam.position += new Vector3(0f, 0.7f, 0f);
            freeze = 0;
        }
        isSit = !isSit;
    }

    /// <summary>Look input from the touch area: turns the body by x and tilts the camera by y.</summary>
    public void Rotation(Vector2 value)
    {
        Vector2 d = value * lookSpeed;
        rb.MoveRotation(rb.rotation * Platform.Core.Rotation.Euler(0f, d.X, 0f));
        CamRotation = Mathf.Clamp(CamRotation + d.Y, 10f, 170f);
        TransformCam.rotation = Platform.Core.Rotation.Euler(90f - CamRotation, TransformCam.eulerAngles.Y, 0f);
    }

    /// <summary>Undoes any tilt or roll a collision gave the body.</summary>
    public void TestOnRotation()
    {
        Vector3 e = transform.eulerAngles;
        if (e.X != 0f || e.Z != 0f) transform.rotation = Platform.Core.Rotation.Euler(0f, e.Y, 0f);
    }

    public void Exit() => SceneManager.LoadScene(GameScenes.MainMenu);

    public void PlaySoundStep1() { step1.Play(); step12.Stop(); step13.Stop(); }
    public void PlaySoundStep12() { step12.Play(); step1.Stop(); step13.Stop(); }
    public void PlaySoundStep13() { step13.Play(); step12.Stop(); step1.Stop(); }
    public void PlaySoundStep2() => stepRun.Play();

    IEnumerator speedTest()
    {
        Vector3 from = transform.position;
        yield return new WaitForSeconds(0.2f);
        float d = Vector3.Distance(from, transform.position);
        if (d > 0.2f && d < 1f)
        {
            anim.SetInteger("action", 1);
            isRaning = false;
        }
        else if (d > 1f)
        {
            anim.SetInteger("action", 1);
            isRaning = true;
            anim.speed = 1.5f;
        }
        anim.SetBool("isRaning", isRaning); // the body's controller runs its own footsteps in the run state
        currentSpeed = d;
        StartCoroutine(speedTest());
    }

    IEnumerator staminaUsarge()
    {
        yield return new WaitForSeconds(0.01f);
        if (speed == 5f) stamina -= 0.5f;
        else if (stamina < 98f) stamina += currentSpeed < 0.1f ? 0.3f : 0.2f;
        StartCoroutine(staminaUsarge());
    }
}
