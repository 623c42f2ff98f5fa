namespace SteelWarden.Game;

/// <summary>Builds the player's body, camera and HUD into the scene being built.</summary>
public static class PlayerRig
{
    /// <summary>The body's pivot stands this far above the floor.</summary>
    public const float PivotHeight = 1.165f;
    /// <summary>The eye above the pivot while standing (crouching lowers it by 0.7).</summary>
    public const float EyeAbovePivot = 0.5f;

    /// <summary>Places the player standing at <paramref name="position"/> (the body's pivot) facing <paramref name="headingDegrees"/>.</summary>
    public static GameObject Build(Vector3 position, float headingDegrees)
    {
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.SetPositionAndRotation(position, Platform.Core.Rotation.Euler(0, headingDegrees, 0));

        var rb = player.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.freezeRotation = true;

        // The lower body is always solid; the head sphere is solid while standing; the crouch capsule only while crouched.
        var legs = player.AddComponent<CapsuleCollider>();
        legs.radius = 0.3f; legs.height = 1.2f; legs.center = new Vector3(0, 0.6f - PivotHeight, 0);
        var head = player.AddComponent<SphereCollider>();
        head.radius = 0.3f; head.center = new Vector3(0, 1.5f - PivotHeight, 0);
        var crouch = player.AddComponent<CapsuleCollider>();
        crouch.radius = 0.3f; crouch.height = 1.1f; crouch.center = new Vector3(0, 0.55f - PivotHeight, 0);
        crouch.enabled = false;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(player.transform, false);
        cam.transform.localPosition = new Vector3(0, EyeAbovePivot, 0);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.nearClipPlane = 0.05f;

        // Head room: the space the standing head needs, narrower than the body so a wall beside it doesn't count.
        var probe = new GameObject("HeadRoom");
        probe.transform.SetParent(player.transform, false);
        var probeBox = probe.AddComponent<BoxCollider>();
        probeBox.isTrigger = true;
        probeBox.size = new Vector3(0.44f, 0.7f, 0.44f);
        probeBox.center = new Vector3(0, 1.5f - PivotHeight, 0);
        probe.layer = Physics.IgnoreRaycastLayer;

        var anim = player.AddComponent<Animator>();
        anim.runtimeAnimatorController = BodyController();

        var p = player.AddComponent<Player>();
        p.collider1 = head;
        p.collider2 = crouch;
        p.TransformCam = cam.transform;
        p.step1 = Source(player, Sounds.Footstep(0), 0.5f);
        p.step12 = Source(player, Sounds.Footstep(1), 0.5f);
        p.step13 = Source(player, Sounds.Footstep(2), 0.5f);
        p.stepRun = Source(player, Sounds.RunStep, 0.6f);
        probe.AddComponent<PlayerCollider>().playerS = p;

        // The interaction probe at the eye, turning with the camera.
        var probePoint = new GameObject("actPoint");
        probePoint.transform.SetParent(cam.transform, false);
        var act = probePoint.AddComponent<actPoint>();
        var vision = probePoint.AddComponent<actVision>();
        vision.rays = 4; vision.angle = 24f; vision.distance = 2f;

        BuildHud(player, p, act, vision);
        return player;
    }

    static AudioSource Source(GameObject on, AudioClip clip, float volume)
    {
        var s = on.AddComponent<AudioSource>();
        s.clip = clip; s.volume = volume; s.spatialBlend = 0f;
        return s;
    }

