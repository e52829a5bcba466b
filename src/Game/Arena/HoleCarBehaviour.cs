using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;

namespace Sinkhole.Game.Arena;

/// <summary>
/// A moving car. It drives its road until a hole's mouth touches it; then it drops under physics, and
/// climbs back onto its road if it leaves the mouth before reaching the deep trigger. The player's hole
/// makes it honk. Also the marker by which a hole of level index 2 or more takes it whatever its size.
/// </summary>
public class HoleCarBehaviour : Behaviour
{
    public bool isPolice;
    public SplineFollower? splineFollower;
    public bool isReachMid;
    public int val;

    /// <summary>Mouths the car is inside now: it climbs back only once it is clear of all of them.</summary>
    private int _mouths;
    private bool _loggedStay;
    // Made once: a car leaving a mouth schedules its climb back, and a fresh delegate each time is garbage in play.
    private Action? _climbBack;

    protected override void Start()
    {
        _climbBack ??= ClimbBack;
        splineFollower = GetComponent<SplineFollower>();
        if (splineFollower == null) return;
        splineFollower.followSpeed = splineFollower.direction == FollowDirection.Forward && splineFollower.isBound
            ? Rng.Range(5, 10)
            : Rng.Range(-9, -4);
    }

    // Made once: a lambda reading isPolice would be a new delegate on every catch.
    private static readonly Func<AudioManager, List<AudioSource>> s_policeClips = m => m.policeCarAudioClip;
    private static readonly Func<AudioManager, List<AudioSource>> s_carClips = m => m.carAudioClips;

    protected override void OnTriggerEnter(Collider other)
    {
        var rig = GetComponent<Rigidbody>();
        if (other.CompareTag("Giftcar") && rig != null)
        {
            _mouths++;
            _loggedStay = false;
            CancelInvoke(_climbBack ??= ClimbBack);
            if (splineFollower != null) splineFollower.Pause();
            rig.useGravity = true;
            rig.isKinematic = false;
            // It drops where it was caught: the road speed it had as a driven body is not carried into the fall.
            rig.velocity = System.Numerics.Vector3.Zero;
            var hole = other.GetComponentInParent<HoleBehaviour>();
            if (hole != null && hole.player != null && hole.player.isPlayer)
                AudioManager.PlayWithoutOverlap(isPolice ? s_policeClips : s_carClips, ref val);
        }
        if (other.CompareTag("Collectable")) isReachMid = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Giftcar")) return;
        var rig = GetComponent<Rigidbody>();
        if (rig == null) return;
        // Once per visit, not every step: a car parked over a mouth would otherwise flood the log.
        if (!_loggedStay)
        {
            Log.Error("dkfnm");
            _loggedStay = true;
        }
        // Keeps the body awake while it sits in the mouth, so it goes on falling when the mouth lets it.
        rig.AddForce(System.Numerics.Vector3.Zero, ForceMode.Impulse);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Giftcar")) return;
        _mouths = Math.Max(0, _mouths - 1);
        var rig = GetComponent<Rigidbody>();
        if (rig == null || isReachMid) return;
        rig.isKinematic = false;
        Invoke(_climbBack ??= ClimbBack, 0.5f);
    }

    internal static bool IsCredited(Component prop) => prop.GetComponent<EatableObject>() is { isEatemn: true };

    private void ClimbBack()
    {
        // Checked again: in the half second the car may have dropped to the deep trigger or met another mouth.
        // A car already counted as swallowed is out of play: it must not drive its road again as a ghost.
        if (isReachMid || _mouths > 0 || IsCredited(this)) return;
        var rig = GetComponent<Rigidbody>();
        if (rig != null)
        {
            // Back on the road the follower drives it: a kinematic body, so gravity and contacts cannot
            // fight the follower every step.
            rig.velocity = System.Numerics.Vector3.Zero;
            rig.angularVelocity = System.Numerics.Vector3.Zero;
            rig.isKinematic = true;
            rig.useGravity = false;
        }
        if (splineFollower != null) splineFollower.Resume();
        // Put the body where the follower put the car at once: driving it there would sweep it up at speed.
        if (rig != null) rig.Teleport(transform.position, transform.rotation);
    }
}
