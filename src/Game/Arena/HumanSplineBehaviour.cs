using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Arena;

/// <summary>
/// A walking pedestrian. A hole's mouth makes it stumble into its fall and drop under physics; if it leaves
/// the mouth before it has dropped half a unit it gets up and walks on. The player's hole makes it shout.
/// </summary>
public sealed class HumanSplineBehaviour : Behaviour
{
    public SplineFollower? splineFollower;
    public bool isFemale;
    public Animator? anim;
    public Vector3 upPosCheck;
    public AnimatorController? walk;
    public AnimatorController? fall;
    public AnimatorController? beforeFall;
    public bool isReachMid;
    public int val;
    public bool ok;

    protected override void Start() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        yield return Wait.Frame;
        var director = GameplayManager.instance;
        if (director != null)
        {
            string scene = director.LevelSceneName;
            yield return Wait.Until(() => world.scenes.IsLoaded(scene));
        }
        anim = GetComponent<Animator>();
        var styles = HumanController.instance;
        if (splineFollower != null && splineFollower.isBound)
        {
            int r = Rng.Range(0, 100);
            splineFollower.followSpeed = r <= 64 ? Rng.Range(3, 5) : Rng.Range(-4, -2);
            if (styles != null && styles.walk_lists.Length > 0)
            {
                walk = styles.walk_lists[Rng.Range(0, styles.walk_lists.Length)];
                if (anim != null) anim.runtimeAnimatorController = walk;
            }
        }
        if (styles != null && styles.randomFall_con.Length > 0)
            fall = styles.randomFall_con[Rng.Range(0, styles.randomFall_con.Length)];
        yield return Wait.Seconds(0.5f);
        if (anim != null) beforeFall = anim.runtimeAnimatorController;
    }

    // Made once: a lambda reading isFemale would be a new delegate on every catch.
    private static readonly Func<AudioManager, List<AudioSource>> s_femaleClips = m => m.femaleAudioClips;
    private static readonly Func<AudioManager, List<AudioSource>> s_maleClips = m => m.maleAudioClips;

    protected override void OnTriggerEnter(Collider other)
    {
        var rig = GetComponent<Rigidbody>();
        if (other.GetComponent<LayerManager>() is { } mouth && rig != null)
        {
            if (splineFollower != null) splineFollower.Pause();
            rig.useGravity = true;
            rig.isKinematic = false;
            rig.velocity = Vector3.Zero;
            if (anim != null && fall != null) anim.runtimeAnimatorController = fall;
            var hole = mouth.player ?? other.GetComponentInParent<HoleBehaviour>();
            if (hole != null && hole.player != null && hole.player.isPlayer)
                AudioManager.PlayWithoutOverlap(isFemale ? s_femaleClips : s_maleClips, ref val);
            upPosCheck = transform.position;
        }
        if (other.CompareTag("Collectable")) isReachMid = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Someone already counted as swallowed is out of play: they must not walk their path again as a ghost.
        if (other.GetComponent<LayerManager>() == null || isReachMid || HoleCarBehaviour.IsCredited(this)) return;
        var rig = GetComponent<Rigidbody>();
        if (rig == null || Vector3.Distance(transform.position, upPosCheck) >= 0.5f) return;
        if (anim != null && beforeFall != null) anim.runtimeAnimatorController = beforeFall;
        rig.velocity = Vector3.Zero;
        rig.angularVelocity = Vector3.Zero;
        if (splineFollower != null) splineFollower.Resume();
        rig.useGravity = false;
        rig.isKinematic = true;
        rig.Teleport(transform.position, transform.rotation);
    }
}