    /// <summary>"action" 0 stands, 1 moves; "isRaning" picks the run over the walk. The walk's steps play the three
    /// footstep sounds in turn (backwards too, when the walk plays backwards), the run's steps the running footstep.</summary>
    static AnimatorController BodyController()
    {
        var walk = new AnimationClip("walk", 0.9f, loop: true)
            .Event(0.15f, "PlaySoundStep1").Event(0.45f, "PlaySoundStep12").Event(0.75f, "PlaySoundStep13");
        var run = new AnimationClip("run", 0.6f, loop: true).Event(0.15f, "PlaySoundStep2").Event(0.45f, "PlaySoundStep2");
        var c = new AnimatorController("player").Int("action").Bool("isRaning");
        c.State("stand", null);
        c.State("walk", walk);
        c.State("run", run);
        c.Transition("stand", "run", AnimatorController.Eq("action", 1), AnimatorController.If("isRaning"));
        c.Transition("stand", "walk", AnimatorController.Eq("action", 1));
        c.Transition("walk", "stand", AnimatorController.Eq("action", 0));
        c.Transition("walk", "run", AnimatorController.If("isRaning"));
        c.Transition("run", "stand", AnimatorController.Eq("action", 0));
        c.Transition("run", "walk", AnimatorController.IfNot("isRaning"));
        return c;
    }

    static readonly Color ButtonColor = new(0.85f, 0.88f, 0.9f, 0.55f);

