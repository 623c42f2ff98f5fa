/*
 * Runs the robot as a state machine spread over flags and coroutines. Once a frame Update measures
 * dist, then Scan takes the frame if isVisible is set; otherwise moving carries on the patrol.
 * Close to the player, Scan passes to CatchCheck, which reaches attack directly or through the
 * timed search of a hiding place. attack switches the agent off and starts afterDie, which chooses
 * between offering the extra life and leaving. Flags such as isCurotineWhait and isLastPPos stop
 * the per-frame code from starting a coroutine that is already under way.
 */
namespace SteelWarden.Game;

/// <summary>The robot: walks its patrol, pauses to look around, chases what its vision reports, searches the last
/// seen point, catches, searches hiding places, breaks in and kills; after a death it offers the extra life or ends
/// the visit, and after a paid extra life it is replaced by a fresh copy at its start.</summary>
public class enemy_R2 : MonoBehaviour
{
    public const float ExtraLifePrice = 40f;

    public GameObject DeathScreen = null!;
    public Transform[] WalkPositions = Array.Empty<Transform>();
    public Transform headPos = null!;
    public GameObject player = null!;
    public GameObject playerCam = null!;
    public GameObject music = null!;
    public AudioSource ScreamerSound = null!;
    public AudioSource HearthSound = null!;
    public AudioSource Damege = null!;
    public GameObject AddLive = null!;
    public bool isEndWalk = true;
    public bool isVisible;
    public bool isVisible2;
    public Vector3 lastVPoint;
    AddLive? AddLiveS;
    /// <summary>
    /// NonSerialized keeps these fields out of what Instantiate copies, so the robot made by
    /// Restart begins with default values: no scream played, no search running, patrol step 0.
    /// </summary>
    [NonSerialized] public float dist;
    NavMeshAgent naw = null!;
    Animator anim = null!;
    AudioSource stepsSound = null!;
    [NonSerialized] public bool isCurotinePlayerHide;
    [NonSerialized] public bool isCurotineWhait;
    [NonSerialized] public bool i;
    [NonSerialized] public bool isStoping;
    [NonSerialized] public int mowingStep;
    [NonSerialized] public bool isLastPPos;
    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public Vector3 startPlayerPos;

    Rigidbody body => GetComponent<Rigidbody>()!;
    Vector3 Lowered(Transform t) => t.position - new Vector3(0f, 1.5f, 0f);

    void Start()
    {
        AddLiveS = AddLive != null ? AddLive.GetComponent<AddLive>() : null;
        startPlayerPos = player.transform.position;
        startPos = transform.position;
        // Starting this before naw is assigned works because the coroutine first touches naw nine
        // seconds later; testOnDifficulty1 below needs naw at once.
        StartCoroutine(testIsStoped());
        naw = GetComponent<NavMeshAgent>()!;
        anim = GetComponent<Animator>()!;
        stepsSound = GetComponent<AudioSource>()!;
        testOnDifficulty1();
        body.constraints = RigidbodyConstraints.None;
    }

    public void testOnDifficulty1()
    {
        if (SceneSource.ImposibleMode) naw.speed = 5f;
        else if (SceneSource.difficulty == 1) naw.speed = 2f;
        else if (SceneSource.difficulty == 2) naw.speed = 2.8f;
        else naw.speed = 3.8f;
    }

    void Update()
    {
        dist = Vector3.Distance(player.transform.position, transform.position);
        if (!Scan()) moving();
    }

    // ---------------------------------------------------------------- pursuit

