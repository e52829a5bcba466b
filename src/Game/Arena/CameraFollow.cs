/*
 * Eases the virtual camera's follow offset toward the framing for the hole's current level. A
 * coroutine begun in Start finds the hole once the level scene is loaded; until kartTransform is
 * set, Update does nothing. From then on, Update looks up the hole and its table row each frame,
 * so a level change needs no event.
 */
using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Pulls the player camera back and up as the player's hole reaches higher levels, gliding to each
/// level's framing from the growth table (its y is the distance behind, its z the height).
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public VirtualCamera? virtualCamera;
    public Transform? kartTransform;
    public float minOffsetZ = -10f;
    public float moveSpeedThreshold = 0.1f;
    public float smoothTime = 0.3f;
    public float yOffset = 5f;
    public bool isMoving;
    /// <summary>
    /// SmoothDamp's running velocity, carried from frame to frame; resetting it would make the
    /// glide jerk.
    /// </summary>
    public Vector3 currentVelocity;
    public Vector3 previousPosition;

    protected override void Start() => StartCoroutine(WaitForLevel());

    /// <summary>
    /// Without a director there is no scene to wait for, so only the short delay applies.
    /// </summary>
    private IEnumerator WaitForLevel()
    {
        var director = GameplayManager.instance;
        if (director != null)
        {
            string scene = director.LevelSceneName;
            yield return Wait.Until(() => world.scenes.IsLoaded(scene));
        }
        yield return Wait.Seconds(0.1f);
        if (kartTransform == null) kartTransform = PlayerHole();
        if (kartTransform != null) previousPosition = kartTransform.position;
    }

    private static Transform? PlayerHole()
    {
        var director = GameplayManager.instance;
        var hole = director != null && director.playerManager != null ? director.playerManager.player : null;
        return hole != null ? hole.transform : null;
    }

    protected override void Update()
    {
        if (virtualCamera == null || kartTransform == null) return;
        // Looked up again each frame to follow a replaced hole; the last known one serves when the
        // lookup gives null.
        kartTransform = PlayerHole() ?? kartTransform;
        var record = kartTransform.GetComponent<Player>();
        var table = GameManager.instance != null ? GameManager.instance.eatItemProfile : null;
        if (record != null && table != null && table.eatableDatas.Length > 0)
        {
            // Levels past the table's end keep its last row: with 5 rows, level 7 reads row 4.
            var setting = table.eatableDatas[Math.Clamp(record.currentLevel, 0, table.eatableDatas.Length - 1)].cameraSetting;
            minOffsetZ = setting.Y;
            yOffset = setting.Z;
        }
        var current = virtualCamera.followOffset;
        // A setting with y -12 and z 8 gives height 8 and depth -12; x stays as it is.
        var target = new Vector3(current.X, yOffset, minOffsetZ);
        virtualCamera.followOffset = Mathf.SmoothDamp(current, target, ref currentVelocity, smoothTime, Time.deltaTime);
        previousPosition = kartTransform.position;
    }
}