    static void BuildHud(GameObject player, Player p, actPoint act, actVision vision)
    {
        var hud = UiBuild.Canvas("HUD", 10);

        // Look area: the right part of the screen; dragging it turns the view.
        var look = UiBuild.Element("LookArea", hud, new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(1152, 1080));
        UiBuild.Image(look, null, new Color(0, 0, 0, 0));
        var drag = look.AddComponent<DragArea>();
        drag.takesLook = true; // the held mouse and a gamepad's right stick look around through it as well
        var touch = look.AddComponent<TouchMove>();
        drag.onBeginDrag.AddListener(touch.BeginDrag);
        drag.onEndDrag.AddListener(touch.EndDrag);
        drag.onValueChanged.AddListener(touch.OnValueChanged);

        // Joystick at the bottom left.
        var joyArea = UiBuild.Element("Joystick", hud, new Vector2(0, 0), new Vector2(250, 250), new Vector2(320, 320));
        UiBuild.Image(joyArea, HudArt.JoystickArea, new Color(1, 1, 1, 0.5f));
        var handle = UiBuild.Element("JoystickHandle", joyArea, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        UiBuild.Image(handle, HudArt.Disc, new Color(1, 1, 1, 0.7f)).raycastTarget = false;
        var joy = joyArea.AddComponent<Joystick>();
        joy.handle = handle.GetComponent<RectTransform>()!;
        joy.handleRange = 110f;
        joy.fadesWithoutTouch = true; // out of the way while keys, the mouse or a gamepad play
        var swipe = joyArea.AddComponent<SwipeControler>();
        swipe.joystickArea = handle.GetComponent<RectTransform>()!;
        joy.onBeginDrag.AddListener(swipe.BeginDrag);
        joy.onEndDrag.AddListener(swipe.EndDrag);
        joy.onValueChanged.AddListener(swipe.OnValueChanged);

        // Run button above the joystick, shown while the stick is pushed far forward.
        var run = UiBuild.Element("RunButton", hud, new Vector2(0, 0), new Vector2(250, 520), new Vector2(150, 150));
        UiBuild.Image(run, HudArt.Disc, ButtonColor);
        var runIcon = UiBuild.Stretch("Icon", run, 28);
        UiBuild.Image(runIcon, HudArt.Run, new Color(0.1f, 0.1f, 0.12f, 0.9f)).raycastTarget = false;
        var rb = run.AddComponent<RunButton>();
        rb.player = player; rb.playerS = p; rb.staticColor = ButtonColor; rb.transpenstent = 60f;
        Bind(run, KeyCode.LeftShift, KeyCode.RightShift, KeyBinding.Mode.Hold, KeyCode.GamepadLeftShoulder);
        KeyHint(run, "Shift");
        p.RunB = run;
        run.SetActive(false);

        // Crouch button at the bottom right.
        var sitGo = UiBuild.Element("SitButton", hud, new Vector2(1, 0), new Vector2(-200, 180), new Vector2(150, 150));
        var sitImg = UiBuild.Image(sitGo, HudArt.Stand, new Color(0.9f, 0.92f, 0.95f, 0.8f));
        var sitButton = sitGo.AddComponent<Button>();
        var sitB = sitGo.AddComponent<SitB>();
        sitB.sprite1 = HudArt.Stand; sitB.sprite2 = HudArt.Crouch;
        sitButton.onClick.AddListener(sitB.click);
        sitButton.onClick.AddListener(p.sit);
        Bind(sitGo, KeyCode.C, KeyCode.None, KeyBinding.Mode.Press, KeyCode.GamepadEast);
        KeyHint(sitGo, "C");
        p.SitButton = sitGo;

        // Drop button: only while something is carried.
        var dropGo = UiBuild.Element("DropButton", hud, new Vector2(1, 0), new Vector2(-380, 180), new Vector2(130, 130));
        UiBuild.Image(dropGo, HudArt.Drop, new Color(0.9f, 0.92f, 0.95f, 0.8f));
        var dropButton = dropGo.AddComponent<Button>();
        var drop = dropGo.AddComponent<DropButton>();
        drop.player = player; drop.playerS = p;
        dropButton.onClick.AddListener(drop.Drop);
        Bind(dropGo, KeyCode.G, KeyCode.None, KeyBinding.Mode.Press, KeyCode.GamepadWest);
        KeyHint(dropGo, "G");

        // Action button: shown by the probe while a door, a tool or a lock-like object is in reach.
        var actGo = UiBuild.Element("ActionButton", hud, new Vector2(1, 0), new Vector2(-200, 380), new Vector2(170, 170));
        UiBuild.Image(actGo, HudArt.Disc, ButtonColor);
        var actIcon = UiBuild.Stretch("Icon", actGo, 30);
        UiBuild.Image(actIcon, HudArt.Hand, new Color(0.1f, 0.1f, 0.12f, 0.9f)).raycastTarget = false;
        actGo.AddComponent<actButton>().actP = act.gameObject;
        Bind(actGo, KeyCode.E, KeyCode.None, KeyBinding.Mode.Press, KeyCode.GamepadSouth);
        KeyHint(actGo, "E");
        act.actionB = actGo;
        vision.actionB = actGo;

        // Captions of the warning sounds, over the bottom edge between the joystick and the buttons; the box grows upwards.
        var captions = UiBuild.Element("Captions", hud, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(1040, 70));
        captions.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        UiBuild.Image(captions, HudArt.Bar, new Color(0f, 0f, 0f, 0.55f)).raycastTarget = false;
        var captionText = UiBuild.Stretch("Lines", captions, 10);
        var lines = hud.AddComponent<CaptionLines>();
        lines.text = UiBuild.Text(captionText, "", 40, new Color(0.96f, 0.95f, 0.9f), TextAnchor.LowerCenter);
        lines.text.raycastTarget = false;
        lines.box = captions.GetComponent<RectTransform>();
        captions.SetActive(false);

        // Stamina bar at the top left.
        var stam = UiBuild.Element("StaminaBar", hud, new Vector2(0, 1), new Vector2(260, -60), new Vector2(400, 34));
        var (bar, _) = UiBuild.Bar(stam, new Color(0, 0, 0, 0.45f), new Color(0.85f, 0.8f, 0.35f, 0.85f), 0f, 100f, 100f);
        p.stamBar = bar;
    }

    /// <summary>A key (and a second one, and a gamepad button) that work the widget as a finger does.</summary>
    static void Bind(GameObject widget, KeyCode key, KeyCode alt, KeyBinding.Mode mode, KeyCode pad)
    {
        var k = widget.AddComponent<KeyBinding>();
        k.key = key; k.altKey = alt; k.mode = mode; k.padKey = pad;
    }

    /// <summary>A small label under a button naming its key, for players at a keyboard; hidden with the button's picture.</summary>
    static void KeyHint(GameObject button, string key)
    {
        var hint = UiBuild.Element("KeyHint", button, new Vector2(0.5f, 0f), new Vector2(0, -22), new Vector2(160, 36));
        var label = UiBuild.Text(hint, key, 26, new Color(0.8f, 0.82f, 0.85f, 0.7f));
        label.raycastTarget = false;
        var follow = hint.AddComponent<Game.KeyHint>();
        follow.button = button.GetComponent<Graphic>()!;
        follow.label = label;
    }
}