    public bool Scan()
    {
        if (!isVisible)
        {
            if (HearthSound.isPlaying) HearthSound.Stop();
            return false;
        }
        if (!HearthSound.isPlaying) HearthSound.Play();
        body.freezeRotation = true;
        // The vision raises isVisible2 with each sighting and this branch uses it up, which tells
        // a player seen just now from one seen earlier. Clearing isLastPPos arms the one-second
        // follow-up for the next loss of sight.
        if (isVisible2)
        {
            lastVPoint = player.transform.position;
            naw.destination = player.transform.position;
            isVisible2 = false;
            isLastPPos = false;
        }
        else if (!isLastPPos) StartCoroutine(lastPPos());

        if (dist < 1.9f)
        {
            CatchCheck();
            return true;
        }
        // Near the last seen point with the player more than 2.8 away, the trail is cold and the
        // robot looks around. With dist at 2.5 it keeps heading for lastVPoint instead.
        if (Vector3.Distance(transform.position, lastVPoint) < 2.4f && dist > 2.8f)
        {
            if (!isCurotineWhait) StartCoroutine(whait());
        }
        else
        {
            anim.SetInteger("action", 1);
            naw.destination = lastVPoint;
        }
        return true;
    }

    IEnumerator lastPPos()
    {
        isLastPPos = true;
        yield return new WaitForSeconds(1f);
        // The position is read after the delay, so the robot heads for where the player went in
        // the second after it lost them, not for where it last saw them.
        lastVPoint = player.transform.position;
        naw.destination = lastVPoint;
    }

    IEnumerator whait()
    {
        Debug.Log("a2");
        anim.SetInteger("action", 0);
        isCurotineWhait = true;
        yield return new WaitForSeconds(6f);
        lastVPoint = Vector3.Zero;
        isCurotineWhait = false;
        // With isVisible down, Scan returns false on the next frame and moving takes over again.
        isVisible = false;
        naw.destination = Lowered(WalkPositions[mowingStep]);
    }

    // ---------------------------------------------------------------- patrol

    public void moving()
    {
        var point = WalkPositions[mowingStep];
        if (isEndWalk)
        {
            isEndWalk = false;
            if (isVisible2 || isVisible) return;
            naw.destination = Lowered(point);
            isStoping = false;
        }
        else if (Vector3.Distance(transform.position, point.position) < 2f)
        {
            anim.SetInteger("action", 0);
            // The integer Random.Range leaves out its upper bound, so this gives 0 to 5 and
            // WalkPositions needs at least six entries. The agent is not sent there yet; that
            // waits until movingStay raises isEndWalk.
            mowingStep = Random.Range(0, 6);
            isStoping = true;
            StartCoroutine(movingStay());
        }
        else if (!isStoping) anim.SetInteger("action", 1);
        Debug.DrawLine(transform.position, Lowered(WalkPositions[mowingStep]), Color.yellow);
    }

    IEnumerator movingStay()
    {
        anim.SetInteger("action", 0);
        body.freezeRotation = true;
        yield return new WaitForSeconds(8f);
        // moving picks this up, sends the agent to the step chosen on arrival and clears
        // isStoping, which lets the walk animation start again.
        isEndWalk = true;
        body.freezeRotation = false;
        isStoping = true;
    }

    IEnumerator testIsStoped()
    {
        Vector3 from = transform.position;
        yield return new WaitForSeconds(9f);
        // Less than 2.2 covered in nine seconds counts as stuck. The new destination leaves
        // mowingStep as it was, so moving still measures arrival against the old patrol point.
        if (Vector3.Distance(transform.position, from) < 2.2f)
            naw.destination = WalkPositions[Random.Range(0, 6)].position;
        StartCoroutine(testIsStoped());
    }

    /// <summary>Doors near the robot say so; nothing to do.</summary>
    public void OpenDoor() { }

    public void PlaySoundStep()
    {
        stepsSound.Stop();
        stepsSound.Play();
    }

    // ---------------------------------------------------------------- catch, hide search, attack

