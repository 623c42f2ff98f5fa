namespace SteelWarden.Game;

/// <summary>Puts the robot into the house: its patrol points, the two hiding places in the wardrobes, the death
/// overlay and the extra-life panel, and the doors' references to it.</summary>
public static class HouseRobot
{
    /// <summary>Builds it after the house's objects, whose wardrobe doors it looks up.</summary>
    public static enemy_R2 Build(GameObject player)
    {
        var music = GameObject.Find("music") ?? Drone();
        var wardrobeDoors = Object.FindObjectsOfType<DoorW>();
        var route = new GameObject("PatrolRoute");
        var points = HousePlan.PatrolPoints;
        var patrol = new Transform[points.Count];
        for (int k = 0; k < points.Count; k++)
        {
            var p = new GameObject("PatrolPoint " + k);
            p.transform.SetParent(route.transform, false);
            p.transform.position = points[k];
            patrol[k] = p.transform;
        }

        var (death, addLive) = DeathRig.Build();
        var start = HousePlan.Point("robot");
        var feet = new Vector3(start.position.X, 0f, start.position.Z);
        var cam = player.GetComponent<Player>()!.TransformCam.gameObject;
        var robot = RobotRig.Build(feet, start.heading, patrol, player, cam, music, death, addLive);
        addLive.GetComponent<AddLive>()!.enemyS = robot;

        foreach (var w in HousePlan.Wardrobes)
        {
            var spot = new GameObject("HidePlace " + w.number);
            spot.transform.position = w.hidePoint;
            var air = spot.AddComponent<AudioSource>();
            air.clip = Sounds.HidingAir;
            air.loop = true;
            air.playOnAwake = true;
            air.volume = 0.4f;
            air.maxDistance = 8f;
            var hide = spot.AddComponent<testOnHide>();
            hide.Number = (byte)w.number;
            hide.aud = air;
        }
        foreach (var d in wardrobeDoors) d.Enemy = robot.gameObject;
        return robot;
    }

    /// <summary>The house's low drone under the background track; the robot's attack switches it off.</summary>
    static GameObject Drone()
    {
        var go = new GameObject("music");
        var a = go.AddComponent<AudioSource>();
        a.clip = Sounds.Drone;
        a.loop = true;
        a.playOnAwake = true;
        a.volume = 0.25f;
        a.spatialBlend = 0f;
        return go;
    }
}