    void CatchCheck()
    {
        bool hidden = false;
        for (int k = 0; k < HideSource.isPlayerAtDoor.Length; k++)
        {
            if (!HideSource.isPlayerAtDoor[k]) continue;
            hidden = true;
            if (HideSource.isDoorOpen[k]) attack();
            else if (!isCurotinePlayerHide) StartCoroutine(isPlayerHide());
        }
        // Standing in a hiding place rules out the plain catch below: an open door means an attack
        // at once, a shut one the six-second search. In the open, a dist of 1.7 brings the robot
        // into this method but not yet to the attack, which needs less than 1.5.
        if (hidden) return;
        if (dist < 1.5f) attack();
    }

    IEnumerator isPlayerHide()
    {
        isCurotinePlayerHide = true;
        anim.SetInteger("action", 0);
        body.constraints = RigidbodyConstraints.FreezeAll;
        yield return new WaitForSeconds(6f);
        // Range(1, 4) gives 1, 2 or 3, so one time in three the robot sets off for its patrol
        // point and otherwise it breaks in.
        if (Random.Range(1, 4) == 1) naw.destination = WalkPositions[mowingStep].position;
        else DoorAttack();
        isCurotinePlayerHide = false;
    }

    public void DoorAttack()
    {
        foreach (var door in GameObject.FindGameObjectsWithTag("Door"))
        {
            if (Vector3.Distance(door.transform.position, transform.position) < 3f)
            {
                door.SendMessage("Open");
                break;
            }
        }
        // The attack follows whether or not a door was found in reach.
        attack();
    }

    public void attack()
    {
        music.SetActive(false);
        // Keeps the scream to a single play if attack is entered again.
        if (!i)
        {
            ScreamerSound.Play();
            i = true;
        }
        anim.SetInteger("action", 2);
        transform.LookAt(player.transform.position - new Vector3(0f, 1f, 0f));
        player.transform.LookAt(headPos.position - new Vector3(0f, 0.8f, 0f));
        playerCam.transform.LookAt(headPos.position - new Vector3(0f, 0.3f, 0f));
        var playerBody = player.GetComponent<Rigidbody>()!;
        playerBody.freezeRotation = true;
        playerBody.constraints = RigidbodyConstraints.FreezePosition;
        body.constraints = RigidbodyConstraints.FreezeAll;
        isVisible = false;
        naw.enabled = false;
        StartCoroutine(afterDie());
    }

    /// <summary>The blow, called by the attack animation.</summary>
    public void testOnDie1()
    {
        DeathScreen.SetActive(true);
        Damege.Play();
    }

    IEnumerator afterDie()
    {
        yield return new WaitForSeconds(3.5f);
        // No save record reads as a balance that can't pay for the extra life.
        var record = GetFromJson.getObj();
        // The offer needs a first death and enough money: a balance of 40 gets the panel, 39 does
        // not. isDie is set further down, after this test, so the current death does not count
        // against itself.
        if (SceneSource.isDie || record is null || record.money < ExtraLifePrice)
        {
            StopAllAudio();
            var ad = GetComponent<AdSource>();
            if (ad is not null) ad.AD();
            else SceneManager.LoadScene(GameScenes.MainMenu);
        }
        else
        {
            AddLive.SetActive(true);
            AddLiveS?.Open();
        }
        SceneSource.isDie = true;
        StopAllAudio();
    }

    public void StopAllAudio()
    {
        foreach (var a in FindObjectsOfType<AudioSource>()) a.Stop();
    }

    // ---------------------------------------------------------------- restart after an extra life

    public void Restart()
    {
        GameObject.Find("StandartMusik")?.GetComponent<AudioSource>()?.Play();
        var copy = Instantiate(gameObject, startPos, Quaternion.Identity);
        copy.name = "Robot1";
        copy.tag = "Enemy";
        copy.GetComponent<NavMeshAgent>()!.destination = WalkPositions[mowingStep].position;
        // Destroy takes effect at the end of the frame, so the player can still be moved back
        // below. The copy's own Start runs later and records that restored position.
        Destroy(gameObject);
        player.transform.position = startPlayerPos;
    }
}
